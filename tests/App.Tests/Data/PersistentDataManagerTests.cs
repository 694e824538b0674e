/*
 * Checks the life of the saved record: creation, loading, saving, migration from older files and
 * recovery from damage. LocalCopyOfData loads the record on first access and then returns the
 * cached one, so tests prepare the files first, touch the property to trigger the load, and call
 * Forget before they check what is really on disk. Loading has side effects that are checked too:
 * it may save, set MutualData.forceUpdate, request a scene, move a bad file aside or queue a
 * notice for the user.
 */
using App.Data;
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using static App.Data.PersistentDataManager;

namespace App.Tests.Data;

public sealed class PersistentDataManagerTests : IDisposable
{
    private readonly TestFolder folder = new();

    public PersistentDataManagerTests() => SpecificData.Init();

    public void Dispose() => folder.Dispose();

    private string SavePath => folder.DataFile(SaveFileName);

    [Fact]
    public void A_first_run_saves_a_new_record_and_asks_for_the_certificate_choice()
    {
        var scenes = new SceneRegistry();
        scenes.Register("ChoixDorareDIVAD", _ => { });
        // The host must exist before the record is first read, because that read requests the
        // scene.
        var host = new HeadlessHost(scenes);

        var record = LocalCopyOfData;

        Assert.Equal(9, record.versionBaseQCM);
        Assert.Equal(1, record.versionBaseCours);
        Assert.Equal(1, record.remoteDataVersion);
        Assert.Equal("1.0.0", record.currentRegisteredVersion);
        Assert.True(MutualData.forceUpdate);
        Assert.True(File.Exists(SavePath));
        Assert.Equal("ChoixDorareDIVAD", host.Game.PendingSceneLoad);
    }

    [Fact]
    public void Every_field_survives_a_save_and_a_load()
    {
        var record = LocalCopyOfData;
        record.compteurEtoiles = 3;
        // Above the int maximum of 2,147,483,647, so it survives only if it is stored unsigned.
        record.versionServerBundle = 4_000_000_001;
        record.timestamp = new DateTime(2026, 2, 1, 10, 0, 0, DateTimeKind.Utc);
        record.ocarina = 1234.5f;
        record.pseudo = "Zoé";
        record.remoteDataVersion = 6;
        record.stats1 = [1, 2];
        record.stats2 = [3];
        record.stats3 = [0, 40];
        record.stats4 = [63, -12];
        record.differentsPermis = ["aipro", "r489"];
        record.stats1Questions = [20, 30];
        record.stats2Questions = [12];
        record.stats3Permis = "aipro";
        record.stats3Autres = new() { ["r489"] = [7, 0, 3] };
        SaveData();

        // Makes the next access build a new record from the file; otherwise the record would be
        // compared with itself.
        Forget();
        var loaded = LocalCopyOfData;

        Assert.Equal(3, loaded.compteurEtoiles);
        Assert.Equal(4_000_000_001u, loaded.versionServerBundle);
        Assert.Equal(record.timestamp, loaded.timestamp);
        Assert.Equal(1234.5f, loaded.ocarina);
        Assert.Equal("Zoé", loaded.pseudo);
        Assert.Equal(6, loaded.remoteDataVersion);
        Assert.Equal([1, 2], loaded.stats1);
        Assert.Equal([3], loaded.stats2);
        Assert.Equal([0, 40], loaded.stats3);
        Assert.Equal([63, -12], loaded.stats4);
        Assert.Equal(["aipro", "r489"], loaded.differentsPermis);
        Assert.Equal([20, 30], loaded.stats1Questions);
        Assert.Equal([12], loaded.stats2Questions);
        Assert.Equal("aipro", loaded.stats3Permis);
        Assert.Equal([7, 0, 3], Assert.Single(loaded.stats3Autres, p => p.Key == "r489").Value);
        // The file has a list for every family, but only the one that was filled comes back as an
        // entry.
        Assert.Single(loaded.stats3Autres);
        // The thirteen fields, the two test-length lists, the family of the reading times, the official AIPR history and one list of times per family.
        Assert.Equal(13 + 4 + Permis.All.Count, new SaveFile(SavePath, AppSettings.SavePassword).ReadAll().Count);
    }

