/*
 * Starts the built app as a child process on a data folder that is uncreatable, read-only or
 * already locked, and checks its exit status and its error output. Each test sets up the obstacle,
 * calls RunApp, then compares the status: 4 for an unusable folder, 5 for a folder in use. RunApp
 * points the child's home into the test's temporary root, which is what lets
 * AssertNothingWrittenElsewhere see stray files.
 */
using System.Diagnostics;
using Engine.Storage;

namespace App.Tests.Navigation;

/// <summary>The app run as a separate process on a data folder it cannot use: one clear line, a non-zero status, nothing written.</summary>
public sealed class StartProblemTests : IDisposable
{
    private readonly string root = TestFiles.TempFolder();

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_data_folder_that_cannot_be_created_is_named_on_one_line_and_the_app_exits()
    {
        string file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "not a folder");
        // The parent of this path is a regular file, so creating the folder fails whatever rights
        // the user running the tests has.
        string data = Path.Combine(file, "caces");

        var (exitCode, errors) = RunApp(data);

        Assert.Equal(4, exitCode);
        // Empty entries are dropped, so the final line break doesn't count as a second line.
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Dossier de données inaccessible : ", line);
        Assert.Contains(data, line);
        Assert.DoesNotContain("Exception", line);
        AssertNothingWrittenElsewhere();
    }

    [DiskFact]
    public void A_read_only_data_folder_is_named_on_one_line_and_the_app_exits()
    {
        using var disk = new SmallDisk(kilobytes: 64);
        disk.MakeReadOnly();
        string data = disk.PathOf("caces");

        var (exitCode, errors) = RunApp(data);

        Assert.Equal(4, exitCode);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(data, line);
        Assert.Contains("Le dossier de données est en lecture seule.", line);
        AssertNothingWrittenElsewhere();
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_without_writing()
    {
        string data = Path.Combine(root, "data");
        // The test process itself plays the first copy: it holds the lock until the using block
        // ends, so the child has to run inside that block.
        Assert.Equal(DataFolderLockResult.Acquired, DataFolderLock.TryAcquire(data, out var running, out _));
        using (running)
        {
            var (exitCode, errors) = RunApp(data);

            Assert.Equal(5, exitCode);
            string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Application déjà ouverte : L’application est déjà ouverte sur le dossier de données : " + data, line);
            // The lock file is the sole file allowed at the top of the folder, which shows that
            // the refused copy created no data there.
            Assert.Equal([DataFolderLock.FileName], Directory.GetFiles(data).Select(Path.GetFileName));
        }

        // Once the first copy is gone, the folder is free again.
        var (afterExit, afterErrors) = RunApp(data);
        // The child's error output serves as the assertion message, so a failed start explains
        // itself.
        Assert.True(afterExit == 0, afterErrors);
    }

    private (int ExitCode, string Errors) RunApp(string data)
    {
        // DOTNET_HOST_PATH, when set and not empty, selects that same dotnet host; otherwise the
        // one on the PATH is used.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "caces.dll"), "--data", data, "--headless", "3" })
        {
            start.ArgumentList.Add(arg);
        }

        // No display: the problem goes to the console; a home of its own shows whether anything was written elsewhere.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // An inherited data folder variable is removed so that it can't interfere with the --data
        // argument.
        start.Environment.Remove("CACES_DATA_DIR");
        start.Environment["HOME"] = Path.Combine(root, "home");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(root, "home", "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "home", "config");
        using var process = Process.Start(start)!;
        // Standard error is read asynchronously while standard output is drained; reading them one
        // after the other could block both processes once a pipe fills up.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the app did not end");
        return (process.ExitCode, errors.GetAwaiter().GetResult());
    }

    /// <summary>
    /// The existence test comes first because enumerating a missing folder throws; a home that was
    /// never created passes.
    /// </summary>
    private void AssertNothingWrittenElsewhere() =>
        Assert.False(Directory.Exists(Path.Combine(root, "home")) && Directory.EnumerateFileSystemEntries(Path.Combine(root, "home"), "*", SearchOption.AllDirectories).Any());
}
