using System.Diagnostics;
using System.Globalization;
using App.Data;
using App.Db;
using Engine.Platform;
using Engine.Storage;

namespace Benchmarks;

/// <summary>
/// Fault injection: a child process saves the record, a preference and the statistics of a test
/// round after round, and is killed at random moments; after each kill everything must reload
/// whole (no file kept aside as damaged, every value from the last round or the one before, the
/// counts of a round all there or all absent). Prints kills / losses.
/// </summary>
public sealed class KillBenchmark : IBenchmark
{
    private const int Questions = 30;

    /// <summary>Rounds the statistics mirror is behind the question database after the last check.</summary>
    private static int MirrorBehind { get; set; }

    public string Name => "kills";

    public string Description => "kill a process saving the record, the preferences and a statistics update 200 times at random moments; kills / losses (goal: 0 losses)";

    public void Run(string[] args)
    {
        if (args is ["child", var childFolder, var childShipped])
        {
            Child(childFolder, childShipped);
            return;
        }

        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        using var folder = Measure.TempFolder();
        using var shippedRoot = Measure.TempFolder();
        Log.WriteToStandardError = false;

        // The shipped databases, built from the content as the app's build does.
        string shipped = Path.Combine(shippedRoot.Path, "StreamingAssets");
        App.Db.ContentBuild.Run(Path.Combine(RepositoryRoot(), "content"), shipped);
        string data = Path.Combine(folder.Path, "data");
        var random = new Random(18);
        int losses = 0;
        int last = 0;
        for (int kill = 1; kill <= kills; kill++)
        {
            last = KillOnce(data, shippedRoot.Path, random, last);
            string? loss = Check(data, shippedRoot.Path, last);
            if (loss != null)
            {
                losses++;
                Console.WriteLine($"kill {kill}: {loss}");
                return;
            }

            if (kill % 50 == 0)
            {
                Console.WriteLine($"{kill} kills, {losses} losses, round {last}");
            }
        }

        Console.WriteLine($"kills / losses: {kills} / {losses} (goal: 0 losses)");
        Console.WriteLine($"statistics mirror behind the question database by {MirrorBehind} test(s) (kills between its two commits)");
    }

    /// <summary>Runs the child until it has completed a few rounds, kills it at a random moment, returns the last round it completed.</summary>
    private static int KillOnce(string folder, string shipped, Random random, int last)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            start.ArgumentList.Add(typeof(KillBenchmark).Assembly.Location);
        }

        foreach (string arg in new[] { "kills", "child", folder, shipped })
        {
            start.ArgumentList.Add(arg);
        }

        using var child = Process.Start(start)!;
        int rounds = random.Next(1, 4);
        int completed = last;
        while (rounds-- > 0)
        {
            string line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The saving process ended by itself (exit code " + (child.WaitForExit(5000) ? child.ExitCode : -1) + ").");
            completed = int.Parse(line, CultureInfo.InvariantCulture);
        }

        // Somewhere inside the next round: the save, the preference or the statistics.
        Thread.Sleep(random.Next(0, 25));
        child.Kill();
        child.WaitForExit();
        foreach (string rest in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            completed = int.Parse(rest, CultureInfo.InvariantCulture);
        }

        return completed;
    }

    /// <summary>What was lost, or none: the files reload whole and hold round <paramref name="last"/> or the one after.</summary>
    private static string? Check(string folder, string shipped, int last)
    {
        Configure(folder, shipped);
        PersistentDataManager.Forget();
        WorkingCopyCheck.Forget();
        var record = PersistentDataManager.LocalCopyOfData;
        int round = record.compteurEtoiles;
        if (round < last || round > last + 1 || record.pseudo != "round " + round || !record.stats1.SequenceEqual(Enumerable.Repeat(round, 20)))
        {
            return $"record of round {round} ('{record.pseudo}') after round {last}";
        }

        int preference = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName)).GetInt("round", -1);
        if (preference < last || preference > last + 1)
        {
            return $"preference of round {preference} after round {last}";
        }

        var questions = Counts(SpecificData.baseQuestions);
        if (questions.Count != 1 || questions[0] < last || questions[0] > last + 1)
        {
            return $"question database: counts {string.Join(",", questions)} after round {last}";
        }

        // The mirror is its own transaction, committed after the question database's: a kill between
        // the two leaves it a round behind for good, whole but behind (counted, not a loss of the user's).
        var mirror = Counts(SQLConnector.StatsDatabase);
        if (mirror.Count != 1 || mirror[0] > questions[0])
        {
            return $"statistics mirror: counts {string.Join(",", mirror)} beside {questions[0]}";
        }

        MirrorBehind = questions[0] - mirror[0];

        var aside = Directory.GetFiles(folder, "*.unreadable-*").Concat(Directory.GetFiles(folder, "*.damaged-*")).ToList();
        return aside.Count > 0 ? "kept aside as damaged: " + string.Join(", ", aside.Select(Path.GetFileName)) : null;
    }

    /// <summary>The distinct "asked" counts of the test's questions in a file (one value when every round was whole).</summary>
    private static List<int> Counts(string file) =>
        new SqliteDatabase(file).ExecuteQuery("SELECT pose FROM stats WHERE ID IN (SELECT ID FROM stats ORDER BY ID LIMIT " + Questions + ")")!.Rows
            .Select(r => Convert.ToInt32(r["pose"], CultureInfo.InvariantCulture)).Distinct().ToList();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Caces.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Run the benchmark from the repository's build output.");
    }

    /// <summary>The child: round after round, the record, a preference and the counts of a 30-question test, then the round's number.</summary>
    private static void Child(string folder, string shipped)
    {
        Log.WriteToStandardError = false;
        Configure(folder, shipped);
        var record = PersistentDataManager.LocalCopyOfData;
        var preferences = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName));
        var first = new SqliteDatabase(SpecificData.baseQuestions).ExecuteQuery("SELECT ID, pose FROM stats ORDER BY ID LIMIT " + Questions)!;
        var table = new DataTable();
        table.Columns.AddRange(["ID", "ReponseCorrecte"]);
        foreach (var row in first.Rows)
        {
            table.AddRow([row["ID"], true]);
        }

        MutualData.currentDataTable = table;
        MutualData.lastAskedQuestion = Questions - 1;
        for (int round = Convert.ToInt32(first[0]["pose"], CultureInfo.InvariantCulture) + 1; ; round++)
        {
            record.compteurEtoiles = round;
            record.pseudo = "round " + round;
            record.stats1 = [.. Enumerable.Repeat(round, 20)];
            PersistentDataManager.SaveData();
            preferences.SetInt("round", round);
            SQLConnector.FnUpdateStats();
            Console.Out.WriteLine(round);
            Console.Out.Flush();
        }
    }

    private static void Configure(string folder, string shipped)
    {
        PlatformPaths.Configure(folder, shipped);
        AppInfo.Version = "1.0.0";
        SpecificData.Init();
    }
}