    /// <summary>
    /// The higher of the saved and the shipped version, 9, wins: 4 becomes 9, while 12 stays
    /// because newer questions were already fetched.
    /// </summary>
    [Theory]
    [InlineData(4, 9)]
    [InlineData(9, 9)]
    [InlineData(12, 12)]
    public void After_an_app_update_the_question_version_is_raised_to_the_shipped_one(int saved, int expected)
    {
        // A registered version other than the running 1.0.0 is what makes the load treat this as
        // an update.
        WriteRecord(versionBaseQCM: saved, version: "0.9.0");

        var record = LocalCopyOfData;

        Assert.Equal(expected, record.versionBaseQCM);
        // The stored timestamp is cleared along with the update.
        Assert.Equal(DateTime.MinValue, record.timestamp);
        Assert.True(MutualData.forceUpdate);
        // Reading again shows that the raised version was saved during the load, not just set in
        // memory.
        Forget();
        Assert.Equal(expected, LocalCopyOfData.versionBaseQCM);
        Assert.Equal("1.0.0", LocalCopyOfData.currentRegisteredVersion);
    }

    [Fact]
    public void Loading_again_with_the_same_version_does_not_save()
    {
        WriteRecord(versionBaseQCM: 9, version: "1.0.0");
        byte[] before = File.ReadAllBytes(SavePath);

        _ = LocalCopyOfData;
        // An explicit load on top of the first one: neither may touch the file.
        LoadData();

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.False(MutualData.forceUpdate);
    }

    [Fact]
    public void A_file_from_before_test_lengths_were_kept_reads_whole_and_gives_its_reading_times_to_the_active_family()
    {
        // WriteRecord writes none of the newer keys, so the load has to fill them in. The reading
        // times go to r486, the first family listed.
        WriteRecord(versionBaseQCM: 9, version: "1.0.0", families: ["r486", "r489"]);

        var record = LocalCopyOfData;

        Assert.Equal([4, 2], record.stats1);
        // A result without a stored count reports 0, not an error.
        Assert.Equal([0, 0], Enumerable.Range(0, 2).Select(i => record.QuestionsOf(exam: true, i)));
        Assert.Equal("r486", record.stats3Permis);
        Assert.Equal([0], record.stats3);
        Assert.Empty(record.stats3Autres);
        Assert.Empty(record.stats4);

        // A new result keeps its count; the older ones still have none.
        record.AddResult(exam: true, errors: 1, questions: 30);
        // The two missing counts are filled with zeros first, so that 30 lands at index 2 beside
        // its own result.
        Assert.Equal([0, 0, 30], Enumerable.Range(0, 3).Select(i => record.QuestionsOf(exam: true, i)));

        // Past the history's length the oldest entry goes, its count with it.
        for (int i = 0; i < 18; i++)
        {
            record.AddResult(exam: true, errors: 0, questions: 20);
        }

        // 2 + 1 + 18 = 21 results, one more than the history holds, so only the oldest, 4, has
        // gone. Results and counts must shift together: 0, 0, 30, 20 becomes 0, 30, 20.
        Assert.Equal(SpecificData.maxStatsGraph, record.stats1.Count);
        Assert.Equal([2, 1, 0], record.stats1.Take(3));
        Assert.Equal([0, 30, 20], Enumerable.Range(0, 3).Select(i => record.QuestionsOf(exam: true, i)));
        Assert.Empty(record.stats2Questions);
    }

    [Fact]
    public void A_file_without_the_stats2_key_keeps_what_was_read_before_it_and_is_kept_aside()
    {
        UseShippedTexts();
        // Keys are read in a fixed order and the load stops at the first one missing: stats1 is
        // already in, while stats3 and the families are never reached.
        WriteRecord(versionBaseQCM: 11, version: "1.0.0", leaveOut: KeyStats2);
        byte[] written = File.ReadAllBytes(SavePath);
        using var log = Log.Capture();

        var record = LocalCopyOfData;

        Assert.Equal(5, record.compteurEtoiles);
        Assert.Equal(11, record.versionBaseQCM);
        Assert.Equal([4, 2], record.stats1);
        Assert.Empty(record.stats2);
        Assert.Null(record.stats3);
        Assert.Empty(record.differentsPermis);
        // The file was moved, not copied, and no new one is written during this load.
        Assert.False(File.Exists(SavePath));
        Assert.Contains("Data R3s3t", log.Lines);
        string aside = Assert.Single(Directory.GetFiles(folder.Data, SaveFileName + ".unreadable-*"));
        Assert.Equal(written, File.ReadAllBytes(aside));
        var (title, message) = Assert.Single(Notices.Waiting);
        Assert.Equal("Sauvegarde illisible", title);
        // The message ends with the path of the file kept aside, so that the user can find it.
        Assert.EndsWith("\n" + aside, message);
    }

