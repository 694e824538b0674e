/*
 * Times PersistentDataManager's save, then its load, on a filled user record in a temporary
 * folder, and prints each median against a 20 ms goal. The saves come first because they write the
 * file that the loads read and whose size is reported.
 */
using App.Data;
using Engine.Platform;

namespace Benchmarks;

/// <summary>Median time of saving and loading the whole user record.</summary>
public sealed class SaveDataBenchmark : IBenchmark
{
    public string Name => "savedata";

    public string Description => "PersistentDataManager.SaveData() and LoadData() medians (goal: each under 20 ms)";

    public void Run(string[] args)
    {
        using var folder = Measure.TempFolder();
        Log.WriteToStandardError = false;
        PlatformPaths.Configure(folder.Path);
        AppInfo.Version = "1.0.0";
        SpecificData.Init();
        var record = PersistentDataManager.LocalCopyOfData;
        record.differentsPermis = ["r489", "r486"];
        record.pseudo = "Camille";
        record.stats1 = [.. Enumerable.Range(0, 20)];
        record.stats2 = [.. Enumerable.Range(0, 20)];
        record.stats3 = [.. Enumerable.Range(100, 15)];
        // Stored in the record before each save, so successive saves differ in content: 3 warm-ups
        // and 201 runs write 0 to 203.
        int n = 0;

        double save = Measure.MedianMs(
            () =>
            {
                record.ocarina = n++;
                PersistentDataManager.SaveData();
            },
            runs: 201);
        double load = Measure.MedianMs(PersistentDataManager.LoadData, runs: 201);

        Console.WriteLine($"Save file of {new FileInfo(Path.Combine(folder.Path, PersistentDataManager.SaveFileName)).Length} bytes, all fields");
        Console.WriteLine(Measure.Report("SaveData() (one atomic write, flushed)", save, 20));
        Console.WriteLine(Measure.Report("LoadData() (13 reads, same app version)", load, 20));
    }
}
