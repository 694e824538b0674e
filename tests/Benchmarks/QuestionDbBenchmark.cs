/*
 * Times the same exam draw twice over identical rows: as fixed statements on a file of the old
 * layout, and through the app's own code on a migrated copy of it. Run first sets the static app
 * state (paths, chosen family, quotas) that the later steps read, then calls ShippedDraw and one
 * Draw per bank size. CreateEarlier builds the old file, and Draw copies, migrates, times and
 * prints a row. StatsUpdate and Import work on the migrated bank of one particular size. The shell
 * is optional, and the database files live in a temporary folder that is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using App.Data;
using App.Db;
using Engine.Platform;

namespace Benchmarks;

/// <summary>
/// The question database: the r489 exam draw on generated banks of 1,000 to 1,000,000
/// questions and on the shipped bank, before (the earlier statements, a file opened per
/// statement, the earlier schema) and after (the migrated working copy), each beside the sqlite3
/// shell running the same statements on the same file; then, on 100,000 questions, the
/// statistics update of a 30-question test and the import of 10,000 rows.
/// Arguments: bank sizes to draw from (default 1000 10000 100000 1000000).
/// </summary>
public sealed class QuestionDbBenchmark : IBenchmark
{
    /// <summary>
    /// The statistics and import parts run only when this exact size is among the sizes drawn, so
    /// passing just 1000 as argument skips them.
    /// </summary>
    private const int StatsBankSize = 100_000;

    /// <summary>The schema of the question database before the draw index and the rowid-keyed statistics.</summary>
    private static readonly string[] EarlierSchema =
    [
        """
        CREATE TABLE questions_tab_bdd (
          ID INT NOT NULL PRIMARY KEY CHECK (typeof(ID) = 'integer'),
          quest1 TEXT, quest2 TEXT, A TEXT, B TEXT, C TEXT, D TEXT,
          repA INTEGER, repB INTEGER, repC INTEGER, repD INTEGER,
          img, cat INTEGER, explic TEXT,
          permis_r489 INTEGER, permis_r486 INTEGER, permis_r485 INTEGER, permis_r482 INTEGER,
          permis_aipro INTEGER, permis_aipre INTEGER, permis_aiprc INTEGER)
        """,
        "CREATE TABLE stats (ID INT NOT NULL PRIMARY KEY, pose INTEGER NOT NULL DEFAULT 0, bon INTEGER NOT NULL DEFAULT 0)",
        "CREATE INDEX questions_tab_bdd_cat ON questions_tab_bdd(cat)",
    ];

    public string Name => "questiondb";

    public string Description => "exam draw on 1k to 1M questions and the shipped bank (before/after, beside the sqlite3 shell), statistics update and import on 100,000";

    /// <summary>
    /// The set-up order matters: the family is put in the user record before the quotas and the SQL
    /// filter are computed, and both are ready before the first draw uses them.
    /// </summary>
    public void Run(string[] args)
    {
        // Sizes are plain digits: "1000" parses, while "1,000" or a word throws a FormatException
        // before anything is created.
        var sizes = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToList() : [1_000, 10_000, 100_000, 1_000_000];
        using var folder = Measure.TempFolder();
        Log.WriteToStandardError = false;
        PlatformPaths.Configure(Path.Combine(folder.Path, "data"), folder.Path);
        PlatformPaths.SetStreamingAssetsPath(Path.Combine(folder.Path, "none"));
        AppInfo.Version = "1.0.0";
        SpecificData.Init();
        PersistentDataManager.LocalCopyOfData.differentsPermis = ["r489"];
        SpecificData.FnFrequenceCategoriesQCMCACES();
        SQLConnector.CheckChoixPermisSQL();
        var quotas = SpecificData.frequenceCategoriesQCM!;

        string shipped = Path.Combine(folder.Path, "shipped");
        ContentBuild.Run(FindContent(), shipped);
        // The shell measures its start-up on an existing database, so the content has to be built
        // before this call. The result is null when sqlite3 is not installed.
        var shell = SqliteShell.Find(Path.Combine(shipped, SpecificData.baseQuestions));
        Console.WriteLine(shell == null
            ? "The sqlite3 shell is not installed: only the app's own figures follow."
            : F($"sqlite3 shell start-up taken off its figures: {shell.BaselineMs:F1} ms"));

        Console.WriteLine();
        Console.WriteLine("r489 exam draw (23 statements, 30 rows), medians in ms. Before: the earlier DISTINCT statements, the file opened for each,");
        Console.WriteLine("on the earlier schema. After: PopulateQCM on the migrated working copy. Shell: the same statements on the same file.");
        Console.WriteLine(F($"{"bank",12} {"migration",10} {"before",9} {"shell",8} {"after",8} {"shell",8} {"after/before",13} {"after/shell",12}  goal"));
        ShippedDraw(quotas, shell, Path.Combine(shipped, SpecificData.baseQuestions), folder.Path);
        foreach (int size in sizes)
        {
            string earlier = Path.Combine(folder.Path, "earlier.db");
            CreateEarlier(earlier, "generated", size);
            // PopulateQCM takes no path, so the migrated bank must lie in the persistent data
            // folder under the app's own file name.
            string working = Path.Combine(PlatformPaths.PersistentDataPath, SpecificData.baseQuestions);
            Draw(quotas, shell, earlier, working, F($"{size:N0}"), goalMs: 100);
            if (size == StatsBankSize)
            {
                // The statistics file is rebuilt with one zeroed row for each ID from 1 to size,
                // the same IDs as the generated questions. An UPDATE for an ID without a row would
                // change nothing and make the timing meaningless.
                string stats = Path.Combine(PlatformPaths.PersistentDataPath, SQLConnector.StatsDatabase);
                File.Delete(stats);
                DatabaseSchema.Create(stats, DatabaseSchema.Stats);
                Sql(SQLConnector.StatsDatabase, "INSERT INTO stats SELECT ID, 0, 0 FROM (WITH RECURSIVE n(ID) AS (SELECT 1 UNION ALL SELECT ID + 1 FROM n WHERE ID < " + size + ") SELECT ID FROM n)");
                // The update is timed before the import, which adds tens of thousands of rows to
                // the same bank and would change what the update's own draw reads.
                StatsUpdate(quotas, shell, working, stats);
                Import(shell, working, new Random(12));
            }

            File.Delete(earlier);
            File.Delete(working);
        }
    }

    /// <summary>A file of the earlier schema holding the rows of <paramref name="source"/> ("generated": <paramref name="size"/> generated questions, else the question database at that path).</summary>
    internal static void CreateEarlier(string path, string source, int size)
    {
        // An existing file would make the CREATE TABLE statements fail. Deleting a file that is
        // not there does no harm.
        File.Delete(path);
        SqlFile.Run(path, EarlierSchema);
        if (source == "generated")
        {
            // About 570 bytes a question, as the shipped rows; 28 categories; r489 on half of them,
            // each other family on a third.
            string family = "(abs(random()) % 3 = 0)";
            // The insert names no columns, so its 21 values must follow the order of
            // EarlierSchema. Category is 1 + x % 28: question 27 gets 28 and question 28 gets 1.
            // The family expression is repeated as text, so each flag draws its own random number.
            // Statistics get pose 0 to 5 and bon 0 to 2. The statements share one connection,
            // which lets BEGIN and COMMIT enclose both inserts.
            SqlFile.Run(
                path,
                "BEGIN",
                "WITH RECURSIVE n(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM n WHERE x < " + size + ") "
                + "INSERT INTO questions_tab_bdd SELECT x, 'Question générée numéro ' || x || ' : que doit faire le conducteur dans la situation ' || (1 + x % 28) || ' ? ' || hex(randomblob(40)), NULL, "
                + "'Réponse A, la bonne ' || hex(randomblob(16)), 'Réponse B, plausible ' || hex(randomblob(16)), 'Réponse C ' || hex(randomblob(16)), NULL, 1, 0, 0, 0, 0, 1 + x % 28, "
                + "'Explication de la règle appliquée, sur une ou deux phrases pour rester lisible. ' || hex(randomblob(60)), "
                + "abs(random()) % 2, " + string.Join(", ", Enumerable.Repeat(family, 6)) + " FROM n",
                "INSERT INTO stats SELECT ID, abs(random()) % 6, abs(random()) % 3 FROM questions_tab_bdd",
                "COMMIT");
        }
        else
        {
            // Quotes in the path are doubled because it stands inside an SQL literal: l'app
            // becomes l''app. SELECT * copies by position, so the source tables need the same
            // columns in the same order as EarlierSchema.
            SqlFile.Run(path, "ATTACH '" + source.Replace("'", "''", StringComparison.Ordinal) + "' AS s", "INSERT INTO questions_tab_bdd SELECT * FROM s.questions_tab_bdd", "INSERT INTO stats SELECT * FROM s.stats");
        }
    }

    /// <summary>
    /// Draws on the shipped questions put back into the old layout. The size of 0 is ignored
    /// because the source is a path, and the goal is 10 ms where the generated banks have 100.
    /// </summary>
    private static void ShippedDraw(List<int> quotas, SqliteShell? shell, string shippedFile, string root)
    {
        string earlier = Path.Combine(root, "earlier.db");
        CreateEarlier(earlier, shippedFile, 0);
        string working = Path.Combine(PlatformPaths.PersistentDataPath, SpecificData.baseQuestions);
        Draw(quotas, shell, earlier, working, "shipped", goalMs: 10);
        File.Delete(earlier);
        File.Delete(working);
    }

    /// <summary>
    /// Prints one row of the table. The working file starts as a copy of the earlier one, so both
    /// sets of statements choose among the same questions and differ only in layout and SQL.
    /// </summary>
    private static void Draw(List<int> quotas, SqliteShell? shell, string earlier, string working, string bank, double goalMs)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(working)!);
        File.Copy(earlier, working, overwrite: true);
        // The migration is timed once, not as a median, since it changes the file and a second run
        // would no longer start from the old layout.
        long start = Stopwatch.GetTimestamp();
        WorkingCopyMigration.Migrate(working);
        double migration = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        var before = EarlierStatements(quotas);
        // The index in quotas is the category number and index 0 is skipped: with 5 entries,
        // Range(1, 4) gives categories 1 to 4. These statements are for the shell only, as the
        // app's figure comes from PopulateQCM.
        var after = Enumerable.Range(1, quotas.Count - 1).Where(c => quotas[c] > 0).Select(c => SQLConnector.DrawQuery(c, quotas[c])).ToList();
        // The choice rests on the label, which F formats with commas: "1,000,000" gets 5 runs, but
        // "2,000,000" gets 31. Both counts are odd, so the shell's median is the true middle
        // value.
        int runs = bank.StartsWith("1,000,000", StringComparison.Ordinal) ? 5 : 31;
        double beforeMs = Measure.MedianMs(
            () =>
            {
                foreach (string statement in before)
                {
                    SqliteDatabase.ForNewFile(earlier).ExecuteQuery(statement);
                }
            },
            runs,
            warmup: 1);
        double afterMs = Measure.MedianMs(() => SQLConnector.PopulateQCM(quotas), runs);
        // Checks the result of the last timed draw. A bank too small to fill the quotas, such as
        // one of 10 questions, stops the benchmark here instead of printing a time for an
        // incomplete draw.
        if (MutualData.currentDataTable is not { Rows.Count: 30 })
        {
            throw new InvalidOperationException("The draw did not give 30 rows.");
        }

        // Without a shell the figure is NaN, which carries through the ratio, so the row still
        // prints. The scripts are joined by line breaks alone because each statement is expected
        // to bring its own semicolon.
        double shellBefore = shell?.MedianMs(earlier, string.Join("\n", before), runs) ?? double.NaN;
        double shellAfter = shell?.MedianMs(working, string.Join("\n", after), runs) ?? double.NaN;
        Console.WriteLine(F($"{bank,12} {migration,10:F1} {beforeMs,9:F2} {shellBefore,8:F2} {afterMs,8:F2} {shellAfter,8:F2} {afterMs / beforeMs,13:F3} {afterMs / shellAfter,12:F2}  after < {goalMs} ms {(afterMs < goalMs ? "OK" : "MISSED")}, within 1.5x of the shell {(afterMs <= 1.5 * shellAfter ? "OK" : "MISSED")}"));
    }

    /// <summary>
    /// Builds one statement per category with a quota above zero. SQLConnector.choixPermisSQL is
    /// inserted with no space on either side, so it must carry its own, and it must be set before
    /// this is called.
    /// </summary>
    private static List<string> EarlierStatements(List<int> quotas)
    {
        var statements = new List<string>();
        for (int c = 1; c < quotas.Count; c++)
        {
            if (quotas[c] > 0)
            {
                statements.Add("SELECT DISTINCT * FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.[ID]=stats.[ID] WHERE " + " cat=" + c + SQLConnector.choixPermisSQL + "ORDER BY stats.[pose], stats.[bon], random() LIMIT " + quotas[c] + ";");
            }
        }

        return statements;
    }

    /// <summary>
    /// Compares the two ways of recording one finished test. The draw comes first because it fills
    /// MutualData.currentDataTable, which is then marked as answered: the last asked index becomes
    /// 29 for 30 rows, and each row gets a random right or wrong result.
    /// </summary>
    private static void StatsUpdate(List<int> quotas, SqliteShell? shell, string questions, string stats)
    {
        SQLConnector.PopulateQCM(quotas);
        var table = MutualData.currentDataTable!;
        MutualData.lastAskedQuestion = table.Rows.Count - 1;
        foreach (var row in table.Rows)
        {
            row["ReponseCorrecte"] = Random.Shared.Next(2) == 1;
        }

        // The same results written as SQL: a right answer to question 12 gives "bon=bon + 1,
        // pose=pose + 1 WHERE ID=12", a wrong one "bon=bon + 0". Repeated runs raise the counters
        // but touch the same rows, so the work stays equal.
        var updates = table.Rows.Select(r => F($"UPDATE stats SET bon=bon + {((bool)r["ReponseCorrecte"]! ? 1 : 0)}, pose=pose + 1 WHERE ID={r["ID"]}")).ToList();

        // Before: each update its own open, statement, commit and close, the two files in turn.
        double before = Measure.MedianMs(
            () =>
            {
                foreach (string update in updates)
                {
                    new SqliteDatabase(SpecificData.baseQuestions).ExecuteNonQuery(update);
                    new SqliteDatabase(SQLConnector.StatsDatabase).ExecuteNonQuery(update);
                }
            },
            runs: 11,
            warmup: 1);
        double after = Measure.MedianMs(SQLConnector.FnUpdateStats, runs: 11, warmup: 1);
        string script = string.Join(";\n", updates) + ";";
        Console.WriteLine();
        Console.WriteLine($"Statistics update of a {table.Rows.Count}-question test ({2 * table.Rows.Count} updates over two files), medians:");
        Console.WriteLine(F($"  before, a commit per update: {before:F2} ms"));
        Console.WriteLine(Measure.Report("  FnUpdateStats, one transaction per file", after, 100) + F($"   ratio after/before {after / before:F3}"));
        if (shell != null)
        {
            // The shell opens one database per process, so the figure for both files is the sum of
            // two medians.
            double same = shell.MedianMs(questions, script, runs: 7) + shell.MedianMs(stats, script, runs: 7);
            double oneTransaction = shell.MedianMs(questions, "BEGIN;\n" + script + "\nCOMMIT;", runs: 7) + shell.MedianMs(stats, "BEGIN;\n" + script + "\nCOMMIT;", runs: 7);
            // Shell times have the start-up taken off and can come out at zero or below. The floor
            // of 0.001 keeps the ratio finite and positive.
            Console.WriteLine(F($"  sqlite3 shell, a commit per update: {same:F2} ms; one transaction per file: {oneTransaction:F2} ms; ratio app/shell {after / Math.Max(oneTransaction, 0.001):F2}"));
        }
    }

    private static void Import(SqliteShell? shell, string questions, Random random)
    {
        // IDs start above those of the generated bank and move on by 10,000 per run, so each run
        // inserts instead of replacing. One warm-up and five runs end at 1,060,000, well below the
        // shell's rows from 5,000,001. Building the rows is part of the timed action.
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
                // Values pass through SQLConnector.StoredValue and are then written as SQL
                // literals: null as NULL, an int as digits, text in quotes with inner quotes
                // doubled. GetString requires JSON strings, which is why Rows writes even numbers
                // as text.
                var values = row.EnumerateArray().Select((v, i) => SQLConnector.StoredValue("QCM", "c" + i, v.GetString()) switch
                {
                    null => "NULL",
                    int n => n.ToString(CultureInfo.InvariantCulture),
                    var text => "'" + ((string)text).Replace("'", "''", StringComparison.Ordinal) + "'",
                });
                sql.Append("INSERT OR REPLACE INTO questions_tab_bdd VALUES (").AppendJoin(", ", values).Append(");\n");
            }

            sql.Append("COMMIT;\n");
            // The delete runs before each timed pair and outside the clock. Without it, the second
            // run would replace the rows of the first instead of inserting new ones.
            double same = shell.MedianMs(questions, sql.ToString(), runs: 5, before: () => Sql(SpecificData.baseQuestions, "DELETE FROM questions_tab_bdd WHERE ID >= 5000001"));
            Console.WriteLine(F($"  sqlite3 shell, the same inserts in one transaction: {same:F1} ms; ratio app/shell {import / Math.Max(same, 0.001):F2}"));
        }
    }

    /// <summary>
    /// Makes rows as JSON arrays of strings: 14 fixed values, then one flag per entry of
    /// Permis.All, in the column order of the questions table. ID 1,000,001 leaves 9 when divided
    /// by 28, so its category is 10.
    /// </summary>
    private static List<JsonElement> Rows(int firstId, int count, Random random)
    {
        var rows = new List<string[]>(count);
        for (int i = 0; i < count; i++)
        {
            int id = firstId + i;
            int cat = 1 + (id % 28);
            var families = Permis.All.Select(_ => random.Next(3) == 0 ? "1" : "0").ToArray();
            // The first flag is drawn again at one in two, matching the generated bank, where the
            // first family is twice as likely as in a one-in-four split and the others stay at one
            // in three.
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

    /// <summary>
    /// Climbs from the folder of the running program until it meets the solution file, and returns
    /// the content folder beside it without checking that it exists. Passing the root without a
    /// match throws.
    /// </summary>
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

    /// <summary>
    /// Formats with the invariant culture, so 0.5 keeps its point and 1000 prints as "1,000" under
    /// N0 on any machine. The bank labels tested in Draw and the generated SQL depend on this.
    /// </summary>
    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
