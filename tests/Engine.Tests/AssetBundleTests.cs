/*
 * Checks how asset bundles are opened, searched and closed, with small zip archives built by the
 * shared test helpers, in memory or in a temporary folder. The cases separate the ways a lookup or
 * an opening can fail, since some give null or false and others throw. The last test covers the
 * names that BundleCache refuses.
 */
using System.Text;
using Engine.Bundles;
using static Tests.Shared.TestFiles;

namespace Engine.Tests;

public class AssetBundleTests
{
    /// <summary>
    /// A bare file name finds an entry in any folder, but a name with a folder must match the whole
    /// entry, and the extension is required.
    /// </summary>
    [Theory]
    [InlineData("pics/Grue.png", true)]
    [InlineData("grue.PNG", true)]
    [InlineData("pics/grue", false)]
    [InlineData("other/grue.png", false)]
    public void Assets_are_found_by_entry_name_or_file_name_ignoring_case(string asked, bool found)
    {
        using var bundle = AssetBundle.FromBytes("b", Zip(("pics/Grue.png", Png(2, 2, 255, 0, 0))));
        Assert.Equal(found, bundle.Contains(asked));
    }

    [Fact]
    public void A_picture_loads_with_its_pixels_and_stays_usable_after_unload()
    {
        string dir = TempFolder();
        string path = Path.Combine(dir, "caces_local");
        File.WriteAllBytes(path, Zip(("a.png", Png(3, 2, 0, 255, 0)), ("clip.mp4", [1, 2, 3])));
        var bundle = AssetBundle.OpenFile(path)!;

        var sprite = bundle.LoadSprite("a.png");
        Assert.Equal([1, 2, 3], bundle.LoadBytes("clip.mp4"));
        // An entry that exists but is no picture gives null, while its bytes can still be read as
        // they are.
        Assert.Null(bundle.LoadSprite("clip.mp4"));
        bundle.Unload();

        Assert.NotNull(sprite);
        Assert.Equal((3, 2), (sprite.Width, sprite.Height));
        Assert.Equal(1f, sprite.GetPixel(1, 1).G);
        // Two different errors: any question to an unloaded bundle is an invalid operation, a
        // missing entry in an open one is a key not found.
        Assert.Throws<InvalidOperationException>(() => bundle.Contains("a.png"));
        Assert.Throws<KeyNotFoundException>(() => AssetBundle.FromBytes("b", Zip()).LoadBytes("a.png"));
        // The archive is closed: the file can be replaced.
        File.Delete(path);
    }

    [Fact]
    public void A_missing_file_is_no_bundle_and_a_file_that_is_no_archive_is_an_error()
    {
        string dir = TempFolder();
        // Absence is an ordinary answer, null; a file that is there but unreadable as an archive
        // throws.
        Assert.Null(AssetBundle.OpenFile(Path.Combine(dir, "none")));
        File.WriteAllBytes(Path.Combine(dir, "text"), Encoding.UTF8.GetBytes("not a zip"));
        Assert.Throws<InvalidDataException>(() => AssetBundle.OpenFile(Path.Combine(dir, "text")));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("")]
    public void Cache_names_cannot_leave_the_cache_folder(string name)
    {
        var cache = new BundleCache(TempFolder());
        Assert.Throws<ArgumentException>(() => cache.Store(name, 1, [1]));
    }
}
