using System.Globalization;

namespace Benchmarks;

/// <summary>
/// Managed memory allocated per frame on the frame thread, median over 120 frames, on the
/// menu standing still and on the exam screen (its countdown running), in the app's window.
/// Goal: no avoidable allocation on the hot paths. Needs a display.
/// </summary>
public sealed class AllocationsBenchmark : IBenchmark
{
    private const int Frames = 120;

    public string Name => "allocations";

    public string Description => "managed bytes allocated per frame on the menu and the exam screen in the window (needs a display)";

    public void Run(string[] args)
    {
        using var app = new AppWindow();
        using var sampler = new AllocationSampler();
        var perScene = new Dictionary<string, List<double>> { ["Menu"] = [], ["QCMCode"] = [] };
        long before = 0;
        string? last = null;
        int inScene = 0;
        var steps = AppWindow.ChooseR489.Concat(["wait 200", "tap Button2Page1", "wait 40", "tap Button3Page2", "scene QCMCode", "wait 200"]);
        app.Run(steps, game =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            string? scene = game.ActiveScene?.Name;
            inScene = scene == last ? inScene + 1 : 0;
            last = scene;

            // After the scene's first frames (its building and entrance), before the script moves on.
            if (scene != null && perScene.TryGetValue(scene, out var list) && inScene > 60 && list.Count < Frames && (scene != "Menu" || inScene < 190))
            {
                list.Add(now - before);
                sampler.Scene = scene;
            }
            else
            {
                sampler.Scene = null;
            }

            before = now;
        });

        foreach (var (scene, bytes) in perScene)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene,-8} allocated per frame, median of {bytes.Count}: {Measure.Median(bytes) / 1024:F1} KiB"));
            Console.WriteLine("  most sampled types: " + string.Join(", ", sampler.Top(scene, 8).Select(t => t.Type + " " + t.Samples)));
        }
    }
}
