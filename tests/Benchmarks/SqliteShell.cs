using System.Diagnostics;

namespace Benchmarks;

/// <summary>
/// The sqlite3 command-line shell as a yardstick: runs a script on a database file and
/// times the whole process, from which the time of a shell running an empty script on the
/// same file just before is taken off (its start-up and the opening of the file).
/// </summary>
public sealed class SqliteShell
{
    private readonly double baselineMs;

    private SqliteShell(double baselineMs) => this.baselineMs = baselineMs;

    /// <summary>The shell when it is installed; none otherwise.</summary>
    public static SqliteShell? Find(string anyDatabase)
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("sqlite3", "-version") { RedirectStandardOutput = true, UseShellExecute = false });
            probe!.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }

        var shell = new SqliteShell(0);
        string empty = Path.GetTempFileName();
        File.WriteAllText(empty, ".output /dev/null\n");
        double baseline = Measure.MedianMs(() => shell.Run(anyDatabase, empty), runs: 15);
        File.Delete(empty);
        return new SqliteShell(baseline);
    }

    /// <summary>Start-up time of the shell, in ms (each figure takes off a start-up measured beside it).</summary>
    public double BaselineMs => baselineMs;

    /// <summary>
    /// Median time of the script on the file, less the shell's own start-up, in ms. Each run is
    /// paired with a run of an empty script on the same file just before it, so that a load
    /// changing during the measurement moves both figures of a pair alike.
    /// </summary>
    public double MedianMs(string database, string script, int runs, Action? before = null)
    {
        string file = Path.GetTempFileName();
        string empty = Path.GetTempFileName();
        File.WriteAllText(file, ".output /dev/null\n" + script);
        File.WriteAllText(empty, ".output /dev/null\n");
        try
        {
            var times = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                before?.Invoke();
                long start = Stopwatch.GetTimestamp();
                Run(database, empty);
                double baseline = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                start = Stopwatch.GetTimestamp();
                Run(database, file);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds - baseline;
            }

            Array.Sort(times);
            return times[runs / 2];
        }
        finally
        {
            File.Delete(file);
            File.Delete(empty);
        }
    }

    private void Run(string database, string scriptFile)
    {
        var start = new ProcessStartInfo("sqlite3") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(database);
        start.ArgumentList.Add(".read " + scriptFile);
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || errors.Length > 0)
        {
            throw new InvalidOperationException("sqlite3 failed: " + errors);
        }
    }
}
