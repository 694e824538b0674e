/*
 * Checks where the application settings get their values and how faulty input is handled. Each
 * test writes small JSON files into a temporary folder, passes their paths and a table of
 * environment variables to AppSettings.Use, then reads the static properties. Later sources
 * override earlier ones: built-in value, shipped file, user file, environment.
 */
using System.Collections;
using App.Data;
using Engine.Platform;

namespace App.Tests.Data;

public sealed class AppSettingsTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(null, null, null, "Fy2tYc3cNv3uAj8jQv1rK")]
    [InlineData("shipped", null, null, "shipped")]
    [InlineData("shipped", "user", null, "user")]
    [InlineData(null, "user", "env", "env")]
    [InlineData("shipped", "user", "", "")]
    public void A_setting_comes_from_the_last_source_that_has_it(string? shipped, string? user, string? environment, string expected)
    {
        // A null case value means that the source is absent: no file is written and Use receives a
        // null path.
        string? shippedFile = shipped == null ? null : Write("shipped.json", $"{{\"savePassword\": \"{shipped}\"}}");
        string? userFile = user == null ? null : Write("user.json", $"{{\"savePassword\": \"{user}\"}}");
        var env = new Hashtable();
        if (environment != null)
        {
            env["CACES_SAVE_PASSWORD"] = environment;
        }

        AppSettings.Use(shippedFile, userFile, env);

        Assert.Equal(expected, AppSettings.SavePassword);
        // No source sets this key, so it must keep its built-in value whatever happens to the
        // other one.
        Assert.Equal("Qw7rTmZp2xVn8bHs5yKe3Lu", AppSettings.ContentServerKey);
    }

    [Fact]
    public void Bad_files_and_unknown_keys_are_ignored_with_warnings_that_never_show_a_value()
    {
        // The password comes before the syntax error, so this also shows that nothing is taken
        // from a file that fails to parse.
        string broken = Write("broken.json", "{\"savePassword\": \"S3cr3t-value\", oops");
        string odd = Write("odd.json", "{\"unknownKey\": \"x\", \"contentServerKey\": 5, \"supportEmail\": \"aide@exemple.fr\"}");
        using var log = Log.Capture();

        AppSettings.Use(broken, odd, new Hashtable());

        Assert.Equal("Fy2tYc3cNv3uAj8jQv1rK", AppSettings.SavePassword);
        Assert.Equal("Qw7rTmZp2xVn8bHs5yKe3Lu", AppSettings.ContentServerKey);
        Assert.Equal("aide@exemple.fr", AppSettings.SupportEmail);
        // One warning per fault: the unparsable file, the unknown key, and the number where a text
        // is expected. The valid address beside them is still applied.
        Assert.Equal(3, log.Lines.Count);
        Assert.DoesNotContain(log.Lines, l => l.Contains("S3cr3t", StringComparison.Ordinal) || l.Contains("Fy6p", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("savePassword", "CACES_SAVE_PASSWORD")]
    [InlineData("contentServerUrl", "CACES_CONTENT_SERVER_URL")]
    [InlineData("storeId", "CACES_STORE_ID")]
    public void Environment_names_are_the_keys_in_upper_snake_case(string key, string name)
    {
        // Each capital starts a new word after the prefix: storeId gives CACES_STORE_ID.
        Assert.Equal(name, AppSettings.EnvironmentName(key));
    }

    private string Write(string name, string text)
    {
        string path = Path.Combine(folder.Root, name);
        File.WriteAllText(path, text);
        return path;
    }
}
