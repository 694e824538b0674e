/*
 * Exercises resource lookup, sprite sharing and localisation on real files in a temporary folder.
 * xUnit builds a new instance for each test case, so the constructor creates and fills a fresh
 * folder and Dispose deletes it. The platform folders and the language are static state, which is
 * why the class sits in the collection that does not run in parallel.
 */
using Engine.Bundles;
using Engine.Platform;
using static Tests.Shared.TestFiles;

namespace Engine.Tests.Platform;

[Collection(PlatformPathsCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("resources-").FullName;

    public ResourcesTests()
    {
        PlatformPaths.Configure(Path.Combine(root, "data"), root);
        // WriteAllText adds no byte order mark of its own, so the leading U+FEFF puts one in the
        // file. The expected text lacks it, so loading has to drop it.
        Write("specific/caces/JSON/cat_cours_r489.json", "\uFEFF{\"version\": 1}");
        Write("specific/caces/TSV/caces_remoteData_default.tsv", "majData\tint\t3");
        Write("images/default.bin", "xyz");
        // This file really exists just above "specific", so the null expected for
        // "specific/../outside" shows that the path is refused, not that the file is missing.
        Write("outside.json", "{}");
        Localisation.SetLanguage("fr");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("specific/caces/JSON/cat_cours_r489", "{\"version\": 1}")]
    [InlineData("specific/caces/TSV/caces_remoteData_default", "majData\tint\t3")]
    [InlineData("specific/caces/JSON/cat_cours_r486", null)]
    [InlineData("specific/caces/JSON", null)]
    [InlineData("specific/caces/JSON/cat_cours_r489.json", null)]
    [InlineData("specific/../outside", null)]
    [InlineData("/etc/hostname", null)]
    public void Text_resources_are_found_by_path_without_extension(string path, string? text)
    {
        Assert.Equal(text, Resources.LoadText(path));
    }

    [Fact]
    public void Bytes_are_found_whatever_the_extension()
    {
        Assert.Equal("xyz"u8.ToArray(), Resources.LoadBytes("images/default"));
        // The file is there, but its three bytes are no picture: the result is null, not an
        // exception.
        Assert.Null(Resources.LoadSprite("images/default"));
        Assert.False(Resources.Exists("images/absent"));
    }

    [Fact]
    public void A_picture_loaded_twice_is_decoded_once_and_shared_until_its_source_changes()
    {
        string file = Path.Combine(root, "Resources", "images", "grue.png");
        File.WriteAllBytes(file, Png(2, 2, 255, 0, 0));
        using var bundle = AssetBundle.FromBytes("b", Zip(("pics/grue.png", Png(3))));
        // Same name and same content as the first bundle, so the NotSame below shows that sprites
        // are not shared by bundle name.
        using var otherBundle = AssetBundle.FromBytes("b", Zip(("pics/grue.png", Png(3))));

        var first = Resources.LoadSprite("images/grue");
        Assert.Same(first, Resources.LoadSprite("images/grue"));
        Assert.Same(bundle.LoadSprite("grue.png"), bundle.LoadSprite("pics/GRUE.png"));
        Assert.NotSame(bundle.LoadSprite("grue.png"), otherBundle.LoadSprite("grue.png"));

        // A file written again is decoded again.
        File.WriteAllBytes(file, Png(4, 1, 0, 0, 255));
        var changed = Resources.LoadSprite("images/grue");
        Assert.NotSame(first, changed);
        Assert.Equal((4, 1f), (changed!.Width, changed.GetPixel(0, 0).B));
    }

    [Fact]
    public void Localisation_gives_the_text_of_a_key_or_the_key_with_one_warning()
    {
        Write("i18n/fr.json", "{\"menu_examen_caces\": \"Examen CACES®\"}");
        Localisation.SetLanguage("fr");
        using var log = Log.Capture();

        Assert.Equal("Examen CACES®", Localisation.Get("menu_examen_caces"));
        Assert.Equal("alert_quitter", Localisation.Get("alert_quitter"));
        // Asked a second time on purpose: if each miss were logged, Single below would find two
        // lines.
        Assert.Equal("alert_quitter", Localisation.Get("alert_quitter"));

        Assert.Single(log.Lines, l => l.Contains("alert_quitter", StringComparison.Ordinal));
    }

    /// <summary>
    /// Creates the folders on the way, which WriteAllText would not do.
    /// </summary>
    private void Write(string relative, string text)
    {
        string path = Path.Combine(root, "Resources", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
