using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using App.Data;
using App.Db;
using Engine.Platform;

namespace Benchmarks;

/// <summary>
/// The question database on a generated bank of 100,000 questions over 28 categories: the
/// r489 exam draw, the statistics update of a 30-question test and the import of 10,000
/// rows, each beside the same SQL run by the sqlite3 shell; then the draw on the shipped bank.
/// </summary>
public sealed class QuestionDbBenchmark : IBenchmark
{
    private const int BankSize = 100_000;

    public string Name => "questiondb";

    public string Description => "question draw, statistics update and import on 100,000 questions, beside the sqlite3 shell";

    public void Run(string[] args)
    {
        using var folder = Measure.TempFolder();
        Log.WriteToStandardError = false;
        PlatformPaths.Configure(Path.Combine(folder.Path, "data"), folder.Path);
        PlatformPaths.SetStreamingAssetsPath(Path.Combine(folder.Path, "none"));
        AppInfo.Version = "1.0.0";
        SpecificData.Init();
        string questions = Path.Combine(PlatformPaths.PersistentDataPath, SpecificData.baseQuestions);
        string stats = Path.Combine(PlatformPaths.PersistentDataPath, SQLConnector.StatsDatabase);
        DatabaseSchema.Create(questions, DatabaseSchema.Questions);
        DatabaseSchema.Create(stats, DatabaseSchema.Stats);

        var random = new Random(12);
        long start = Stopwatch.GetTimestamp();
        for (int first = 1; first <= BankSize; first += 10_000)
        {
            SQLConnector.FnUpdateData(Rows(first, 10_000, random), "QCM");
        }

        Console.WriteLine($"Generated bank: {BankSize:N0} questions imported in {Stopwatch.GetElapsedTime(start).TotalSeconds:F1} s");
        Sql(SpecificData.baseQuestions, "UPDATE stats SET pose = abs(random()) % 6, bon = abs(random()) % 3");
        Sql(SQLConnector.StatsDatabase, "INSERT INTO stats SELECT x, 0, 0 FROM (WITH RECURSIVE n(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM n WHERE x < " + BankSize + ") SELECT x FROM n)");

        var shell = SqliteShell.Find(questions);
        if (shell == null)
        {
            Console.WriteLine("The sqlite3 shell is not installed: only the app's own figures follow.");
        }
        else
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sqlite3 shell start-up taken off its figures: {shell.BaselineMs:F1} ms"));
        }

