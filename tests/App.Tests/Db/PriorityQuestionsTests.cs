/*
 * Checks how lists of priority question IDs travel from the content folder into the built question
 * database and on into an installed working copy. FixtureWith assembles a content folder,
 * ContentBuild.Run turns it into database files under Out, and SetStreamingAssetsPath then makes
 * Out the shipped copy. That order matters, because QuestionsPrioritaires installs or updates the
 * working copy from whatever is shipped when it opens the file. The upgrade tests put an altered
 * copy at the working path before that first read, then look at the list, the counts and the
 * schema version it leaves.
 */
using App.Data;
using App.Db;
using App.Tests.Content;
using Engine.Platform;

namespace App.Tests.Db;

public sealed class PriorityQuestionsTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Out => Path.Combine(folder.Root, "out");

    [Fact]
    public void The_content_lists_become_the_table_the_installed_copy_reads_and_the_question_rows_stay_as_imported()
    {
        // The first list mixes a comment line, a trailing comment, a blank line and a CRLF ending,
        // and still yields two IDs; more.txt adds one, hence the 3 in the summary.
        string content = FixtureWith(("aipr.txt", "# Why these\n900016  # a reflex\n\n900029\r\n"), ("more.txt", "900031\n"));

        var summary = ContentBuild.Run(content, Out);

        Assert.EndsWith(", 3 priority", summary[0], StringComparison.Ordinal);
        PlatformPaths.SetStreamingAssetsPath(Out);
        SpecificData.Init();
        Assert.Equal([900016, 900029, 900031], SQLConnector.QuestionsPrioritaires().Order());
        var columns = SqliteDatabase.ForNewFile(Path.Combine(Out, SpecificData.baseQuestions)).ExecuteQuery("SELECT name FROM pragma_table_info('questions_tab_bdd')")!;
        // The lists go into a table of their own, so the question table must still have the 21
        // columns the import fills.
        Assert.Equal(21, columns.Rows.Count);
    }

    [Theory]
    [InlineData("900016\n12345\n", "prioritaires/aipr.txt: line 2 names the question 12345, which the content does not hold.")]
    [InlineData("900016\n900016\n", "prioritaires/aipr.txt: line 2 repeats the question 900016 of prioritaires/aipr.txt.")]
    [InlineData("Q900016\n", "prioritaires/aipr.txt: line 1 is not a question ID: 'Q900016'.")]
    public void A_wrong_line_of_a_list_fails_the_build_by_file_and_line(string list, string message)
    {
        string content = FixtureWith(("aipr.txt", list));

        var error = Assert.Throws<InvalidDataException>(() => ContentBuild.Run(content, Out));

        Assert.Equal(message, error.Message);
        // A refused list must not leave a question database behind that could be taken for a
        // finished build.
        Assert.False(File.Exists(Path.Combine(Out, SpecificData.baseQuestions)));
    }

    [Fact]
    public void The_shipped_list_names_only_AIPR_questions_of_the_bank()
    {
        ContentBuild.Run(Path.Combine(ContentFiles.Root, "content"), Out);

        // The sum of the three flags is above zero as soon as one AIPR family is set. The inner
        // join would drop an ID without a question, but the build has already refused such IDs.
        var rows = SqliteDatabase.ForNewFile(Path.Combine(Out, "caces_questions_v3.db")).ExecuteQuery(
            "SELECT q.ID, q.cat, q.permis_aipro + q.permis_aipre + q.permis_aiprc AS aipr FROM questions_prioritaires p JOIN questions_tab_bdd q ON q.ID = p.ID")!;
        Assert.NotEmpty(rows.Rows);
        Assert.All(rows.Rows, r => Assert.True((int)r["aipr"]! > 0, $"question {r["ID"]} is no AIPR question"));
    }

    [Fact]
    public void A_working_copy_made_before_the_table_gains_it_with_the_shipped_rows_and_keeps_its_counts()
    {
        string content = FixtureWith(("aipr.txt", "900016\n900029\n"));
        ContentBuild.Run(content, Out);
        PlatformPaths.SetStreamingAssetsPath(Out);
        SpecificData.Init();

        // The copy an earlier version installed: the same file without the table, at schema 1, with answers given.
        string working = Path.Combine(PlatformPaths.PersistentDataPath, SpecificData.baseQuestions);
        Directory.CreateDirectory(PlatformPaths.PersistentDataPath);
        File.Copy(Path.Combine(Out, SpecificData.baseQuestions), working);
        // Dropping the table and lowering user_version together imitates the older file. The
        // counts are set to 4 and 3 so that a migration that replaced the file instead of altering
        // it would show up as zeros.
        TestDatabases.Run(working, "DROP TABLE questions_prioritaires", "PRAGMA user_version = 1", "UPDATE stats SET pose = 4, bon = 3 WHERE ID = 900016");

        // This read is the first open of the working copy by the application code, and so the step
        // that migrates it.
        Assert.Equal([900016, 900029], SQLConnector.QuestionsPrioritaires().Order());
        Assert.Equal((4, 3), QuestionBank.Stats(working, 900016));
        Assert.Equal(WorkingCopyMigration.CurrentVersion, (int)SqliteDatabase.ForNewFile(working).ExecuteQuery("PRAGMA user_version")![0]["user_version"]!);
    }

    [Fact]
    public void A_working_copy_with_the_list_of_an_earlier_version_takes_the_shipped_one_once_and_keeps_its_counts()
    {
        ContentBuild.Run(FixtureWith(("aipr.txt", "900016\n900029\n")), Out);
        PlatformPaths.SetStreamingAssetsPath(Out);
        SpecificData.Init();
        string working = Path.Combine(PlatformPaths.PersistentDataPath, SpecificData.baseQuestions);
        Directory.CreateDirectory(PlatformPaths.PersistentDataPath);
        File.Copy(Path.Combine(Out, SpecificData.baseQuestions), working);
        // The schema version is left alone here, so just the rows differ: 900029 is swapped for
        // 900031. The number of rows stays at two, which means that comparing counts would not
        // reveal the difference.
        TestDatabases.Run(working, "DELETE FROM questions_prioritaires WHERE ID = 900029", "INSERT INTO questions_prioritaires VALUES (900031)", "UPDATE stats SET pose = 4, bon = 3 WHERE ID = 900016");

        using (var log = Engine.Platform.Log.Capture())
        {
            Assert.Equal([900016, 900029], SQLConnector.QuestionsPrioritaires().Order());
            Assert.Single(log.Lines, l => l.Contains("took the priority questions", StringComparison.Ordinal));
        }

        Assert.Equal((4, 3), QuestionBank.Stats(working, 900016));
        // The counter is read just before the repeated call, because an unchanged value proves
        // that the second sync committed no write, beyond merely returning false.
        int changes = TestDatabases.ChangeCounter(working);
        Assert.False(WorkingCopyMigration.SyncPrioritaires(working));
        Assert.Equal(changes, TestDatabases.ChangeCounter(working));
    }

    [Fact]
    public void Without_a_shipped_list_the_working_copy_gains_an_empty_table_and_tests_are_marked_without_priorities()
    {
        // The working copy is all there is (nothing shipped beside it).
        QuestionBank.Create();
        string working = QuestionBank.QuestionsFile;
        TestDatabases.Run(working, "DROP TABLE questions_prioritaires", "PRAGMA user_version = 1");

        Assert.Empty(SQLConnector.QuestionsPrioritaires());
        // An empty result alone could also come from a missing table, so the schema is asked
        // whether the table now exists.
        Assert.Equal(1, (int)SqliteDatabase.ForNewFile(working).ExecuteQuery("SELECT COUNT(*) AS n FROM sqlite_master WHERE name='questions_prioritaires'")![0]["n"]!);
    }

    /// <summary>
    /// Copies the fixture content into the test folder and writes the given lists under
    /// prioritaires, returning the new content path. Call it once per test: File.Copy refuses to
    /// overwrite the files of an earlier call.
    /// </summary>
    private string FixtureWith(params (string Name, string Text)[] lists)
    {
        string content = Path.Combine(folder.Root, "content");
        foreach (string file in Directory.GetFiles(Fixture, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(Fixture, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Directory.CreateDirectory(Path.Combine(content, "prioritaires"));
        foreach (var (name, text) in lists)
        {
            File.WriteAllText(Path.Combine(content, "prioritaires", name), text);
        }

        return content;
    }
}
