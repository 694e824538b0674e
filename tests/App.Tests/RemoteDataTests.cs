/*
 * Checks how remote settings, or the defaults file shipped with the app, end up in the static
 * fields of RemoteData, the banner list of MutualData and the sound preference. The constructor
 * writes a small defaults file into a temporary folder; a test then either calls
 * HandleRemoteUpdate(true) to apply that file directly, or starts a host against a local HTTP
 * server and waits for a fetch. Numbers differ between the two sources (majData is 3 in the file,
 * 7 or 9 remotely), so the value found tells which source was applied. The state is static, so it
 * is cleared before and after each test.
 */
using System.Collections;
using System.Text;
using App.Data;
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;

namespace App.Tests;

public class RemoteDataTests : IDisposable
{
    /// <summary>
    /// One setting per line as key, type and value, separated by tabs. The double backslash leaves
    /// a literal backslash and n in the file, which become a line break only when the settings are
    /// applied. The repeated key, the lone carriage return line ending and the capitals in TRUE
    /// each exercise a reading rule, and the third banner is left out on purpose.
    /// </summary>
    private const string Defaults =
        "majData\tint\t3\n" +
        "frequencesEtoiles\tint\t5\n" +
        "BandeauTexte1android\tstring\tDéfaut un\\navec retour\n" +
        "BandeauTexte1android\tstring\tDoublon ignoré\n" +
        "BandeauLien1android\tstring\tInstructions\r\n" +
        "BandeauType1android\tstring\tscene\n" +
        "BandeauTexte2android\tstring\tDéfaut deux\n" +
        "hasSound_default_android\tbool\tTRUE\n";

    /// <summary>
    /// Field initialisers run before the constructor body, so the temporary paths are already
    /// configured when the constructor writes the defaults file.
    /// </summary>
    private readonly TestFolder folder = new();

    public RemoteDataTests()
    {
        SpecificData.Init();
        RemoteData.Forget();
        MutualData.bandeaux = null;
        MutualData.isUpdating = false;
        folder.WriteResource("specific/caces/TSV/caces_remoteData_default.tsv", Defaults);
    }

    public void Dispose()
    {
        RemoteData.Forget();
        folder.Dispose();
    }

    /// <summary>
    /// Settings are replaced here, after TestFolder has put back the built-in ones, and before the
    /// host starts, so that the fetch sees the address of this test. The scene is named Menu
    /// because applying settings can reload that scene.
    /// </summary>
    private static HeadlessHost Host(string? url)
    {
        AppSettings.Use(null, null, new Hashtable { [AppSettings.EnvironmentName("remoteSettingsUrl")] = url ?? "" });
        var scenes = new SceneRegistry();
        scenes.Register("Menu", s => s.CreateObject("menu"));
        var host = new HeadlessHost(scenes);
        host.Start("Menu");
        return host;
    }

    /// <summary>
    /// The fetch moves on with the frames of the host, so the loop has to run frames and not just
    /// sleep. The short sleep gives the server real time to answer, and the deadline turns a fetch
    /// that never ends into a failed assertion.
    /// </summary>
    private static void FetchAndWait(HeadlessHost host)
    {
        RemoteData.getRemoteData();
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (RemoteData.Client!.IsFetching)
        {
            Assert.True(DateTime.UtcNow < deadline, "the remote settings never arrived");
            host.RunFrames(1);
            Thread.Sleep(2);
        }
    }

    private static LocalHttpServer Serving(string json) => LocalHttpServer.Answering(200, Encoding.UTF8.GetBytes(json));

    [Theory]
    [InlineData("majData", "3")]
    [InlineData("BandeauTexte1android", "Défaut un\\navec retour")] // the first of two lines wins
    [InlineData("BandeauLien1android", "Instructions")]
    [InlineData("bandeauLien1android", "fallback")] // keys match exactly
    [InlineData("court", "fallback")]               // fewer than three fields
    [InlineData("absent", "fallback")]
    public void The_defaults_file_gives_the_third_field_of_the_first_matching_line(string key, string expected)
    {
        // The file is rewritten with a line of only two fields, which must count as no match. The
        // search returns the raw text, so the backslash and n are still there in the expected
        // value.
        folder.WriteResource("specific/caces/TSV/caces_remoteData_default.tsv", Defaults + "court\tint\n");
        RemoteData.ReadCSVFile();
        Assert.Equal(expected, RemoteData.SearchCSVFile(key, true, "fallback"));
        // With false as second argument the fallback comes back even for a key that the file
        // holds.
        Assert.Equal("fallback", RemoteData.SearchCSVFile("majData", false, "fallback"));
    }

