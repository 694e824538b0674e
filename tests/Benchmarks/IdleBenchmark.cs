using System.Diagnostics;
using System.Globalization;

namespace Benchmarks;

/// <summary>
/// The CPU the whole process uses (driver threads included) while the app's menu sits idle
/// in its window for 10 s, as a share of one core, twice in a row: the app as the user runs
/// it, in its own process, as built and as published (its process's CPU time, all threads),
/// then in a window of this process, with the frames it ran and the threads that used it
/// (this process also holds the benchmark's own code, compiled on first use).
/// Goal: under 2 %.
/// Needs a display.
/// </summary>
public sealed class IdleBenchmark : IBenchmark
{
    private const double Seconds = 10;

    public string Name => "idle";

    public string Description => "CPU share of one core while the menu sits idle for 10 s in the window (goal: under 2 %; needs a display)";

    public void Run(string[] args)
    {
        using (var folder = Measure.TempFolder())
        {
            var builds = AppBuilds.BuiltAndPublished(Path.Combine(folder.Path, "published"));
            string data = Path.Combine(folder.Path, "data");
            AppBuilds.Run("dotnet", builds[0].Dll, "--data", data, "--script", AppBuilds.ChooseFamilyScript(folder.Path));
            foreach (var (name, dll) in builds)
            {
                var shares = InItsOwnProcess(dll, data, folder.Path);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"app {name}, in its own process: menu idle for {Seconds:F0} s from 2 s after it opened {shares[0] * 100:F2} %, the next {Seconds:F0} s {shares[1] * 100:F2} % of one core (goal < 2 %) {(shares[0] < 0.02 && shares[1] < 0.02 ? "OK" : "MISSED")}"));
            }
        }

        InThisProcess();
    }

    /// <summary>
    /// Starts the app on its menu, then reads its process's CPU time (all threads) 2 s after
    /// the menu's first frame and at the end of two windows of <see cref="Seconds"/>; ends it.
    /// </summary>
    private static double[] InItsOwnProcess(string dll, string data, string folder)
    {
        // The screenshot tells when the menu's first frame is drawn; once the steps are over, nothing keeps the frame rate up.
        string shot = Path.Combine(folder, "menu.png");
        string steps = Path.Combine(folder, "idle.txt");
        File.Delete(shot);
        File.WriteAllLines(steps, ["scene Menu", "shot " + shot]);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { dll, "--data", data, "--script", steps })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        try
        {
            long waited = Stopwatch.GetTimestamp();
            while (!File.Exists(shot))
            {
                if (process.HasExited || Stopwatch.GetElapsedTime(waited).TotalSeconds > 60)
                {
                    throw new InvalidOperationException("The app did not show its menu.");
                }

                Thread.Sleep(20);
            }

            Thread.Sleep(TimeSpan.FromSeconds(2));
            var shares = new double[2];
            long at = Stopwatch.GetTimestamp();
            long ticks = ProcessTicks(process.Id);
            for (int i = 0; i < shares.Length; i++)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Seconds));
                long now = Stopwatch.GetTimestamp(), nowTicks = ProcessTicks(process.Id);
                shares[i] = (nowTicks - ticks) / (double)ClockTicksPerSecond / Stopwatch.GetElapsedTime(at, now).TotalSeconds;
                (at, ticks) = (now, nowTicks);
            }

            return shares;
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    /// <summary>Clock ticks a second of the times in /proc (USER_HZ, 100 on Linux).</summary>
    private const int ClockTicksPerSecond = 100;

    /// <summary>User and system clock ticks of a process, all its threads (Linux).</summary>
    private static long ProcessTicks(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    private static void InThisProcess()
    {
        // Two windows one after the other: the first takes the first page change of the banner
        // with its first-time costs (code compiled on its first call), the second is the menu as
        // it sits idle from then on.
        using var app = new AppWindow();
        var windows = new List<(double Share, long Frames, long Drawn, string Threads)>();
        long start = 0, framesStart = 0, drawnStart = 0;
        TimeSpan cpuStart = default;
        Dictionary<string, long> threadsStart = [];
        int menuFrames = 0;
        using var self = Process.GetCurrentProcess();
        app.Run(
            AppWindow.ChooseR489.Concat(["wait 60"]),
            game =>
            {
                if (game.ActiveScene?.Name != "Menu" || (start == 0 && ++menuFrames < 120))
                {
                    return;
                }

                self.Refresh();
                double elapsed = start == 0 ? 0 : Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (start != 0 && elapsed < Seconds)
                {
                    return;
                }

                if (start != 0)
                {
                    var ticks = ThreadTicks();
                    var busiest = ticks.Select(t => (t.Key, Ticks: t.Value - threadsStart.GetValueOrDefault(t.Key))).Where(t => t.Ticks > 0).OrderByDescending(t => t.Ticks).Take(6);
                    windows.Add(((self.TotalProcessorTime - cpuStart).TotalSeconds / elapsed, game.Clock.FrameCount - framesStart, app.FramesDrawn - drawnStart, string.Join(", ", busiest.Select(t => t.Key + " " + t.Ticks))));
                    if (windows.Count == 2)
                    {
                        game.RequestQuit();
                        return;
                    }
                }

                // Two seconds after the menu opened (its entrance is over), then right after the first window.
                start = Stopwatch.GetTimestamp();
                cpuStart = self.TotalProcessorTime;
                framesStart = game.Clock.FrameCount;
                drawnStart = app.FramesDrawn;
                threadsStart = ThreadTicks();
            },
            quit: false);
        string[] names = ["from 2 s after it opened", "the next 10 s"];
        for (int i = 0; i < windows.Count; i++)
        {
            var (share, frames, drawn, threads) = windows[i];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"in this process: menu idle for {Seconds:F0} s, {names[i]}: {share * 100:F2} % of one core (goal < 2 %) {(share < 0.02 ? "OK" : "MISSED")}; the game ran {frames} frames ({frames / Seconds:F1} a second), {drawn} drawn"));
            Console.WriteLine("  where it went (clock ticks of 10 ms by thread): " + threads);
        }
    }

    /// <summary>User and system clock ticks of each thread of the process, by "name/id" (Linux; empty elsewhere).</summary>
    private static Dictionary<string, long> ThreadTicks()
    {
        var ticks = new Dictionary<string, long>();
        if (!Directory.Exists("/proc/self/task"))
        {
            return ticks;
        }

        foreach (string task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                int close = stat.LastIndexOf(')');
                string name = stat[(stat.IndexOf('(') + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                ticks[name + "/" + Path.GetFileName(task)] = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }

        return ticks;
    }
}
