using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// Start-up, warm, as the user sees it: the time from starting a process to the end of its
/// first frame (the app run with --frames 1) and of its first menu frame (a script that waits
/// for the menu, then quits), beside a bare Raylib window that draws one frame. Each figure is
/// the median of runs interleaved with the others; every run also closes its window. Goals:
/// first frame within 1.4 times the bare window, first menu frame under 0.5 s. The app is timed
/// as built (Release, compiled at run time) and as published for this platform (compiled ahead of
/// time), the way it ships. Needs a display.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const int Runs = 11;

    public string Name => "startup";

    public string Description => "first frame and first menu frame of the app beside a bare Raylib window, warm (goals: within 1.4x, menu under 0.5 s; needs a display)";

    public void Run(string[] args)
    {
        if (args is ["bare"])
        {
            Bare();
            return;
        }

        using var folder = Measure.TempFolder();
        var builds = AppBuilds.BuiltAndPublished(Path.Combine(folder.Path, "published"));
        string data = Path.Combine(folder.Path, "data");
        string menu = Path.Combine(folder.Path, "menu.txt");
        File.WriteAllLines(menu, ["scene Menu", "quit"]);

        // The first run chooses a family: later ones open on the menu, as a returning user's do.
        Time("dotnet", builds[0].Dll, "--data", data, "--script", AppBuilds.ChooseFamilyScript(folder.Path));
        var bare = new List<double>();
        var first = builds.Select(_ => new List<double>()).ToArray();
        var firstMenu = builds.Select(_ => new List<double>()).ToArray();
        for (int i = 0; i < Runs + 1; i++)
        {
            double b = Time("dotnet", typeof(StartupBenchmark).Assembly.Location, "startup", "bare");
            var f = builds.Select(build => Time("dotnet", build.Dll, "--data", data, "--frames", "1")).ToArray();
            var m = builds.Select(build => Time("dotnet", build.Dll, "--data", data, "--script", menu)).ToArray();
            if (i > 0)
            {
                bare.Add(b);
                for (int k = 0; k < builds.Length; k++)
                {
                    first[k].Add(f[k]);
                    firstMenu[k].Add(m[k]);
                }
            }
        }

        double bareMs = Measure.Median(bare);
        Console.WriteLine(F($"process start to the end of the first frame, medians of {Runs} warm runs, interleaved (each also closes its window):"));
        Console.WriteLine(F($"  bare Raylib window                {bareMs,7:F0} ms"));
        for (int k = 0; k < builds.Length; k++)
        {
            double firstMs = Measure.Median(first[k]), menuMs = Measure.Median(firstMenu[k]);
            Console.WriteLine(F($"  app {builds[k].Name,-9}, first frame      {firstMs,7:F0} ms   ratio {firstMs / bareMs:F2} (goal within 1.4) {(firstMs <= 1.4 * bareMs ? "OK" : "MISSED")}"));
            Console.WriteLine(F($"  app {builds[k].Name,-9}, first menu frame {menuMs,7:F0} ms   (goal under 500 ms) {(menuMs < 500 ? "OK" : "MISSED")}"));
        }
    }

    /// <summary>A window of the app's size with one frame drawn, as little as Raylib allows.</summary>
    private static void Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
    }

    private static double Time(string program, params string[] args) => AppBuilds.Run(program, args);

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