    /// <summary>
    /// The key BandeauTexte1iOS decides whether a fetched set counts as filled, even though the
    /// android keys supply the values. Without it the whole answer is dropped: majData is 3 from
    /// the file, not the 9 that was sent.
    /// </summary>
    [Fact]
    public void A_successful_fetch_without_the_iOS_banner_key_applies_the_defaults_file()
    {
        using var server = Serving("""{"BandeauTexte1android": "Distant", "majData": 9}""");
        var host = Host(server.BaseUrl);

        FetchAndWait(host);

        Assert.True(RemoteData.Client!.LastFetchSucceeded);
        Assert.Equal(3, RemoteData.majData);
        Assert.Equal(5, RemoteData.frequencesEtoiles);
        Assert.Equal("Défaut un\navec retour", RemoteData.BandeauTexte1);
        Assert.True(RemoteData.hasSound_default);
        // The list has three entries even when the file describes two; the missing texts and links
        // are empty strings, not null.
        Assert.Equal(["Défaut un\navec retour", "Défaut deux", ""], MutualData.bandeaux!.Select(b => b.texte));
        Assert.Equal(["Instructions", "", ""], MutualData.bandeaux!.Select(b => b.lien));
    }

    [Fact]
    public void A_filled_remote_set_is_applied_with_line_breaks_and_a_later_failure_keeps_it()
    {
        // In this raw string the JSON holds an escaped backslash followed by n, so the parsed
        // value has two characters there, which are turned into a line break on applying.
        string json = """{"BandeauTexte1iOS": "x", "BandeauTexte1android": "Un", "BandeauTexte2android": "Deux\\nlignes", "BandeauLien2android": "https://example.org", "majData": 7, "frequencesEtoiles": 4, "hasSound_default_android": true}""";
        int calls = 0;
        using var server = new LocalHttpServer(async ctx =>
        {
            // The first request gets the settings and later ones a 500, so the second fetch fails
            // after a set has been applied. The counter is interlocked because the handler may run
            // on different threads.
            bool first = Interlocked.Increment(ref calls) == 1;
            ctx.Response.StatusCode = first ? 200 : 500;
            await ctx.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(first ? json : "{}"));
            ctx.Response.Close();
        });
        var host = Host(server.BaseUrl);

        FetchAndWait(host);
        Assert.Equal(7, RemoteData.majData);
        Assert.Equal(4, RemoteData.frequencesEtoiles);
        Assert.Equal("Deux\nlignes", MutualData.bandeaux![1].texte);
        Assert.Equal("https://example.org", RemoteData.BandeauLien2);
        Assert.Equal("", RemoteData.BandeauTexte3);

