/*
 * Checks that preferences written by one PreferenceStore are read back by another opened on the
 * same path, and what happens when the file is damaged, has duplicate keys or has leftovers beside
 * it. Most tests write through one store or place a file by hand, then open a new store so that
 * the values have to come from disk. The last test goes through PreferenceStore.Default, whose
 * location depends on PlatformPaths.
 */
using Engine.Platform;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// PlatformPaths is process-wide and the last test reconfigures it. xUnit does not run classes of
/// one collection in parallel with each other.
/// </summary>
[Collection(Engine.Tests.Platform.PlatformPathsCollection.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets an empty folder that Dispose removes
    /// with its content.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_persist_across_stores_with_their_types()
    {
        string path = Path.Combine(folder, PreferenceStore.FileName);
        var store = new PreferenceStore(path);
        store.SetInt("colorBlindMode", 1);
        store.SetString("hasSound", "False");
        store.SetFloat("volume", 0.1f);
        store.SetInt("firstTimePassed", 1);
        // Set and then deleted, so the reopened store shows that the removal reaches the file too.
        store.DeleteKey("firstTimePassed");

        var reopened = new PreferenceStore(path);
        Assert.Equal(1, reopened.GetInt("colorBlindMode"));
        Assert.Equal("False", reopened.GetString("hasSound"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.False(reopened.HasKey("firstTimePassed"));
        Assert.Equal(7, reopened.GetInt("firstTimePassed", 7));
    }

    [Fact]
    public void A_key_read_as_another_type_gives_the_default()
    {
        var store = new PreferenceStore(Path.Combine(folder, "p.json"));
        store.SetString("hasSound", "True");
        store.SetInt("n", 3);

        Assert.Equal(0, store.GetInt("hasSound"));
        Assert.Equal(-1f, store.GetFloat("n", -1f));
        Assert.Equal("x", store.GetString("n", "x"));
        // Writing a key with another type replaces the old entry: the string "True" is gone, and
        // reading a string gives the default "".
        store.SetInt("hasSound", 1);
        Assert.Equal("", store.GetString("hasSound"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"weird\": 5}}")]
    [InlineData("{\"a\": {\"int\": \"five\"}}")]
    [InlineData("{\"a\": {\"string\": \"\\ud800\"}, \"b\": 1}")]
    public void An_unreadable_file_is_kept_aside_and_starts_an_empty_store_with_a_warning(string content)
    {
        // The cases break the file at different depths: invalid JSON, a root that is not an
        // object, an entry that is not an object, an unknown type name, a value that does not
        // match its type, and an escaped lone surrogate.
        string path = Path.Combine(folder, "p.json");
        File.WriteAllText(path, content);

        using var log = Log.Capture();
        var store = new PreferenceStore(path);

        Assert.False(store.HasKey("a"));
        Assert.Contains(log.Lines, l => l.Contains("unreadable", StringComparison.Ordinal));
        store.SetInt("a", 2);
        Assert.Equal(2, new PreferenceStore(path).GetInt("a"));
        // Exactly one copy is set aside, with the content unchanged. Reopening after SetInt must
        // not add another, because the file is valid again by then.
        string aside = Assert.Single(Directory.GetFiles(folder, "p.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_key_written_twice_keeps_its_last_value_and_the_others_load()
    {
        string path = Path.Combine(folder, "p.json");
        File.WriteAllText(path, "{\"hasSound\": {\"string\": \"True\"}, \"colorBlindMode\": {\"int\": 1}, \"hasSound\": {\"string\": \"False\"}}");

        var store = new PreferenceStore(path);

        Assert.Equal("False", store.GetString("hasSound"));
        Assert.Equal(1, store.GetInt("colorBlindMode"));
        Assert.Empty(Directory.GetFiles(folder, "*unreadable*"));
    }

    [Fact]
    public void Temporary_files_left_by_killed_writes_are_removed_when_the_store_opens()
    {
        string path = Path.Combine(folder, PreferenceStore.FileName);
        new PreferenceStore(path).SetInt("k", 3);
        string[] leftovers = [path + ".0123456789ab.tmp", path + ".ffffffffffff.tmp"];
        // This name has the same ending but does not start with the store's file name, so it must
        // survive the cleanup.
        string other = Path.Combine(folder, "notes.0123456789ab.tmp");
        foreach (string f in leftovers.Append(other))
        {
            // The leftovers hold 9 where the store holds 3, so a store that read one of them would
            // give the wrong value.
            File.WriteAllText(f, "{\"k\": {\"int\": 9}}");
        }

        Assert.Equal(3, new PreferenceStore(path).GetInt("k"));
        Assert.All(leftovers, f => Assert.False(File.Exists(f)));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void The_default_store_follows_the_data_folder()
    {
        PlatformPaths.Configure(Path.Combine(folder, "one"));
        PreferenceStore.Default.SetInt("k", 1);
        PlatformPaths.Configure(Path.Combine(folder, "two"));

        // Default is read again after the second Configure and must look in folder "two", where
        // nothing was stored.
        Assert.False(PreferenceStore.Default.HasKey("k"));
        Assert.True(File.Exists(Path.Combine(folder, "one", PreferenceStore.FileName)));
    }
}