        PersistentDataManager.LocalCopyOfData.differentsPermis = ["r489"];
        SpecificData.FnFrequenceCategoriesQCMCACES();
        SQLConnector.CheckChoixPermisSQL();
        var quotas = SpecificData.frequenceCategoriesQCM!;
        Draw(quotas, shell, questions, "generated bank", goalMs: 100);
        StatsUpdate(quotas, shell, questions, stats);
        Import(shell, questions, random);
        ShippedBank(quotas, shell, folder.Path);
    }

    private static void Draw(List<int> quotas, SqliteShell? shell, string questions, string bank, double goalMs)
    {
        var statements = DrawStatements(quotas, distinct: true);
        double draw = Measure.MedianMs(() => SQLConnector.PopulateQCM(quotas), runs: 21);
        Console.WriteLine();
        Console.WriteLine($"r489 exam draw ({statements.Count} statements, {MutualData.currentDataTable!.Rows.Count} rows), {bank}:");
        Console.WriteLine(Measure.Report("  PopulateQCM (open/close per statement)", draw, goalMs));
        double openClose = Measure.MedianMs(() => new SqliteDatabase(SpecificData.baseQuestions).ExecuteQuery("SELECT ID FROM stats WHERE ID=0"), runs: 51) * statements.Count;
        Console.WriteLine(F($"  of which opening the file, reading its schema and closing it {statements.Count} times: {openClose:F2} ms"));
        if (shell != null)
        {
            double same = shell.MedianMs(questions, string.Join("\n", statements), runs: 11);
            double noDistinct = shell.MedianMs(questions, string.Join("\n", DrawStatements(quotas, distinct: false)), runs: 11);
            Console.WriteLine(F($"  sqlite3 shell, same statements on one connection: {same:F2} ms; ratio app/shell {draw / Math.Max(same, 0.001):F2} (goal within 1.5)"));
            Console.WriteLine(F($"  sqlite3 shell, the same without DISTINCT: {noDistinct:F2} ms"));
        }
    }

    private static void StatsUpdate(List<int> quotas, SqliteShell? shell, string questions, string stats)
    {
        SQLConnector.PopulateQCM(quotas);
        var table = MutualData.currentDataTable!;
        MutualData.lastAskedQuestion = table.Rows.Count - 1;
        foreach (var row in table.Rows)
        {
            row["ReponseCorrecte"] = Random.Shared.Next(2) == 1;
        }

        double update = Measure.MedianMs(SQLConnector.FnUpdateStats, runs: 11, warmup: 1);
        var updates = table.Rows.Select(r => F($"UPDATE stats SET bon=bon + {((bool)r["ReponseCorrecte"]! ? 1 : 0)}, pose=pose + 1 WHERE ID={r["ID"]};")).ToList();
        string script = string.Join("\n", updates);
        Console.WriteLine();
        Console.WriteLine($"FnUpdateStats for {table.Rows.Count} rows ({2 * table.Rows.Count} updates, one transaction per file):");
        Console.WriteLine(Measure.Report("  FnUpdateStats", update, 100));
        if (shell != null)
        {
            double same = shell.MedianMs(questions, script, runs: 7) + shell.MedianMs(stats, script, runs: 7);
            double unsynced = shell.MedianMs(questions, "PRAGMA synchronous=OFF;\n" + script, runs: 7) + shell.MedianMs(stats, "PRAGMA synchronous=OFF;\n" + script, runs: 7);
            double oneTransaction = shell.MedianMs(questions, "BEGIN;\n" + script + "\nCOMMIT;", runs: 7) + shell.MedianMs(stats, "BEGIN;\n" + script + "\nCOMMIT;", runs: 7);
            Console.WriteLine(F($"  sqlite3 shell, same updates, one commit each: {same:F2} ms; ratio app/shell {update / Math.Max(same, 0.001):F2}"));
            Console.WriteLine(F($"  sqlite3 shell, without flushing to disk (synchronous=OFF): {unsynced:F2} ms"));
            Console.WriteLine(F($"  sqlite3 shell, one transaction per file: {oneTransaction:F2} ms"));
        }
    }

    private static void Import(SqliteShell? shell, string questions, Random random)
    {
        int next = 1_000_001;
        double import = Measure.MedianMs(
            () =>
            {
                SQLConnector.FnUpdateData(Rows(next, 10_000, random), "QCM");
                next += 10_000;
            },
            runs: 5,
            warmup: 1);
        Console.WriteLine();
        Console.WriteLine("Import of 10,000 question rows (new IDs, one transaction):");
        Console.WriteLine(Measure.Report("  FnUpdateData", import, 2000));
        if (shell != null)
        {
            var sql = new StringBuilder("BEGIN;\n");
            foreach (var row in Rows(5_000_001, 10_000, random))
            {
                var values = row.EnumerateArray().Select((v, i) => SQLConnector.StoredValue("QCM", "c" + i, v.GetString()) switch
                {
                    null => "NULL",
                    int n => n.ToString(CultureInfo.InvariantCulture),
                    var text => "'" + ((string)text).Replace("'", "''", StringComparison.Ordinal) + "'",
                });
                sql.Append("INSERT OR REPLACE INTO questions_tab_bdd VALUES (").AppendJoin(", ", values).Append(");\n");
            }

            sql.Append("COMMIT;\n");
            double same = shell.MedianMs(questions, sql.ToString(), runs: 5, before: () => Sql(SpecificData.baseQuestions, "DELETE FROM questions_tab_bdd WHERE ID >= 5000001"));
            Console.WriteLine(F($"  sqlite3 shell, the same inserts in one transaction: {same:F1} ms; ratio app/shell {import / Math.Max(same, 0.001):F2}"));
        }
    }

    private static void ShippedBank(List<int> quotas, SqliteShell? shell, string root)
    {
        string content = FindContent();
        string shipped = Path.Combine(root, "shipped");
        ContentBuild.Run(content, shipped);
        PlatformPaths.Configure(Path.Combine(root, "data-shipped"));
        PlatformPaths.SetStreamingAssetsPath(shipped);
        Draw(quotas, shell, Path.Combine(shipped, SpecificData.baseQuestions), "shipped bank", goalMs: 10);
    }

    private static List<string> DrawStatements(List<int> quotas, bool distinct)
    {
        var statements = new List<string>();
        for (int c = 1; c < quotas.Count; c++)
        {
            if (quotas[c] > 0)
            {
                statements.Add("SELECT " + (distinct ? "DISTINCT " : "") + "* FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.[ID]=stats.[ID] WHERE " + " cat=" + c + SQLConnector.choixPermisSQL + "ORDER BY stats.[pose], stats.[bon], random() LIMIT " + quotas[c] + ";");
            }
        }

        return statements;
    }

    private static List<JsonElement> Rows(int firstId, int count, Random random)
    {
        var rows = new List<string[]>(count);
        for (int i = 0; i < count; i++)
        {
            int id = firstId + i;
            int cat = 1 + (id % 28);
            var families = Permis.All.Select(_ => random.Next(3) == 0 ? "1" : "0").ToArray();
            families[0] = random.Next(2) == 0 ? "1" : "0";
            rows.Add(
            [
                F($"{id}"), F($"Question générée numéro {id} : que doit faire le conducteur dans la situation {cat} ?"), "",
                "Réponse A, la bonne", "Réponse B, plausible", "Réponse C", "", "1", "0", "0", "0", "0", F($"{cat}"),
                "Explication de la règle appliquée, sur une ou deux phrases pour rester lisible.", .. families,
            ]);
        }

        return [.. JsonSerializer.SerializeToElement(rows).EnumerateArray()];
    }

    private static void Sql(string database, string sql) => new SqliteDatabase(database).ExecuteNonQuery(sql);

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Caces.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