        FetchAndWait(host);
        Assert.False(RemoteData.Client!.LastFetchSucceeded);
        // A failure falls back to the file only when nothing was applied before; here 7 must
        // survive rather than become 3.
        Assert.Equal(7, RemoteData.majData);
        Assert.Equal("Un", RemoteData.BandeauTexte1);
    }

    /// <summary>
    /// The body would be accepted as a filled set if it were read, so finding 3 instead of 9 shows
    /// that the status or the time-out ruled it out.
    /// </summary>
    [Theory]
    [InlineData(404, 0)]
    [InlineData(500, 0)]
    [InlineData(200, 3000)] // slower than the time-out
    public void A_failed_fetch_with_nothing_applied_yet_applies_the_defaults_file(int status, int delayMs)
    {
        using var server = LocalHttpServer.Answering(status, Encoding.UTF8.GetBytes("""{"BandeauTexte1iOS": "x", "majData": 9}"""), delayMs);
        var host = Host(server.BaseUrl);
        // The time-out has to be set before the fetch begins. At half a second it expires well
        // before the answer delayed by 3000 ms.
        RemoteConfigClient.Obtain(host.Game).TimeoutSeconds = 0.5f;

        FetchAndWait(host);

        Assert.False(RemoteData.Client!.LastFetchSucceeded);
        Assert.Equal(3, RemoteData.majData);
        Assert.Equal(3, MutualData.bandeaux!.Count);
    }

    [Fact]
    public void A_remote_document_with_a_cut_surrogate_pair_applies_the_shipped_defaults()
    {
        // The JSON escape is the first half of a surrogate pair with no second half, so the text
        // cannot be decoded. The whole document is then refused, including the valid majData of 9.
        using var server = Serving("{\"BandeauTexte1iOS\": \"x\", \"BandeauTexte1android\": \"Promo \\ud83d\", \"majData\": 9}");
        var host = Host(server.BaseUrl);
        using var log = Log.Capture();

        FetchAndWait(host);

        Assert.Equal("Défaut un\navec retour", MutualData.bandeaux![0].texte);
        Assert.Equal(3, RemoteData.majData);
        Assert.Equal("True", PreferenceStore.Default.GetString("hasSound"));
        Assert.Contains(log.Lines, l => l.StartsWith("Remote configuration not fetched: The remote configuration is not readable", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_configured_address_the_defaults_file_is_applied()
    {
        var host = Host(null);
        FetchAndWait(host);
        Assert.Equal("Défaut deux", RemoteData.BandeauTexte2);
    }

    /// <summary>
    /// The file says TRUE and the preference is stored as the string "True", but a value the user
    /// already saved is left alone.
    /// </summary>
    [Theory]
    [InlineData(null, "True")]
    [InlineData("False", "False")]
    public void The_sound_preference_takes_the_default_only_when_never_set(string? saved, string expected)
    {
        if (saved != null)
        {
            PreferenceStore.Default.SetString("hasSound", saved);
        }

        RemoteData.HandleRemoteUpdate(true);

        Assert.Equal(expected, PreferenceStore.Default.GetString("hasSound"));
    }

    /// <summary>
    /// Values are applied in order, so majData is already 3 when "cinq" fails to parse as a number,
    /// while the banner list, built later, stays null.
    /// </summary>
    [Fact]
    public void A_bad_defaults_file_fails_before_the_banner_list_keeping_what_was_read()
    {
        folder.WriteResource("specific/caces/TSV/caces_remoteData_default.tsv", "majData\tint\t3\nfrequencesEtoiles\tint\tcinq\n");
        Assert.Throws<FormatException>(() => RemoteData.HandleRemoteUpdate(true));
        Assert.Equal(3, RemoteData.majData);
        Assert.Null(MutualData.bandeaux);

        File.Delete(Path.Combine(folder.Resources, "specific/caces/TSV/caces_remoteData_default.tsv"));
        // The file is read again on each call, so deleting it makes the next call fail instead of
        // reusing the earlier content.
        Assert.Throws<FileNotFoundException>(() => RemoteData.HandleRemoteUpdate(true));
    }

    /// <summary>
    /// The host puts the Menu scene on screen first. Applying settings then requests a reload of it
    /// only if isUpdating is set; otherwise no scene load is pending.
    /// </summary>
    [Theory]
    [InlineData(true, "Menu")]
    [InlineData(false, null)]
    public void Defaults_applied_while_the_menu_shows_reload_it_only_during_an_update(bool updating, string? pending)
    {
        var host = Host(null);
        MutualData.isUpdating = updating;

        RemoteData.HandleRemoteUpdate(true);

        Assert.Equal(pending, host.Game.PendingSceneLoad);
    }

    [Fact]
    public void The_shipped_defaults_file_holds_three_french_banner_entries()
    {
        // Points the shipped folder at the test output directory, so the real defaults file is
        // read instead of the sample written by the constructor. The data folder stays the
        // temporary one.
        PlatformPaths.Configure(folder.Data, AppContext.BaseDirectory);
        RemoteData.HandleRemoteUpdate(true);

        Assert.All(MutualData.bandeaux!, b => Assert.False(string.IsNullOrWhiteSpace(b.texte)));
        Assert.All(MutualData.bandeaux!, b => Assert.False(string.IsNullOrWhiteSpace(b.type)));
        Assert.True(RemoteData.majData >= 0);
        Assert.True(RemoteData.frequencesEtoiles > 0);
        // A backslash and n left in a text would mean that the line breaks had not been converted.
        Assert.DoesNotContain(MutualData.bandeaux!, b => b.texte.Contains("\\n", StringComparison.Ordinal));
    }
}
