using System.Diagnostics;
using System.Globalization;
using Engine.Scenes;

namespace Benchmarks;

/// <summary>
/// Resident memory over 20 trips menu → exam → menu in the app's window, measured on the menu
/// after each trip once a full garbage collection has run. Goal: flat within 5 MiB. Needs a display.
/// </summary>
public sealed class TripsBenchmark : IBenchmark
{
    private const int Trips = 20;

    public string Name => "trips";

    public string Description => "resident memory over 20 menu → exam → menu trips in the window (goal: flat within 5 MiB; needs a display)";

    public void Run(string[] args)
    {
        using var app = new AppWindow();
        var rss = new List<double>();
        var managed = new List<double>();
        string? last = null;
        int onMenu = -1;
        var steps = AppWindow.ChooseR489.Concat(["wait 60"]).Concat(Enumerable.Range(0, Trips).SelectMany(_ => AppWindow.ExamTrip.Concat(["wait 60"])));
        app.Run(steps, game =>
        {
            string? scene = game.ActiveScene?.Name;
            if (scene == "Menu" && last != "Menu")
            {
                onMenu = 0;
            }

            last = scene;
            if (scene == "Menu" && ++onMenu == 50)
            {
                // Mid-way through the menu's wait: the exam's screen is gone and the menu stands.
                managed.Add(Collect() / 1048576.0);
                using var self = Process.GetCurrentProcess();
                rss.Add(self.WorkingSet64 / 1048576.0);
            }
        });

        Console.WriteLine("On the menu after each trip (trip 0: before the first), MiB:");
        for (int i = 0; i < rss.Count; i++)
        {
            Console.WriteLine(F($"  trip {i,2}: resident {rss[i],7:F1}   managed heap {managed[i],6:F1}"));
        }

        // The first trip loads the exam screen's pictures and code for the run: growth is counted from trip 1.
        double growth = rss[^1] - rss[1];
        double perTrip = growth / (rss.Count - 2);
        Console.WriteLine(F($"resident growth from trip 1 to trip {rss.Count - 1}: {growth:F1} MiB ({perTrip:F2} MiB a trip; goal within 5 MiB) {(Math.Abs(growth) <= 5 ? "OK" : "MISSED")}"));
        Console.WriteLine(F($"managed heap growth over the same trips: {managed[^1] - managed[1]:F1} MiB"));
    }

    private static long Collect()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
