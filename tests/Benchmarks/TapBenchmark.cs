using System.Diagnostics;
using System.Globalization;
using App.Data;

namespace Benchmarks;

/// <summary>
/// Tap → question in the app's window on a bank of 100,000 questions: from the start of the
/// frame whose click launches the exam to the end of the first frame that shows its question,
/// the window running at 60 frames a second, over several trips (the first one apart: it
/// loads the exam screen's code and pictures). Goal: under 100 ms. Needs a display.
/// </summary>
public sealed class TapBenchmark : IBenchmark
{
    private const int Trips = 7;

    public string Name => "tap";

    public string Description => "tap on the exam button → first question on screen, 100,000-question bank, in the window (goal: under 100 ms; needs a display)";

    public void Run(string[] args)
    {
        int size = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100_000;
        using var app = new AppWindow();
        Directory.CreateDirectory(app.Data);
        SpecificData.Init();

        // A bank of the earlier schema: the start-up migrates it, as it would a user's copy.
        QuestionDbBenchmark.CreateEarlier(Path.Combine(app.Data, SpecificData.baseQuestions), "generated", size);
        var times = new List<double>();
        long previous = 0, clicked = 0;
        string? last = null;
        var steps = AppWindow.ChooseR489.Concat(["wait 60"]).Concat(Enumerable.Range(0, Trips).SelectMany(_ => AppWindow.ExamTrip.Concat(["wait 30"])));
        app.Run(steps, game =>
        {
            long now = Stopwatch.GetTimestamp();
            string? scene = game.ActiveScene?.Name;
            if (clicked != 0)
            {
                times.Add(Stopwatch.GetElapsedTime(clicked, now).TotalMilliseconds);
                clicked = 0;
            }
            else if (scene == "QCMCode" && last != "QCMCode")
            {
                // The scene was loaded at the end of the click's frame; this frame shows it.
                clicked = previous;
            }

            last = scene;
            previous = now;
        });

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tap → first question on screen, {size:N0} questions, {Trips} trips: first {times[0]:F0} ms, then {string.Join(", ", times.Skip(1).Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))} ms"));
        double median = Measure.Median(times.Skip(1));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median after the first: {median:F0} ms (goal under 100 ms) {(median < 100 ? "OK" : "MISSED")}"));
    }
}
