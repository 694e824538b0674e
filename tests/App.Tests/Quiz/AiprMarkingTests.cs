/*
 * Checks the marking of the AIPR test, from the points of a single answer to the pass mark, the
 * result of a whole test and its displayed line. The private Test helper builds a table of marked
 * answers together with the set of priority question ids, and NotationAipr.Score turns both into
 * points, maximum, pass verdict and missed priority questions. Score also takes the index of the
 * last row reached, which separates a finished test from an abandoned one.
 */
using App.Data;
using App.Db;
using App.Quiz;
using Engine.Platform;

namespace App.Tests.Quiz;

public sealed class AiprMarkingTests
{
    [Theory]
    [InlineData(AiprAnswer.Juste, false, 2)]
    [InlineData(AiprAnswer.Juste, true, 2)]
    [InlineData(AiprAnswer.JeNeSaisPas, false, 0)]
    [InlineData(AiprAnswer.JeNeSaisPas, true, 0)]
    [InlineData(AiprAnswer.Faux, false, -1)]
    [InlineData(AiprAnswer.Faux, true, -5)]
    public void Each_answer_is_marked_as_the_exam_centres_do(AiprAnswer answer, bool prioritaire, int points) =>
        Assert.Equal(points, NotationAipr.Points(answer, prioritaire));

    /// <summary>
    /// Each question is worth 2 points. The 29-question case exercises the rounding: 60 % of 58 is
    /// 34.8, which gives 35.
    /// </summary>
    [Theory]
    [InlineData(30, 60, 36)]
    [InlineData(40, 80, 48)]
    [InlineData(29, 58, 35)]
    public void The_pass_mark_is_sixty_percent_of_the_maximum_rounded_up(int questions, int maximum, int passMark)
    {
        Assert.Equal(maximum, NotationAipr.Maximum(questions));
        Assert.Equal(passMark, NotationAipr.PassMark(questions));
    }

    /// <summary>
    /// The rows sit around the limit of 36: 21 right and one wrong priority answer give 42 - 5 = 37
    /// and pass, while 20 right with the same mistake give 40 - 5 = 35 and fail.
    /// </summary>
    [Theory]
    // right, «Je ne sais pas», wrong, wrong priority → points, passed
    [InlineData(18, 12, 0, 0, 36, true)]
    [InlineData(18, 11, 1, 0, 35, false)]
    [InlineData(21, 8, 0, 1, 37, true)]
    [InlineData(20, 9, 0, 1, 35, false)]
    [InlineData(24, 0, 6, 0, 42, true)]
    [InlineData(22, 0, 4, 4, 20, false)]
    [InlineData(0, 0, 30, 0, -30, false)]
    public void An_operator_test_of_thirty_passes_from_the_sixty_percent_line(int right, int dontKnow, int wrong, int wrongPriority, int points, bool passed)
    {
        var (table, prioritaires) = Test(right, dontKnow, wrong, wrongPriority);

        // The second argument is the index of the last row reached, inclusive, so Count - 1 marks
        // the whole test.
        var result = NotationAipr.Score(table, table.Rows.Count - 1, prioritaires);

        Assert.Equal(points, result.Points);
        Assert.Equal(60, result.Maximum);
        Assert.Equal(36, result.PassMark);
        Assert.Equal(passed, result.Passed);
        // Wrong priority rows are added last, so their ids start at 1000 plus the number of all
        // the rows before them.
        Assert.Equal(Enumerable.Range(right + dontKnow + wrong, wrongPriority).Select(i => 1000 + i), result.MissedPriority);
    }

    [Theory]
    [InlineData(38, "38 points sur 60 — reçu à partir de 36")]
    [InlineData(-44, "\u221244 points sur 60 — reçu à partir de 36")]
    public void The_score_line_writes_a_score_below_zero_with_the_minus_sign(int points, string line)
    {
        // The app's own texts, whatever folder the test before left configured.
        using var folder = new TestFolder();
        PlatformPaths.Configure(folder.Data, AppContext.BaseDirectory);
        Localisation.SetLanguage("fr");

        Assert.Equal(line, NotationAiprQuiz.ScoreText(new AiprResult(points, 60, 36, [])));
    }

    [Fact]
    public void A_question_validated_empty_or_never_reached_scores_nothing_and_the_maximum_stays_that_of_the_test()
    {
        // Rows 0 to 19 are right and rows 20 to 29 wrong, none of the wrong ones being a priority
        // question yet.
        var (table, prioritaires) = Test(right: 20, dontKnow: 0, wrong: 10, wrongPriority: 0);
        // Row 20 was validated with no answer ticked, on a priority question: nothing was claimed.
        foreach (string letter in new[] { "A", "B", "C", "D" })
        {
            table[20]["Rep" + letter + "Utilisateur"] = false;
        }

        // Id 1020 belongs to row 20. Had the emptied row still counted as wrong, it would cost 5
        // points and appear among the missed priority questions.
        var withPriority = new HashSet<int>(prioritaires) { 1020 };

        // Left after row 24: rows 25 to 29 were never shown.
        var result = NotationAipr.Score(table, 24, withPriority);

        // Rows 0 to 19 bring 40 points, row 20 nothing, and rows 21 to 24 cost one point each,
        // which makes 36.
        Assert.Equal((20 * 2) + (4 * -1), result.Points);
        Assert.Equal(60, result.Maximum);
        Assert.Empty(result.MissedPriority);
        // An empty answer is classed like «Je ne sais pas» even though that column is false in
        // this row.
        Assert.Equal(AiprAnswer.JeNeSaisPas, NotationAipr.AnswerOf(table[20]));
    }

    /// <summary>A marked table of questions 1000, 1001, … in the order right, «Je ne sais pas», wrong, wrong priority.</summary>
    private static (DataTable Table, HashSet<int> Prioritaires) Test(int right, int dontKnow, int wrong, int wrongPriority)
    {
        var table = new DataTable();
        // Add fills the cells by position, so its values must keep this column order.
        table.Columns.AddRange(["ID", "RepAUtilisateur", "RepBUtilisateur", "RepCUtilisateur", "RepDUtilisateur", "ReponseCorrecte", NotationAipr.ColumnJeNeSaisPas]);
        var prioritaires = new HashSet<int>();
        int id = 1000;
        void Add(bool isRight, bool ticked, bool jeNeSaisPas, bool prioritaire)
        {
            table.AddRow([id, ticked, false, false, false, isRight, jeNeSaisPas]);
            if (prioritaire)
            {
                prioritaires.Add(id);
            }

            // The id advances with each row, which keeps row n at id 1000 + n; the tests rely on
            // this to name questions.
            id++;
        }

        // Right and «Je ne sais pas» rows are priority ones too: only a wrong answer costs the heavier penalty.
        for (int i = 0; i < right; i++)
        {
            // Even positions are priority questions, so both kinds occur as soon as there are two
            // right rows.
            Add(isRight: true, ticked: true, jeNeSaisPas: false, prioritaire: i % 2 == 0);
        }

        for (int i = 0; i < dontKnow; i++)
        {
            Add(isRight: false, ticked: false, jeNeSaisPas: true, prioritaire: i % 2 == 0);
        }

        for (int i = 0; i < wrong; i++)
        {
            Add(isRight: false, ticked: true, jeNeSaisPas: false, prioritaire: false);
        }

        for (int i = 0; i < wrongPriority; i++)
        {
            Add(isRight: false, ticked: true, jeNeSaisPas: false, prioritaire: true);
        }

        return (table, prioritaires);
    }
}
