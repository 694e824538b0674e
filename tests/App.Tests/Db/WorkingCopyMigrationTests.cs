/*
 * Checks that working copies with the earlier schema are brought to the current one without losing
 * questions or counts, and that the draw gives the same rows on both. EarlierWorkingCopies writes
 * the old files directly, since opening them through SqliteDatabase by name would migrate them.
 * For the same reason the tests inspect files through ForNewFile, which leaves the schema alone.
 * Migration is then set off by a first normal open or by calling WorkingCopyMigration.Migrate.
 */
using App.Data;
using App.Db;
using Engine.Platform;

namespace App.Tests.Db;

public sealed class WorkingCopyMigrationTests : IDisposable
{
    /// <summary>The question database as earlier versions shipped it (user_version 0).</summary>
    private static readonly string[] EarlierQuestions =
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
        EarlierStats,
        "CREATE INDEX questions_tab_bdd_cat ON questions_tab_bdd(cat)",
        """
        CREATE TRIGGER questions_tab_bdd_stats AFTER INSERT ON questions_tab_bdd
        BEGIN
          INSERT INTO stats(ID, pose, bon) SELECT NEW.ID, 0, 0 WHERE NOT EXISTS (SELECT 1 FROM stats WHERE ID = NEW.ID);
        END
        """,
    ];

    /// <summary>
    /// In SQLite a key declared INT, unlike INTEGER, is not the rowid but a separate index, and
    /// that is what the migration changes. Both the question file and the mirror use this
    /// definition.
    /// </summary>
    private const string EarlierStats = "CREATE TABLE stats (ID INT NOT NULL PRIMARY KEY, pose INTEGER NOT NULL DEFAULT 0, bon INTEGER NOT NULL DEFAULT 0)";

    /// <summary>
    /// Stands in for random() so that ties fall in a repeatable order. ID 1 gives 7919 % 1009 = 856
    /// and ID 2 gives 703, so 2 comes before 1. As 1009 is prime, IDs below it never share a value.
    /// </summary>
    private const string FixedTieBreak = "((questions_tab_bdd.[ID] * 7919) % 1009)";

    private readonly TestFolder folder = new();

    public WorkingCopyMigrationTests()
    {
        SpecificData.Init();
        SQLConnector.choixPermisSQL = " ";
    }

    private static string QuestionsFile => Path.Combine(PlatformPaths.PersistentDataPath, SpecificData.baseQuestions);

    private static string StatsFile => Path.Combine(PlatformPaths.PersistentDataPath, SQLConnector.StatsDatabase);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void An_earlier_working_copy_is_migrated_at_its_first_open_keeping_every_count_and_only_once()
    {
        EarlierWorkingCopies(questions: 400);
        // The snapshots are taken before anything opens the files by name; later they would
        // already show the migrated state.
        var questionsBefore = Rows(QuestionsFile, "SELECT * FROM questions_tab_bdd ORDER BY ID");
        var statsBefore = Rows(QuestionsFile, "SELECT ID, pose, bon FROM stats ORDER BY ID");
        var mirrorBefore = Rows(StatsFile, "SELECT ID, pose, bon FROM stats ORDER BY ID");
        int askedTwiceBefore = SqliteDatabase.ForNewFile(QuestionsFile).ExecuteQuery("SELECT COUNT(DISTINCT ID) AS n FROM stats WHERE pose>1")![0]["n"] is int n ? n : -1;

        // The app's first open of each file is what migrates it.
        using (var log = Log.Capture())
        {
            // The count opens the question file and the next line opens the mirror, so two log
            // lines are expected, one per file.
            Assert.Equal(askedTwiceBefore, SQLConnector.GetNbQuestPosees());
            _ = new SqliteDatabase(SQLConnector.StatsDatabase);
            Assert.Equal(2, log.Lines.Count(l => l.Contains("brought to schema", StringComparison.Ordinal)));
        }

        Assert.Equal(questionsBefore, Rows(QuestionsFile, "SELECT * FROM questions_tab_bdd ORDER BY ID"));
        Assert.Equal(statsBefore, Rows(QuestionsFile, "SELECT ID, pose, bon FROM stats ORDER BY ID"));
        Assert.Equal(mirrorBefore, Rows(StatsFile, "SELECT ID, pose, bon FROM stats ORDER BY ID"));
        foreach (string file in new[] { QuestionsFile, StatsFile })
        {
            Assert.Equal(WorkingCopyMigration.CurrentVersion, Scalar(file, "PRAGMA user_version"));

            // The key is the rowid itself: a lookup by ID is one seek.
            Assert.Equal("INTEGER", Scalar(file, "SELECT type FROM pragma_table_info('stats') WHERE name='ID' AND pk=1"));
            Assert.Equal(0, Scalar(file, "SELECT COUNT(*) FROM stats WHERE rowid <> ID"));
        }

        // The index starts with the category, which the draw fixes to one value, followed by the
        // family flags its filter tests and the ID that leads to the statistics row.
        Assert.Equal(
            ["cat", "permis_r489", "permis_r486", "permis_r485", "permis_r482", "permis_aipro", "permis_aipre", "permis_aiprc", "ID"],
            Rows(QuestionsFile, "SELECT name FROM pragma_index_info('questions_tab_bdd_draw') ORDER BY seqno").Select(r => (string?)r[0]));
        Assert.Empty(Rows(QuestionsFile, "SELECT name FROM sqlite_master WHERE name='questions_tab_bdd_cat'"));

        // A question imported after the migration still gets its statistics row.
        QuestionBank.Add([QuestionBank.Question(5000, 3, "r489")]);
        // The import writes no counts to the question file, so this row shows that the insert
        // trigger survived the rebuild of the stats table.
        Assert.Equal((0, 0), QuestionBank.Stats(QuestionsFile, 5000));

        // A second open, even in a later run, changes nothing.
        long changes = TestDatabases.ChangeCounter(QuestionsFile);
        // False means there was nothing to do, and the unchanged counter confirms that no write
        // was committed either.
        Assert.False(WorkingCopyMigration.Migrate(QuestionsFile));
        Assert.False(WorkingCopyMigration.Migrate(StatsFile));
        Assert.Equal(changes, TestDatabases.ChangeCounter(QuestionsFile));
    }

    [Fact]
    public void A_working_copy_that_cannot_be_migrated_is_used_as_it_is_and_keeps_its_counts()
    {
        EarlierWorkingCopies(questions: 60);

        // An INT key accepts a text that the rowid refuses: the rebuild fails half-way.
        TestDatabases.Run(QuestionsFile, "INSERT INTO stats VALUES ('orphelin', 4, 1)");
        var statsBefore = Rows(QuestionsFile, "SELECT ID, pose, bon FROM stats ORDER BY ID");

        using var log = Log.Capture();
        // With 60 questions, category 3 holds the seven IDs whose remainder by 9 is 2, from 2 to
        // 56, so a quota of 5 can be met in full. The draw must work on the old schema.
        SQLConnector.PopulateQCM([0, 0, 0, 5]);

        Assert.Equal(5, MutualData.currentDataTable!.Rows.Count);
        Assert.Contains(log.Lines, l => l.Contains("kept its earlier schema", StringComparison.Ordinal));
        // Version 0, the unchanged counts and the old index together show that the failed
        // migration was undone as a whole, not left half applied.
        Assert.Equal(0, Scalar(QuestionsFile, "PRAGMA user_version"));
        Assert.Equal(statsBefore, Rows(QuestionsFile, "SELECT ID, pose, bon FROM stats ORDER BY ID"));
        Assert.Equal(1, Scalar(QuestionsFile, "SELECT COUNT(*) FROM sqlite_master WHERE name='questions_tab_bdd_cat'"));
    }

    /// <summary>
    /// No filter, one family and two families. The closing space of each is needed, because the
    /// statement built in the test puts ORDER BY straight after it.
    /// </summary>
    public static TheoryData<string> Filters => new() { " ", " AND (permis_r489=1) ", " AND (permis_r489=1 OR permis_aipro=1) " };

    [Theory]
    [MemberData(nameof(Filters))]
    public void The_draw_gives_the_rows_of_the_earlier_statement_in_its_order_on_both_schemas(string filter)
    {
        EarlierWorkingCopies(questions: 600);
        string earlier = Path.Combine(folder.Root, "earlier.db");
        // The copy has to be taken before the migration, as it supplies the reference rows and the
        // old-schema side of the comparison.
        File.Copy(QuestionsFile, earlier);
        Assert.True(WorkingCopyMigration.Migrate(QuestionsFile));
        SQLConnector.choixPermisSQL = filter;

        // Each category holds 66 or 67 of the 600 questions, so the quota of 200 takes all that
        // pass the filter, while the small quotas test where the order is cut off.
        foreach (var (category, quota) in new[] { (1, 4), (2, 30), (3, 1), (4, 200), (9, 3) })
        {
            string before = "SELECT DISTINCT * FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.[ID]=stats.[ID] WHERE "
                + " cat=" + category + filter + "ORDER BY stats.[pose], stats.[bon], " + FixedTieBreak + " LIMIT " + quota + ";";
            var expected = SqliteDatabase.ForNewFile(earlier).ExecuteQuery(before)!;
            Assert.NotEmpty(expected.Rows);

            foreach (string file in new[] { earlier, QuestionsFile })
            {
                var drawn = SqliteDatabase.ForNewFile(file).ExecuteQuery(SQLConnector.DrawQuery(category, quota, FixedTieBreak))!;
                Assert.Equal(expected.Columns, drawn.Columns);
                // The rows are compared in sequence, so the draw query must reproduce the order of
                // the earlier statement as well as its selection.
                Assert.Equal(Values(expected), Values(drawn));
            }
        }
    }

    /// <summary>
    /// Earlier-schema working copies of the question database and the mirror: questions over
    /// categories 1 to 9, mixed families, and counts with many ties (pose 0 to 3, bon up to pose).
    /// </summary>
    private static void EarlierWorkingCopies(int questions)
    {
        TestDatabases.Run(QuestionsFile, EarlierQuestions);
        TestDatabases.Run(StatsFile, EarlierStats);
        // The fixed seed gives the same questions and counts on every run.
        var random = new Random(22);

        // Written straight into the files: the app's own access would migrate them at once.
        var inserts = new List<string>();
        var mirror = new List<string>();
        for (int id = 1; id <= questions; id++)
        {
            int pose = random.Next(4);
            string r489 = random.Next(2) == 0 ? "1" : "0";
            string aipro = random.Next(3) == 0 ? "1" : "0";
            // The category is 1 + id % 9, so ID 8 falls in category 9 and ID 9 in category 1.
            // Inserting the question fires the trigger that creates its stats row, which the
            // UPDATE below needs.
            inserts.Add($"INSERT INTO questions_tab_bdd VALUES ({id}, 'Question {id}', NULL, 'Oui', 'Non', NULL, NULL, 1, 0, 0, 0, 0, {1 + (id % 9)}, 'Parce que.', {r489}, 0, 0, 0, {aipro}, 0, 0)");
            inserts.Add($"UPDATE stats SET pose={pose}, bon={random.Next(pose + 1)} WHERE ID={id}");
            // The mirror has no trigger, so its rows are inserted directly. Its counts are drawn
            // separately, which would expose a migration that mixed up the two files.
            mirror.Add($"INSERT INTO stats VALUES ({id}, {random.Next(5)}, 0)");
        }

        // One transaction around all inserts spares a commit to disk for every statement.
        TestDatabases.Run(QuestionsFile, ["BEGIN", .. inserts, "COMMIT"]);
        TestDatabases.Run(StatsFile, ["BEGIN", .. mirror, "COMMIT"]);
    }

    private static List<object?[]> Rows(string file, string query) => Values(SqliteDatabase.ForNewFile(file).ExecuteQuery(query)!);

    /// <summary>
    /// Turns a table into arrays in column order that can be compared. Cells are fetched by name,
    /// so in a joined result both ID positions show the later one, which the join makes equal to
    /// the first.
    /// </summary>
    private static List<object?[]> Values(DataTable table) =>
        [.. table.Rows.Select(r => table.Columns.Select(c => r[c]).ToArray())];

    /// <summary>
    /// Returns the first column of the first row, so the query must give at least one row.
    /// </summary>
    private static object? Scalar(string file, string query)
    {
        var table = SqliteDatabase.ForNewFile(file).ExecuteQuery(query)!;
        return table[0][table.Columns[0]];
    }
}
