using System.Diagnostics;
using System.Globalization;

namespace Benchmarks;

/// <summary>
/// The CPU the whole process uses (driver threads included) while the app's menu sits idle
/// in its window for 10 s, as a share of one core, and the frames it ran. Goal: under 2 %.
/// Needs a display.
/// </summary>
public sealed class IdleBenchmark : IBenchmark
{
    private const double Seconds = 10;

    public string Name => "idle";

    public string Description => "CPU share of one core while the menu sits idle for 10 s in the window (goal: under 2 %; needs a display)";

    public void Run(string[] args)
    {
        using var app = new AppWindow();
        long start = 0;
        TimeSpan cpuStart = default;
        long frames = 0, drawn = 0, framesStart = 0, drawnStart = 0;
        Dictionary<string, long> threadsStart = [], threadsEnd = [];
        double share = double.NaN;
        int menuFrames = 0;
        app.Run(
            AppWindow.ChooseR489.Concat(["wait 60"]),
            game =>
            {
                if (game.ActiveScene?.Name != "Menu" || (start == 0 && ++menuFrames < 120))
                {
                    return;
                }

                using var self = Process.GetCurrentProcess();
                if (start == 0)
                {
                    // Two seconds after the menu opened: its entrance is over.
                    start = Stopwatch.GetTimestamp();
                    cpuStart = self.TotalProcessorTime;
                    framesStart = game.Clock.FrameCount;
                    drawnStart = app.FramesDrawn;
                    threadsStart = ThreadTicks();
                    return;
                }

                frames = game.Clock.FrameCount - framesStart;
                drawn = app.FramesDrawn - drawnStart;
                double elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (elapsed >= Seconds)
                {
                    share = (self.TotalProcessorTime - cpuStart).TotalSeconds / elapsed;
                    threadsEnd = ThreadTicks();
                    game.RequestQuit();
                }
            },
            quit: false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"menu idle for {Seconds:F0} s: {share * 100:F2} % of one core (goal < 2 %) {(share < 0.02 ? "OK" : "MISSED")}; the game ran {frames} frames ({frames / Seconds:F1} a second), {drawn} drawn"));
        var busiest = threadsEnd.Select(t => (t.Key, Ticks: t.Value - threadsStart.GetValueOrDefault(t.Key))).Where(t => t.Ticks > 0).OrderByDescending(t => t.Ticks).Take(6);
        Console.WriteLine("  where it went (clock ticks of 10 ms by thread): " + string.Join(", ", busiest.Select(t => t.Key + " " + t.Ticks)));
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
