/*
 * Checks how questions are drawn for exams and training, and how the answers feed the statistics.
 * The constructor creates empty databases, QuestionBank.Add and SetStats stock them, and a draw
 * through SQLConnector leaves its result in MutualData.currentDataTable, which the tests read and
 * FnUpdateStats later counts. Quotas are lists indexed by category number. The chosen families,
 * the SQL filter, the category tree and the current table are static state, so a test sets what it
 * depends on before it draws.
 */
using App.Data;
using App.Db;

namespace App.Tests.Db;

public sealed class QuestionDrawTests : IDisposable
{
    /// <summary>
    /// The six columns a draw appends after the database columns, in this order; the tests compare
    /// them with the tail of the table.
    /// </summary>
    private static readonly string[] AnswerColumns = ["RepAUtilisateur", "RepBUtilisateur", "RepCUtilisateur", "RepDUtilisateur", "ReponseCorrecte", "SecondeChance"];
    private readonly TestFolder folder = new();

    /// <summary>
    /// The folder field is initialised before this body runs, so the databases are created inside
    /// the test's own folder. The filter is static and is reset to a single space, which lets every
    /// family through.
    /// </summary>
    public QuestionDrawTests()
    {
        QuestionBank.Create();
        SQLConnector.choixPermisSQL = " ";
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_r489_exam_takes_each_quota_least_asked_first_and_moves_every_row()
    {
        // Index 0 belongs to no category, so the loop starts at 1. QuotasOf also makes r489 the
        // chosen family, which CheckChoixPermisSQL relies on further down.
        var quotas = QuotasOf("r489");
        var expected = new List<int>();
        for (int c = 1; c < quotas.Count; c++)
        {
            // Each category: three more r489 questions than its quota, asked 1, 2, 3… times,
            // and one r486 question never asked, which the family filter must keep out.
            var ids = Enumerable.Range(0, quotas[c] + 3).Select(k => (c * 100) + k).ToList();
            // With a quota of 2 in category 3, the IDs 300 to 304 are asked 1 to 5 times and 300
            // and 301 are expected. Question 399 has never been asked and would come first if the
            // family filter let it in.
            QuestionBank.Add([.. ids.Select(id => QuestionBank.Question(id, c, "r489")), QuestionBank.Question((c * 100) + 99, c, "r486")]);
            for (int k = 0; k < ids.Count; k++)
            {
                QuestionBank.SetStats(ids[k], k + 1, 0);
            }

            expected.AddRange(ids.Take(quotas[c]));
        }

        // Replaces the neutral filter from the constructor with the one for r489; without this
        // call the r486 questions would be drawn.
        SQLConnector.CheckChoixPermisSQL();
        // Drawing does not change the statistics, so repeated draws must give the same set while
        // the shuffle changes the order.
        for (int draw = 0; draw < 5; draw++)
        {
            SQLConnector.PopulateQCM(quotas);

            var table = MutualData.currentDataTable!;
            var drawn = table.Rows.Select(r => (int)r["ID"]!).ToList();
            Assert.Equal(30, drawn.Count);
            Assert.Equal(expected.Order(), drawn.Order());
            // The expected list is in category order and least asked first, the order before the
            // shuffle. No row may still stand at its own position afterwards.
            Assert.All(Enumerable.Range(0, 30), p => Assert.NotEqual(expected[p], drawn[p]));
            Assert.Equal(AnswerColumns, table.Columns.TakeLast(6));
            // The draw joins questions with their statistics and both tables have an ID column, so
            // the name appears twice.
            Assert.Equal(2, table.Columns.Count(c => c == "ID"));
        }
    }

    [Fact]
    public void A_category_short_of_its_quota_gives_what_it_has()
    {
        var quotas = QuotasOf("r489");
        for (int c = 1; c < quotas.Count; c++)
        {
            // Category 28 has a quota of 5 and gets 2 questions, so the exam comes to 27 rows
            // instead of 30; no other category makes up the shortfall.
            int stocked = c == 28 ? 2 : quotas[c];
            QuestionBank.Add(Enumerable.Range(0, stocked).Select(k => QuestionBank.Question((c * 100) + k, c, "r489")));
        }

        SQLConnector.PopulateQCM(quotas);

        Assert.Equal(27, MutualData.currentDataTable!.Rows.Count);
        Assert.Equal(2, MutualData.currentDataTable.Rows.Count(r => (int)r["cat"]! == 28));
    }

    /// <summary>
    /// In the first case 0 times asked beats 1. In the second both were asked twice, so 0 right
    /// answers beat 1. In the third, 0 times asked wins although that question has more right
    /// answers.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 1)]
    [InlineData(2, 1, 2, 0, 2)]
    [InlineData(1, 5, 0, 9, 2)]
    public void The_least_asked_then_least_right_question_is_drawn(int pose1, int bon1, int pose2, int bon2, int drawnId)
    {
        QuestionBank.Add([QuestionBank.Question(1, 4, "r489"), QuestionBank.Question(2, 4, "r489")]);
        QuestionBank.SetStats(1, pose1, bon1);
        QuestionBank.SetStats(2, pose2, bon2);

        // The fifth entry has index 4, so this asks for one question of category 4.
        SQLConnector.PopulateQCM([0, 0, 0, 0, 1]);

        Assert.Equal(drawnId, Assert.Single(MutualData.currentDataTable!.Rows)["ID"]);
    }

    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new[] { 0, -1 })]
    public void Quotas_without_a_positive_entry_run_no_query_and_leave_no_table(int[] quotas)
    {
        QuestionBank.Add([QuestionBank.Question(1, 1, "r485")]);
        // A table left from an earlier draw is put in place first, so that null proves the draw
        // cleared it.
        MutualData.currentDataTable = new DataTable();

        SQLConnector.PopulateQCM([.. quotas]);

        Assert.Null(MutualData.currentDataTable);
    }

    /// <summary>
    /// Here the quota is positive, so the query does run and its column names remain, unlike the
    /// null table of the previous test. The answer columns are added just when there are rows.
    /// </summary>
    [Fact]
    public void A_draw_that_finds_nothing_leaves_an_empty_table_without_answer_columns()
    {
        SQLConnector.PopulateQCM([0, 3]);

        Assert.Empty(MutualData.currentDataTable!.Rows);
        Assert.DoesNotContain("ReponseCorrecte", MutualData.currentDataTable.Columns);
    }

    [Fact]
    public void The_training_draw_keeps_twelve_of_a_full_aipr_draw()
    {
        // The remainder spreads the thirty questions evenly, ten each over categories 26, 27 and
        // 28: question 1 goes to 27, 2 to 28 and 3 to 26.
        QuestionBank.Add([.. Enumerable.Range(1, 30).Select(i => QuestionBank.Question(i, 26 + (i % 3), "aipro"))]);
        PersistentDataManager.LocalCopyOfData.differentsPermis = ["aipro"];
        // The quotas are worked out from the chosen families, so this has to follow the assignment
        // above.
        SpecificData.FnFrequenceCategoriesQCMCACES();

        SQLConnector.PopulateQCMEntrainement();

        var ids = MutualData.currentDataTable!.Rows.Select(r => (int)r["ID"]!).ToList();
        Assert.Equal(12, ids.Count);
        Assert.Equal(12, ids.Distinct().Count());
        Assert.Equal(AnswerColumns, MutualData.currentDataTable.Columns.TakeLast(6));
    }

    /// <summary>
    /// The first family in the list is the active one, whatever follows it. The filter starts and
    /// ends with a space because it is spliced between other parts of a statement.
    /// </summary>
    [Theory]
    [InlineData(new string[0], " ")]
    [InlineData(new[] { "r486" }, " AND (permis_r486=1) ")]
    [InlineData(new[] { "r489", "r486" }, " AND (permis_r489=1) ")]
    [InlineData(new[] { "aipre", "r482", "r485" }, " AND (permis_aipre=1) ")]
    public void The_family_filter_names_the_active_family_alone(string[] families, string filter)
    {
        PersistentDataManager.LocalCopyOfData.differentsPermis = [.. families];

        SQLConnector.CheckChoixPermisSQL();

        Assert.Equal(filter, SQLConnector.choixPermisSQL);
    }

    [Fact]
    public void Category_conditions_name_a_category_or_only_its_children()
    {
        Categories();

        // The argument is a position in the category list, not an ID. Position 0 has no children
        // and gives its own ID 7; position 1 gives its children 3 and 4 and leaves out its own ID
        // 2.
        Assert.Equal("( questions_tab_bdd.cat = 7)", SQLConnector.SQLCategoriesWhereStatementStringInitiate(0));
        Assert.Equal("( questions_tab_bdd.cat = 3 OR questions_tab_bdd.cat = 4)", SQLConnector.SQLCategoriesWhereStatementStringInitiate(1));
        // The helper appends one condition and leaves the bracket open, so that the caller can add
        // more with OR before closing it.
        Assert.Equal("( questions_tab_bdd.cat = 5", SQLConnector.fnPopulateString(5, "("));
    }

    [Fact]
    public void A_category_training_query_gives_the_children_questions_least_asked_first()
    {
        Categories();
        QuestionBank.Add([QuestionBank.Question(1, 3, "r489"), QuestionBank.Question(2, 4, "r489"), QuestionBank.Question(3, 9, "r489"), QuestionBank.Question(4, 3, "r489")]);
        QuestionBank.SetStats(1, 5, 0);
        QuestionBank.SetStats(4, 1, 0);
        // The brackets around the category conditions keep the OR together when a family filter
        // starting with AND is appended.
        string query = "SELECT DISTINCT * FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.[ID]=stats.[ID] WHERE " + SQLConnector.SQLCategoriesWhereStatementStringInitiate(1)
            + SQLConnector.choixPermisSQL + " ORDER BY stats.[pose], stats.[bon], random() LIMIT " + SpecificData.nbQuestionsQCMEntrainement + ";";

        SQLConnector.FnLaunchQCMStringSelectQueryForMutualDataTable(SpecificData.baseQuestions, query);

        // Questions 2, 4 and 1 were asked 0, 1 and 5 times, so random() has no tie to decide.
        // Question 3 is in category 9 and stays out. This path does not shuffle, hence the exact
        // order.
        Assert.Equal([2, 4, 1], MutualData.currentDataTable!.Rows.Select(r => (int)r["ID"]!));
        Assert.Equal(AnswerColumns, MutualData.currentDataTable.Columns.TakeLast(6));
    }

    [Fact]
    public void Statistics_count_rows_up_to_the_last_asked_one_in_both_files()
    {
        QuestionBank.Add([.. Enumerable.Range(1, 20).Select(i => QuestionBank.Question(i, 27, "aipre"))]);
        // Twenty-seven zeros put the 20 at index 27, the category of the questions just added.
        SQLConnector.PopulateQCM([.. Enumerable.Repeat(0, 27), 20]);
        var rows = MutualData.currentDataTable!.Rows;
        rows[0]["ReponseCorrecte"] = true;
        rows[1]["ReponseCorrecte"] = false;
        rows[5]["ReponseCorrecte"] = true;
        rows[9]["ReponseCorrecte"] = true;
        // This is a row index from 0, so rows 0 to 7 count as asked. Rows 0 and 5 also count as
        // right; row 9 is marked right but lies past the limit and must stay at zero.
        MutualData.lastAskedQuestion = 7;
        var commitsBefore = new[] { QuestionBank.QuestionsFile, QuestionBank.StatsFile }.Select(TestDatabases.ChangeCounter).ToList();

        SQLConnector.FnUpdateStats();

        foreach (var (file, before) in new[] { QuestionBank.QuestionsFile, QuestionBank.StatsFile }.Zip(commitsBefore))
        {
            // The header's change counter grows by one per committed write transaction.
            Assert.Equal(before + 1, TestDatabases.ChangeCounter(file));
            for (int i = 0; i < rows.Count; i++)
            {
                int id = (int)rows[i]["ID"]!;
                var expected = i > 7 ? (0, 0) : (1, i is 0 or 5 ? 1 : 0);
                Assert.Equal(expected, QuestionBank.Stats(file, id));
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_statistics_file_that_refuses_a_row_keeps_all_its_counts_and_the_caller_hears_of_it(bool questionFileFails)
    {
        QuestionBank.Add([.. Enumerable.Range(1, 6).Select(i => QuestionBank.Question(i, 27, "aipre"))]);
        SQLConnector.PopulateQCM([.. Enumerable.Repeat(0, 27), 6]);
        var rows = MutualData.currentDataTable!.Rows;
        MutualData.lastAskedQuestion = rows.Count - 1;
        // The draw is shuffled, so the ID to refuse is read from the fourth drawn row. Three
        // updates therefore come before it in row order, and these are the ones that must be
        // undone.
        int refused = (int)rows[3]["ID"]!;
        string failing = questionFileFails ? QuestionBank.QuestionsFile : QuestionBank.StatsFile;
        TestDatabases.Run(failing, $"CREATE TRIGGER refuse BEFORE UPDATE ON stats WHEN OLD.ID={refused} BEGIN SELECT RAISE(ABORT, 'refused'); END");

        Assert.Throws<SqliteException>(SQLConnector.FnUpdateStats);

        // The question file is written first: when it fails the mirror is not touched either.
        var expectedQuestions = questionFileFails ? (0, 0) : (1, 0);
        foreach (var row in rows)
        {
            int id = (int)row["ID"]!;
            Assert.Equal(expectedQuestions, QuestionBank.Stats(QuestionBank.QuestionsFile, id));
            Assert.Equal((0, 0), QuestionBank.Stats(QuestionBank.StatsFile, id));
        }
    }

    [Fact]
    public void The_category_rate_is_right_answers_over_asked_ones_truncated()
    {
        Categories();
        QuestionBank.Add([QuestionBank.Question(1, 7, "r489"), QuestionBank.Question(2, 7, "r486"), QuestionBank.Question(3, 7, "r489"), QuestionBank.Question(4, 8, "r489"), QuestionBank.Question(5, 3, "r489")]);
        // Nothing has been asked yet, so the rate must be 0 rather than a division by zero.
        Assert.Equal(0, SQLConnector.GetStatsCategorie(0));

        QuestionBank.SetStats(1, 4, 2);
        QuestionBank.SetStats(2, 3, 1);
        QuestionBank.SetStats(4, 9, 9);

        // Questions 1 and 2 give 3 right out of 7 asked, 42.8 percent, cut to 42. Both families
        // count because the filter is neutral; question 4 belongs to category 8 and is left out.
        Assert.Equal(42, SQLConnector.GetStatsCategorie(0));
        Assert.Equal(0, SQLConnector.GetStatsCategorie(1));
    }

    [Fact]
    public void Questions_asked_more_than_once_are_counted_and_a_reset_clears_the_question_file_only()
    {
        QuestionBank.Add([.. Enumerable.Range(1, 5).Select(i => QuestionBank.Question(i, 1, "r489"))]);
        // The mirror has all five questions above one, so a count read from the wrong file would
        // give 5 instead of 2.
        TestDatabases.Run(QuestionBank.StatsFile, "UPDATE stats SET pose=3, bon=1");
        QuestionBank.SetStats(1, 2, 0);
        QuestionBank.SetStats(2, 5, 5);
        QuestionBank.SetStats(3, 1, 1);
        // Questions 1 and 2, asked 2 and 5 times, are counted; question 3 was asked once and is
        // not.
        Assert.Equal(2, SQLConnector.GetNbQuestPosees());

        SQLConnector.ReinitStats();

        Assert.Equal(0, SQLConnector.GetNbQuestPosees());
        Assert.Equal((0, 0), QuestionBank.Stats(QuestionBank.QuestionsFile, 2));
        Assert.Equal((3, 1), QuestionBank.Stats(QuestionBank.StatsFile, 2));
    }

    [Fact]
    public void Without_a_question_database_the_draw_leaves_no_table_and_the_counts_are_zero()
    {
        File.Delete(QuestionBank.QuestionsFile);

        SQLConnector.PopulateQCM(QuotasOf("r489"));

        Assert.Null(MutualData.currentDataTable);
        Assert.Equal(0, SQLConnector.GetNbQuestPosees());
    }

    /// <summary>
    /// Makes the family the sole chosen one, recomputes the quotas and returns the list indexed by
    /// category. The family stays selected for the rest of the test.
    /// </summary>
    private static List<int> QuotasOf(string family)
    {
        PersistentDataManager.LocalCopyOfData.differentsPermis = [family];
        SpecificData.FnFrequenceCategoriesQCMCACES();
        return SpecificData.frequenceCategoriesQCM!;
    }

    /// <summary>
    /// Installs a tree with one category that has no children and one that has two, the two shapes
    /// the category conditions must tell apart.
    /// </summary>
    private static void Categories()
    {
        MutualData.JSONCategoriesObject = new MutualData.JSONCategoriesClass
        {
            categoriesQCM =
            [
                new Category { id = 7, nom = "Physique" },
                new Category { id = 2, nom = "Technologie", enfants = [new Enfant { id = 3, nom = "Mât" }, new Enfant { id = 4, nom = "Fourches" }] },
            ],
        };
    }
}
