using System.Diagnostics;
using System.Globalization;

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

    /// <summary>A line "label: median X ms (goal: under G ms) OK|MISSED".</summary>
    public static string Report(string label, double medianMs, double goalMs) =>
        string.Create(CultureInfo.InvariantCulture, $"{label,-48} median {medianMs,9:F3} ms   goal < {goalMs} ms   {(medianMs < goalMs ? "OK" : "MISSED")}");

    /// <summary>A temporary folder deleted when disposed.</summary>
    public static TempFolder TempFolder() => new();
}
