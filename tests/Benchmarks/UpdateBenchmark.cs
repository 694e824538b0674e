/*
 * Measures how long the menu takes to bring in a full content update. Run writes the content sets,
 * starts the reference server inside this process, points the settings at it, and calls OnePass
 * once as a warm-up and then once for each measured run. OnePass resets the state held in statics,
 * prepares empty databases in its own folder, then steps a headless host until the updater's pass
 * is done. It checks the imported rows before returning its time, so a partial import ends the
 * benchmark instead of counting as a fast run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using App.Courses;
using App.Data;
using App.Db;
using App.Screens;
using App.Update;
using ContentServer;
using Engine.Headless;
using Engine.Platform;

namespace Benchmarks;

/// <summary>
/// A whole content update pass, end to end against the reference server on 127.0.0.1: 10,000
/// question rows and 10,000 course rows downloaded, imported with their backups taken, and the
/// media bundle fetched, from a fresh data folder each time.
/// </summary>
public sealed class UpdateBenchmark : IBenchmark
{
    private const int Rows = 10_000;

    public string Name => "update";

    public string Description => "update pass of 10,000 question rows and 10,000 course rows against the local server, median seconds (goal: under 3 s)";

    public void Run(string[] args)
    {
        // Without a first argument that parses as a number, five runs are made; "--log" given
        // alone therefore still means five.
        int runs = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) ? n : 5;
        using var folder = Measure.TempFolder();
        Log.WriteToStandardError = args.Contains("--log");
        string serverData = Path.Combine(folder.Path, "server");
        WriteSets(serverData);
        // Port 0 lets the system pick a free port. The real address is known only once the server
        // has started, which is why the settings take it from server.BaseUrl.
        var options = new ServerOptions { Urls = "http://127.0.0.1:0", DataFolder = serverData, NarrationCache = Path.Combine(folder.Path, "t2s") };
        var server = ReferenceServer.StartAsync(options).GetAwaiter().GetResult();
        AppSettings.Use(null, null, new System.Collections.Hashtable { [AppSettings.EnvironmentName("contentServerUrl")] = server.BaseUrl });
        AppInfo.Version = "1.0.0";
        Localisation.SetLanguage("fr");

        var times = new List<double>();
        // Run -1 is the warm-up: it works in "data0" and its time is dropped. Runs 0, 1, … use
        // "data1", "data2", …, so no pass finds the rows of another.
        for (int run = -1; run < runs; run++)
        {
            double seconds = OnePass(Path.Combine(folder.Path, "data" + (run + 1)));
            if (run >= 0)
            {
                times.Add(seconds);
            }
        }

        // Only the server ends here. The temporary folder lasts until Run returns, and the size of
        // the question set is still read from it below.
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        double median = Measure.Median(times);
        Console.WriteLine($"{Rows:N0} question rows ({new FileInfo(Path.Combine(serverData, "questions", "10.json")).Length / 1e6:F1} MB) and {Rows:N0} course rows, {runs} runs after one warm-up");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"update pass, menu start to panel hidden",-48} median {median,9:F3} s    goal < 3 s   {(median < 3 ? "OK" : "MISSED")}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"  of which the panel's fixed waits (frames)",-48} 0.300 s in a window, none here (frame clock)"));
    }

    /// <summary>
    /// Runs one pass in the given folder and returns its seconds. The settings, caches and local
    /// copy touched here are static and outlive a pass, so each is set again before the clock
    /// starts.
    /// </summary>
    private static double OnePass(string data)
    {
        PlatformPaths.Configure(data, AppContext.BaseDirectory);
        SpecificData.Init();
        PersistentDataManager.Forget();
        // The three databases are created empty and ahead of the clock, so their creation is not
        // timed and the row counts checked at the end can come only from the pass.
        DatabaseSchema.Create(Path.Combine(data, SpecificData.baseQuestions), DatabaseSchema.Questions);
        DatabaseSchema.Create(Path.Combine(data, SQLConnector.StatsDatabase), DatabaseSchema.Stats);
        DatabaseSchema.Create(Path.Combine(data, SpecificData.baseCours), DatabaseSchema.Cours);
        PersistentDataManager.LocalCopyOfData.differentsPermis = ["r489"];
        PersistentDataManager.SaveData();
        AssetBundleInstance.instance = null;
        AssetBundleResources.ResetUrlBundle();
        MutualData.forceUpdate = true;

        // Each run stands for another day: the limit of three downloads a day is not what is measured.
        Updater.ForgetDay();

        // The clock starts before the host exists: building the scene catalogue and starting the
        // menu are part of the measured time.
        long start = Stopwatch.GetTimestamp();
        var host = new HeadlessHost(SceneCatalog.Create());
        host.Start(MenuScreen.Name);
        host.RunFrames(1);
        var updater = host.FindComponent<Updater>();
        // A missing pass counts as done, so the loop cannot spin forever when no update was
        // started; the row check below then throws.
        while (!(updater.Pass?.IsDone ?? true))
        {
            host.RunFrames(1);
            // Gives up the rest of the time slice, since the server answers from threads of this
            // same process.
            Thread.Sleep(0);
        }

        // Read before the counting queries, which stay out of the result.
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        int imported = (int)SqliteDatabase.ForNewFile(Path.Combine(data, SpecificData.baseQuestions)).ExecuteQuery("SELECT COUNT(*) AS n FROM questions_tab_bdd")![0]["n"]!;
        int courses = (int)SqliteDatabase.ForNewFile(Path.Combine(data, SpecificData.baseCours)).ExecuteQuery("SELECT COUNT(*) AS n FROM cours")![0]["n"]!;
        // The expected version 10 is the one in the name of the question file that WriteSets
        // creates, "10.json"; change both together.
        if (imported != Rows || courses != Rows || PersistentDataManager.LocalCopyOfData.versionBaseQCM != 10)
        {
            throw new InvalidOperationException($"The pass did not bring every row: {imported} questions, {courses} course rows.");
        }

        return seconds;
    }

    /// <summary>
    /// Writes what the server will offer. The version of each set is its file name, 10 for the
    /// questions and 2 for the courses.
    /// </summary>
    private static void WriteSets(string folder)
    {
        string text = "Lors de la circulation avec une charge, le conducteur garde les fourches basses et adapte sa vitesse à l’état du sol et à la visibilité. ";
        // Each row is an array of strings, so a value is known only by its position: inserting one
        // shifts all that follow. Ids run from 100,001 to 110,000, and 1 + id % 20 stays within 1
        // to 20 (id 19 gives 20, id 20 gives 1).
        var questions = Enumerable.Range(1, Rows).Select(id => new[]
        {
            Invariant(100_000 + id), "Question " + id + " : " + text, "", "Réponse A " + text[..60], "Réponse B " + text[..60], "Réponse C", "Réponse D",
            "1", "0", "0", "0", "0", Invariant(1 + (id % 20)), "Explication : " + text + text, "1", "0", "0", "0", "0", "0", "0",
        });
        // Ids run from 500,001 to 510,000; the second value cycles through 1 to 12 and the third
        // is the row's own rank.
        var courses = Enumerable.Range(1, Rows).Select(id => new[]
        {
            Invariant(500_000 + id), Invariant(1 + (id % 12)), Invariant(id), "", "", text + text, "", "100", "", "20", "#FFFFFF", "", "justify", "2", "0", "0", "", "0", "1", "0", "0", "0", "0", "0", "0",
        });
        Directory.CreateDirectory(Path.Combine(folder, "questions"));
        Directory.CreateDirectory(Path.Combine(folder, "cours"));
        Directory.CreateDirectory(Path.Combine(folder, "media"));
        File.WriteAllText(Path.Combine(folder, "questions", "10.json"), JsonSerializer.Serialize(questions));
        File.WriteAllText(Path.Combine(folder, "cours", "2.json"), JsonSerializer.Serialize(courses));
        File.WriteAllText(Path.Combine(folder, "media", "version.txt"), "1");
    }

    private static string Invariant(int n) => n.ToString(CultureInfo.InvariantCulture);
}
