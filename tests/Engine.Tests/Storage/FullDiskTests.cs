/*
 * Runs the storage and logging code on a small real disk that is brought to failure by an
 * oversized write, by Fill or by MakeReadOnly. Each test first puts good content or a working
 * state in place where it needs one, then breaks the disk, then compares what is on it and what
 * the code reports with what was there before. Log settings and the WriteFailures event are
 * process-wide, so the tests that touch them undo their change in a finally block.
 */
using Engine.Bundles;
using Engine.Platform;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Writes on a real full or read-only filesystem: the previous file stays whole, nothing is left behind, nothing throws where the app cannot catch it.</summary>
[Collection(Engine.Tests.Platform.PlatformPathsCollection.Name)]
public sealed class FullDiskTests
{
    private static readonly byte[] Before = [1, 2, 3];
    /// <summary>
    /// 256 KiB, twice the 128 KB disk of the write test, so it cannot fit even when that disk is
    /// otherwise empty.
    /// </summary>
    private static readonly byte[] Big = new byte[256 * 1024];

    /// <summary>
    /// These names select the arms of the switch in the test below. The bundle cache is its default
    /// arm, so a name added here without an arm of its own would silently test the bundle cache
    /// again.
    /// </summary>
    public static TheoryData<string> Writers => ["atomic bytes", "atomic copy", "save file", "bundle cache"];