    [Fact]
    public void Unknown_family_ids_in_the_file_are_dropped()
    {
        WriteRecord(versionBaseQCM: 9, version: "1.0.0", families: ["r489", "r4' OR 1=1 --", "../x", "aiprc"]);
        using var log = Log.Capture();

        // Known ids keep their order, which matters because the first one is the active family.
        // Each unknown id is logged once.
        Assert.Equal(["r489", "aiprc"], LocalCopyOfData.differentsPermis);
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("Unknown certificate family", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_old_files_are_migrated_into_the_new_file_and_deleted()
    {
        var saves3 = OldFile("saves3.binary");
        saves3.SaveAll([new(KeyCompteurEtoiles, 2), new(KeyVersionBaseQCM, 5), new(KeyVersionBaseCours, 3), new(KeyTimestamp, new DateTime(2020, 1, 1)), new(KeyCurrentRegisteredVersion, "0.5")]);
        OldFile("permis.binary").Save(KeyDifferentsPermis, new List<string> { "r486" });
        // Adds nothing to the record; it is there to show that this old file is deleted as well.
        OldFile("saves5.binary").Save("x", 1);

        var record = LocalCopyOfData;

        Assert.Equal(2, record.compteurEtoiles);
        // The old file said 5, but its registered version differs from the running one, so the
        // usual raise to the shipped version applies after the migration.
        Assert.Equal(9, record.versionBaseQCM);
        Assert.Equal(3, record.versionBaseCours);
        Assert.Equal(["r486"], record.differentsPermis);
        // None of the old files written here holds this value, so it keeps its default.
        Assert.Equal(0f, record.ocarina);
        Assert.All(OldFileNames, name => Assert.False(File.Exists(folder.DataFile(name))));

        Forget();
        Assert.Equal(["r486"], LocalCopyOfData.differentsPermis);
        Assert.Equal(2, LocalCopyOfData.compteurEtoiles);
    }

    [Fact]
    public void A_failed_migration_deletes_the_old_files_and_keeps_what_was_read()
    {
        OldFile("saves3.binary").SaveAll([new(KeyCompteurEtoiles, 2), new(KeyVersionBaseQCM, 5), new(KeyVersionBaseCours, 3), new(KeyTimestamp, new DateTime(2020, 1, 1)), new(KeyCurrentRegisteredVersion, "0.5")]);
        // This file has stats1 and none of the keys that go with it, so the migration breaks off
        // after reading the 7.
        OldFile("stats.binary").Save(KeyStats1, new List<int> { 7 });

        var record = LocalCopyOfData;

        Assert.Equal(2, record.compteurEtoiles);
        Assert.Equal([7], record.stats1);
        Assert.All(OldFileNames, name => Assert.False(File.Exists(folder.DataFile(name))));
    }

    [Fact]
    public void Damaged_files_never_throw_and_are_kept_aside()
    {
        var record = LocalCopyOfData;
        record.pseudo = "last good";
        record.differentsPermis = ["r489"];
        SaveData();
        byte[] good = File.ReadAllBytes(SavePath);
        var damages = new List<byte[]>();
        // Cuts from an empty file to one that lacks just its last byte.
        foreach (int length in new[] { 0, 1, 4, 20, good.Length / 2, good.Length - 1 })
        {
            damages.Add(good[..length]);
        }

        foreach (int offset in new[] { 0, 5, 12, 40, 60, good.Length - 1 })
        {
            var flipped = (byte[])good.Clone();
            // Flips a single bit in a clone, so that each damage starts from the good bytes. The
            // offsets run from the first byte to the last.
            flipped[offset] ^= 0x10;
            damages.Add(flipped);
        }

        foreach (var damaged in damages)
        {
            // Clears the file kept aside by the previous round, so that Assert.Single below counts
            // this round's alone.
            foreach (string old in Directory.GetFiles(folder.Data, "*unreadable*"))
            {
                File.Delete(old);
            }

            File.WriteAllBytes(SavePath, damaged);
            Forget();

            var loaded = LocalCopyOfData;

            // The good record had r489, so an empty list shows that nothing of the damaged content
            // was taken over.
            Assert.Empty(loaded.differentsPermis);
            string aside = Assert.Single(Directory.GetFiles(folder.Data, SaveFileName + ".unreadable-*"));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            // Unlike a file that merely lacks a key, a damaged one is replaced by a new record at
            // once.
            Assert.True(File.Exists(SavePath));
            // Looks for this round's path among the notices, since those of earlier rounds may
            // still be waiting.
            Assert.Contains(Notices.Waiting, n => n.Message.EndsWith(aside, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_failed_save_leaves_the_record_and_the_file_and_the_user_is_told_once()
    {
        UseShippedTexts();
        var record = LocalCopyOfData;
        // Damaging the file behind the cached record makes each of the three saves below fail, as
        // they refuse to replace a file they cannot read.
        File.WriteAllText(SavePath, "damaged after the load");
        record.pseudo = "kept";

        SaveData();
        SaveStatsData();
        SaveDifferentsPermis();

        Assert.Equal("kept", record.pseudo);
        Assert.Equal("damaged after the load", File.ReadAllText(SavePath));
        // Three failed saves, one notice.
        var (title, message) = Assert.Single(Notices.Waiting);
        Assert.Equal("Enregistrement impossible", title);
        Assert.Contains(folder.Data, message);
    }

    /// <summary>
    /// Runs a child process that saves in a loop and prints a number after each save, kills it at
    /// an arbitrary moment, then loads what it left. Four rounds work on the same file, each going
    /// on from the last.
    /// </summary>
    [Fact]
    public void A_process_killed_while_saving_leaves_a_whole_record()
    {
        string assembly = typeof(Program).Assembly.Location;
        // The dotnet command line sets this variable to its own executable; without it, the one on
        // the search path is used.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        int lastPrinted = 0;
        var random = new Random(4);
        for (int round = 0; round < 4; round++)
        {
            var start = new System.Diagnostics.ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string arg in new[] { "exec", assembly, "save-loop", folder.Data })
            {
                start.ArgumentList.Add(arg);
            }

            using var child = System.Diagnostics.Process.Start(start)!;
            // 20 to 59 saves beyond the last known one, so the kill falls at a different point
            // each round. The fixed seed repeats the same targets on every run.
            int wanted = lastPrinted + 20 + random.Next(40);
            string? line;
            // Stops at the target or when the child's output ends. In the second case lastPrinted
            // stays below the target and the assertion after the kill reports it.
            while ((line = child.StandardOutput.ReadLine()) != null && (lastPrinted = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture)) < wanted)
            {
            }

            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.True(lastPrinted >= wanted, $"the save loop stopped early at {lastPrinted}");

            // Saves completed after the line read last are still in the pipe.
            foreach (string rest in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                lastPrinted = int.Parse(rest, System.Globalization.CultureInfo.InvariantCulture);
            }

            Forget();
            using var log = Log.Capture();
            var record = LocalCopyOfData;

            // An empty log means that the load found nothing to repair or set aside.
            Assert.Empty(log.Lines);
            // One more than printed is allowed: the child may die after the file is in place but
            // before it prints the number.
            Assert.InRange(record.compteurEtoiles, lastPrinted, lastPrinted + 1);
            Assert.Equal("save " + record.compteurEtoiles, record.pseudo);
            // The loop derives these fields from the same number, so a mix of two saves would show
            // as a mismatch.
            Assert.Equal(Enumerable.Repeat(record.compteurEtoiles, 20), record.stats1);
            Assert.Equal(Enumerable.Range(record.compteurEtoiles, 200), record.stats3);
            // Takes the number from the file, which may be one ahead of the output, as the base
            // for the next round.
            lastPrinted = record.compteurEtoiles;
            // Checked after the load, so a temporary file left by the killed save must be gone by
            // then.
            Assert.Empty(Directory.GetFiles(folder.Data, "*.tmp"));
        }
    }

    /// <summary>The app's own texts, so that what the user is told can be read.</summary>
    private void UseShippedTexts() => PlatformPaths.Configure(folder.Data, AppContext.BaseDirectory);

    /// <summary>
    /// Writes the thirteen basic keys straight to the save file, without going through the record,
    /// so that a test can start from a file the app would not write now. Each value has the type of
    /// its field, such as 2u for the unsigned bundle version.
    /// </summary>
    private static void WriteRecord(int versionBaseQCM, string version, string? leaveOut = null, List<string>? families = null)
    {
        var entries = new List<KeyValuePair<string, object?>>
        {
            new(KeyCompteurEtoiles, 5),
            new(KeyVersionBaseQCM, versionBaseQCM),
            new(KeyVersionServerBundle, 2u),
            new(KeyVersionBaseCours, 1),
            new(KeyTimestamp, new DateTime(2025, 5, 5)),
            new(KeyCurrentRegisteredVersion, version),
            new(KeyOcarina, 10f),
            new(KeyPseudo, ""),
            new(KeyRemoteDataVersion, 1),
            new(KeyStats1, new List<int> { 4, 2 }),
            new(KeyStats2, new List<int> { 1 }),
            new(KeyStats3, new List<int> { 0 }),
            new(KeyDifferentsPermis, families ?? ["r489"]),
        };
        // With leaveOut null no key matches, and all entries are written.
        CurrentFile().SaveAll(entries.Where(e => e.Key != leaveOut));
    }
}
