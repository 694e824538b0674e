/*
 * Installs the desktop entry and icon under a temporary share folder and reads both files back,
 * then checks argument quoting on its own. Quoting works in layers: a dollar sign first gets a
 * backslash, which is then doubled, so two stand before it; a lone backslash ends up as four.
 */
using App.Navigation;

namespace App.Tests.Navigation;

public sealed class DesktopEntryTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_entry_and_the_icon_go_where_the_desktop_looks_and_the_entry_starts_this_copy()
    {
        string icon = Path.Combine(folder.Root, "icon.png");
        // These bytes are compared after the copy and not decoded here, so they need not form a
        // whole picture.
        File.WriteAllBytes(icon, [0x89, 0x50, 0x4E, 0x47]);
        string home = Path.Combine(folder.Root, "share");

        var (entryPath, iconPath) = DesktopEntry.Install(home, ["/usr/bin/dotnet", "/opt/caces/caces.dll"], icon);

        Assert.Equal(Path.Combine(home, "applications", "caces.desktop"), entryPath);
        Assert.Equal(Path.Combine(home, "icons", "hicolor", "256x256", "apps", "caces.png"), iconPath);
        Assert.Equal(File.ReadAllBytes(icon), File.ReadAllBytes(iconPath));
        var lines = File.ReadAllLines(entryPath);
        // The group header has to be the first line; the keys after it are accepted in any order.
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Exec=\"/usr/bin/dotnet\" \"/opt/caces/caces.dll\"", lines);
        Assert.Contains("Icon=caces", lines);
        Assert.Contains("Name=Révision CACES & AIPR", lines);
        Assert.Contains("Type=Application", lines);

        // Installed again (a moved copy): the entry follows.
        DesktopEntry.Install(home, ["/home/u/caces/caces"], icon);
        // The same share folder gives the same path, so the earlier entry must have been
        // overwritten.
        Assert.Contains("Exec=\"/home/u/caces/caces\"", File.ReadAllLines(entryPath));
    }

    /// <summary>Exec arguments: double quotes, the reserved characters escaped, then backslashes doubled and % doubled.</summary>
    [Theory]
    [InlineData("/opt/caces/caces", "\"/opt/caces/caces\"")]
    [InlineData("/home/jo/mes apps/caces", "\"/home/jo/mes apps/caces\"")]
    [InlineData("/tmp/$HOME/a\"b", "\"/tmp/\\\\$HOME/a\\\\\"b\"")]
    [InlineData("/tmp/100%", "\"/tmp/100%%\"")]
    [InlineData("C:\\caces", "\"C:\\\\\\\\caces\"")]
    public void An_exec_argument_is_quoted_as_the_desktop_reads_it(string argument, string expected) =>
        Assert.Equal(expected, DesktopEntry.Quote(argument));
}