    [DiskTheory]
    [MemberData(nameof(Writers))]
    public void A_write_that_does_not_fit_keeps_the_previous_file_and_leaves_no_temporary_file(string writer)
    {
        using var disk = new SmallDisk(kilobytes: 128);
        // The source of the copy lies in the system's temporary folder because it is larger than
        // the small disk. It is therefore deleted by hand in the finally block.
        string source = Path.Combine(Path.GetTempPath(), "big-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(source, Big);
        try
        {
            // Each arm below gives the final path, a write that fits and one that does not. The
            // writes are lambdas, so they run at the chosen moment and for the chosen writer.
            var save = new SaveFile(disk.PathOf("data/save.bin"), "pw");
            var cache = new BundleCache(disk.PathOf("bundles"));
            (string Path, Action Small, Action Large) target = writer switch
            {
                "atomic bytes" => (disk.PathOf("data/file.bin"), () => AtomicFile.WriteAllBytes(disk.PathOf("data/file.bin"), Before), () => AtomicFile.WriteAllBytes(disk.PathOf("data/file.bin"), Big)),
                "atomic copy" => (disk.PathOf("data/file.bin"), () => AtomicFile.WriteAllBytes(disk.PathOf("data/file.bin"), Before), () => AtomicFile.Copy(source, disk.PathOf("data/file.bin"))),
                "save file" => (save.FilePath, () => save.Save("k", "small"), () => save.Save("k", new string('x', Big.Length))),
                _ => (cache.PathOf("b", 1), () => cache.Store("b", 1, Before), () => cache.Store("b", 1, Big)),
            };
            target.Small();
            // The kept bytes are read back from disk instead of being compared with Before, since
            // a save file's bytes are not the value that was passed in.
            byte[] kept = File.ReadAllBytes(target.Path);

            Assert.ThrowsAny<IOException>(target.Large);

            Assert.Equal(kept, File.ReadAllBytes(target.Path));
            // The folder must hold exactly the target. A temporary file left by the failed write
            // would show up as a second entry.
            Assert.Equal([target.Path], Directory.GetFiles(Path.GetDirectoryName(target.Path)!));
            if (writer == "save file")
            {
                // The same SaveFile object whose large write failed must still give the old value.
                Assert.Equal("small", save.Load<string>("k"));
            }
        }
        finally
        {
            File.Delete(source);
        }
    }

    [DiskFact]
    public void Logging_goes_on_when_the_disk_of_the_log_file_is_full()
    {
        using var disk = new SmallDisk(kilobytes: 64);
        string path = disk.PathOf("app.log");
        bool stderr = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        try
        {
            Assert.True(Log.OpenFile(path));
            Log.Info("first line");
            // The disk is filled after the first line is written, so the file already holds
            // content that must survive.
            disk.Fill();
            // Capturing starts after "first line", which is why exactly 200 lines are expected
            // below.
            using var capture = Log.Capture();

            // 200 messages of 125 characters make 25,000 characters, more than the unused end of a
            // 4 KiB block could absorb.
            for (int i = 0; i < 200; i++)
            {
                Log.Warning("a line that does not fit " + new string('x', 100));
            }

            Assert.Equal(200, capture.Lines.Count);
            Assert.StartsWith("[info] first line", File.ReadAllText(path));
        }
        finally
        {
            Log.CloseFile();
            Log.WriteToStandardError = stderr;
        }
    }

    [DiskFact]
    public void A_log_file_on_a_read_only_disk_is_refused_without_throwing()
    {
        using var disk = new SmallDisk(kilobytes: 64);
        disk.MakeReadOnly();
        bool stderr = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        try
        {
            Assert.False(Log.OpenFile(disk.PathOf("logs/app.log")));
            // There is no assertion on this call: an exception from it would fail the test.
            Log.Info("still logged");
        }
        finally
        {
            Log.CloseFile();
            Log.WriteToStandardError = stderr;
        }
    }

    [DiskFact]
    public void A_preference_that_cannot_be_written_stays_for_the_run_and_is_reported()
    {
        using var disk = new SmallDisk(kilobytes: 64);
        string path = disk.PathOf(PreferenceStore.FileName);
        var store = new PreferenceStore(path);
        store.SetString("hasSound", "True");
        // Taken while the disk is still writable; the file must equal this text after both failed
        // writes.
        string before = File.ReadAllText(path);
        disk.MakeReadOnly();
        var reports = new List<(string What, WriteFailureKind Kind)>();
        void Record(string what, Exception error) => reports.Add((what, WriteFailures.KindOf(error)));
        WriteFailures.Failed += Record;
        try
        {
            store.SetString("hasSound", "False");
            store.SetInt("colorBlindMode", 1);
        }
        finally
        {
            // The event is static, so a handler left on it would go on receiving failures from
            // later tests.
            WriteFailures.Failed -= Record;
        }

        Assert.Equal("False", store.GetString("hasSound"));
        Assert.Equal(1, store.GetInt("colorBlindMode"));
        Assert.Equal(before, File.ReadAllText(path));
        // Each of the two failed sets is reported once, with the store's path as its subject.
        Assert.Equal([(path, WriteFailureKind.ReadOnly), (path, WriteFailureKind.ReadOnly)], reports);
    }

    [DiskFact]
    public void A_data_folder_is_held_by_one_process_and_refused_when_read_only()
    {
        using var disk = new SmallDisk(kilobytes: 64);
        string folder = disk.PathOf("caces");

        Assert.Equal(DataFolderLockResult.Acquired, DataFolderLock.TryAcquire(folder, out var first, out _));
        // The end of this block releases the lock, which the next TryAcquire depends on.
        using (first)
        {
            // The system's lock is per open file: a second open in this process is refused as another copy's would be.
            Assert.Equal(DataFolderLockResult.HeldElsewhere, DataFolderLock.TryAcquire(folder, out var second, out var error));
            Assert.Null(second);
            Assert.NotNull(error);
        }

        Assert.Equal(DataFolderLockResult.Acquired, DataFolderLock.TryAcquire(folder, out var again, out _));
        again!.Dispose();

        // Taking the lock again must work without free space.
        disk.Fill();
        Assert.Equal(DataFolderLockResult.Acquired, DataFolderLock.TryAcquire(folder, out var onFullDisk, out _));
        onFullDisk!.Dispose();

        disk.MakeReadOnly();
        Assert.Equal(DataFolderLockResult.Unwritable, DataFolderLock.TryAcquire(folder, out _, out var readOnly));
        Assert.Equal(WriteFailureKind.ReadOnly, WriteFailures.KindOf(readOnly!));
        Assert.Equal(DataFolderLockResult.Unwritable, DataFolderLock.TryAcquire(disk.PathOf("new/folder"), out _, out _));
        // Names starting with "filler" are left out. The lock file must be the one other entry, so
        // it stays in the folder after its holders are disposed.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => !n!.StartsWith("filler", StringComparison.Ordinal)));
    }
}
