using System.Diagnostics;
using System.Globalization;
using Engine.Raylib;
using Engine.Scenes;

namespace Benchmarks;

/// <summary>Timing helpers: medians of repeated runs, in milliseconds.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="action"/> <paramref name="warmup"/> times unmeasured, then <paramref name="runs"/> times; returns the median in ms.</summary>
    public static double MedianMs(Action action, int runs, int warmup = 3)
    {
        for (int i = 0; i < warmup; i++)
        {
            action();
        }

        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(times);
        return runs % 2 == 1 ? times[runs / 2] : (times[(runs / 2) - 1] + times[runs / 2]) / 2;
    }

    /// <summary>
    /// Runs a scene in an unthrottled window for <paramref name="frames"/> frames and returns the
    /// medians (seconds) of the engine's CPU time per frame and of the driver's flush of the draw
    /// batch, leaving out the first <paramref name="warmUp"/> frames. Needs a display.
    /// </summary>
    public static (double Engine, double Flush) WindowFrames(Action<Scene> build, int frames = 600, int warmUp = 60)
    {
        var times = new List<double>();
        var flushes = new List<double>();
        var scenes = new SceneRegistry();
        scenes.Register("Bench", build);
        new RaylibHost(new RaylibHostOptions
        {
            Title = "benchmark",
            MaxFrames = frames,
            Unthrottled = true,
            FrameMeasured = (engine, flush) =>
            {
                times.Add(engine);
                flushes.Add(flush);
            },
        }).Run(scenes, "Bench");
        return (Median(times.Skip(warmUp)), Median(flushes.Skip(warmUp)));
    }

    /// <summary>The median of some values.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>A line "label: median X ms (goal: under G ms) OK|MISSED".</summary>
    public static string Report(string label, double medianMs, double goalMs) =>
        string.Create(CultureInfo.InvariantCulture, $"{label,-48} median {medianMs,9:F3} ms   goal < {goalMs} ms   {(medianMs < goalMs ? "OK" : "MISSED")}");

    /// <summary>A temporary folder deleted when disposed.</summary>
    public static TempFolder TempFolder() => new();
}
