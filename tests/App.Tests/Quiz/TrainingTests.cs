/*
 * Plays training quizzes (exam: false) and checks how taps are judged, when failed questions
 * return and what the score screen says. Each test opens a set of rows through the harness, taps
 * answer slots, then reads the screen objects, the rows of QuizHarness.Table and the static
 * counters in MutualData. Questions are shown by a number starting at 1, while table rows, the
 * secondesChances queue and the cells count from 0. Host.Tap leaves the game in the middle of the
 * feedback; quiz.Tap is used where the next check expects the feedback to be over.
 */
using App.Data;
using Engine.Ui.Animation;

namespace App.Tests.Quiz;

public sealed class TrainingTests : IDisposable
{
    private readonly QuizHarness quiz = new();

    public void Dispose() => quiz.Dispose();

    /// <summary>
    /// Question 1 has two right answers, A and C. The first right tap is only confirmed and leaves
    /// the question open; the second completes the set, records true and moves on.
    /// </summary>
    [Fact]
    public void Two_right_taps_are_each_confirmed_and_then_validate_the_question()
    {
        quiz.Open(exam: false, QuizHarness.Row(1, "AC"), QuizHarness.Row(2, "A"));

        quiz.Host.Tap(quiz.Slot('A'));
        // PanelBloqueur stays active as long as a tap is being judged, so its going inactive is
        // the signal that the feedback has ended.
        Assert.True(quiz.Host.Find("PanelBloqueur").ActiveSelf);
        Assert.Equal("ButtonGood", quiz.Slot('A').GetComponent<Animator>()!.CurrentState);
        quiz.Host.RunUntil(() => !quiz.Host.Find("PanelBloqueur").ActiveSelf, "the feedback to end", 120);
        Assert.Equal("1", quiz.Shown);
        // A confirmed slot is disabled so that the same right answer cannot be tapped twice. The
        // slots are reused by the next question, which is why A must be enabled again once
        // question 2 shows.
        Assert.False(quiz.Slot('A').GetComponent<Engine.Ui.Button>()!.Interactable);

        quiz.Tap('C');

        Assert.Equal("2", quiz.Shown);
        Assert.Equal(true, QuizHarness.Table[0]["ReponseCorrecte"]);
        Assert.Empty(quiz.Quiz.secondesChances);
        Assert.True(quiz.Slot('A').GetComponent<Engine.Ui.Button>()!.Interactable);
    }

    /// <summary>
    /// One wrong tap closes the question although C was never tapped: the row is scored false, its
    /// index 0 goes into the queue and question 2 follows.
    /// </summary>
    [Fact]
    public void A_right_then_a_wrong_tap_scores_the_question_wrong_and_queues_it()
    {
        quiz.Open(exam: false, QuizHarness.Row(1, "AC"), QuizHarness.Row(2, "A"), QuizHarness.Row(3, "A"), QuizHarness.Row(4, "A"));

        quiz.Tap('A');
        quiz.Host.Tap(quiz.Slot('B'));
        Assert.Equal("ButtonBadCode", quiz.Slot('B').GetComponent<Animator>()!.CurrentState);
        quiz.Host.RunUntil(() => !quiz.Host.Find("PanelBloqueur").ActiveSelf, "the feedback to end", 120);

        Assert.Equal(false, QuizHarness.Table[0]["ReponseCorrecte"]);
        Assert.Equal([0], quiz.Quiz.secondesChances);
        Assert.Equal("2", quiz.Shown);
    }

    /// <summary>
    /// A failed row r comes back just before row r + 3, or after the last row when the test is too
    /// short for that. In the case "1 4" with six rows, row 1 returns before row 4, while row 4
    /// would be due before row 7 and so comes after row 5.
    /// </summary>
    [Theory]
    [InlineData("0", "0 1 2 0 3 4 5")]
    [InlineData("0 1", "0 1 2 0 3 1 4 5")]
    [InlineData("5", "0 1 2 3 4 5 5")]
    [InlineData("1 4", "0 1 2 3 1 4 5 4")]
    public void Failed_questions_come_back_once_the_test_is_three_rows_past_them_or_at_its_end(string failed, string order)
    {
        var wrong = failed.Split(' ').Select(int.Parse).ToHashSet();
        quiz.OpenSimple(exam: false, 6);
        var shown = new List<int>();
        // Add returns true only the first time a row is met, so a listed row gets the wrong tap B
        // once and the right tap A when it returns. Rows that are not listed never reach Add.
        var seen = new HashSet<int>();
        while (!MutualData.onResultat)
        {
            int row = int.Parse(quiz.Shown) - 1;
            shown.Add(row);

            // First time: wrong for the listed rows; at a second chance: right.
            quiz.Tap(wrong.Contains(row) && seen.Add(row) ? 'B' : 'A');
        }

        Assert.Equal(order, string.Join(' ', shown));
        Assert.All(wrong, r => Assert.Equal(true, QuizHarness.Table[r]["SecondeChance"]));
        // A question put right at its second chance counts like one answered right at once, so
        // each case ends with all six.
        Assert.Equal(6, MutualData.compteurReponsesCorrectes);
    }

    /// <summary>
    /// Failing row 0 and passing rows 1 and 2 brings row 0 back before row 3. Failing it again must
    /// not queue it a third time: the correction stays up until the player goes on, then question 4
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("Space")]
    [InlineData("Enter")]
    public void A_second_chance_failed_again_shows_its_correction_and_waits_for_a_tap_or_a_key(string goOn)
    {
        quiz.OpenSimple(exam: false, 5);
        quiz.Tap('B');
        quiz.Tap('A');
        quiz.Tap('A');
        Assert.Equal("1", quiz.Shown);
        Assert.True(quiz.Quiz.isShowingSecondeChance);
        // The second chance banner must still be up after this wait, before any answer is given.
        quiz.Host.RunFor(4);
        Assert.True(quiz.Host.Find("PanelDeuxiemeChance").ActiveSelf);

        quiz.Tap('C');

        Assert.True(quiz.Quiz.mustShowResultatSecondeChance);
        Assert.Equal("1", quiz.Shown);
        Assert.True(quiz.Host.Find("PanelExplications").ActiveSelf);
        Assert.Equal("Parce que.\n<i>" + Engine.Platform.Localisation.Get("quiz_continuer") + "</i>", quiz.Host.Find("PanelExplications").GetComponentInChildren<Engine.Ui.TextLabel>()!.Text);
        Assert.True(quiz.Host.Find("ButtonSupTransparent").ActiveSelf);
        Assert.True(quiz.Host.Find("PanelReponses1Q").Find("ReponseA/Lettre/Check")!.ActiveSelf);
        Assert.Equal(MutualData.red, quiz.Slot('C').GetComponent<Engine.Ui.Image>()!.Color);
        var rightText = quiz.Host.Find("PanelReponses1Q").Find("ReponseA/Text")!.GetComponent<Engine.Ui.TextLabel>()!;
        Assert.Equal((MutualData.green, true), (rightText.Color, rightText.Bold));
        Assert.Equal(false, QuizHarness.Table[0]["ReponseCorrecte"]);
        Assert.Equal(true, QuizHarness.Table[0]["RepCUtilisateur"]);

        // Time alone must not close the correction, so the question is checked again after the
        // wait. The keyboard help is hidden meanwhile and comes back with the next question.
        quiz.Host.RunFor(5);
        Assert.Equal("1", quiz.Shown);
        Assert.False(quiz.Host.Find("AideClavier").ActiveInHierarchy);
        if (goOn == "tap")
        {
            quiz.Host.Tap(quiz.Host.Find("ButtonSupTransparent"));
        }
        else
        {
            quiz.Host.Press(Enum.Parse<Engine.Input.Key>(goOn));
        }

        Assert.Equal("4", quiz.Shown);
        Assert.False(quiz.Host.Find("PanelExplications").ActiveSelf);
        Assert.True(quiz.Host.Find("AideClavier").ActiveInHierarchy);
        Assert.Empty(quiz.Quiz.secondesChances);
        // Only rows 1 and 2 count; row 0 failed twice and adds nothing.
        Assert.Equal(2, MutualData.compteurReponsesCorrectes);
    }

    /// <summary>
    /// Orange marks a question won at its second chance, green one won at the first try. The count
    /// is 3 before the last tap: rows 1 and 2, plus row 0 on its return.
    /// </summary>
    [Fact]
    public void A_second_chance_answered_right_counts_and_turns_its_cell_orange()
    {
        quiz.OpenSimple(exam: false, 4);
        quiz.Tap('B');
        quiz.Tap('A');
        quiz.Tap('A');
        Assert.Equal("1", quiz.Shown);
        quiz.Tap('A');
        Assert.Equal("4", quiz.Shown);
        quiz.Host.RunFor(1);

        Assert.Equal(MutualData.orange, quiz.CellColor(0));
        Assert.Equal(MutualData.green, quiz.CellColor(1));
        Assert.Equal(3, MutualData.compteurReponsesCorrectes);
        quiz.Tap('A');
        quiz.RunUntilReplayEnds();

        // The replay at the end must keep the orange cell, and a finished training test must leave
        // stats2 empty.
        Assert.Equal(MutualData.orange, quiz.CellColor(0));
        Assert.Equal("4 bonnes réponses sur 4 — reçu à partir de 4", quiz.Host.Find("Score").GetComponent<Engine.Ui.TextLabel>()!.Text);
        Assert.Empty(PersistentDataManager.LocalCopyOfData.stats2);
    }

    /// <summary>
    /// The first tap runs to its end and is recorded; the second is still being judged when the
    /// quit is confirmed, so its row must stay null.
    /// </summary>
    [Fact]
    public void A_quit_confirmed_while_a_tap_is_judged_ends_the_test_and_records_nothing()
    {
        quiz.OpenSimple(exam: false, 4);
        quiz.Tap('A');
        quiz.Host.Tap(quiz.Slot('A'));
        Assert.True(quiz.Host.Find("PanelBloqueur").ActiveSelf);

        quiz.Host.Press(Engine.Input.Key.Escape);
        Assert.Single(Engine.Ui.AlertDialog.OpenDialogs(quiz.Host.Game)).Press(1);
        quiz.RunUntilReplayEnds();
        quiz.Host.RunFor(2);

        Assert.All(Enumerable.Range(1, 4), id => Assert.Equal((0, 0), QuizHarness.Stats(id)));
        Assert.Empty(PersistentDataManager.LocalCopyOfData.stats2);
        Assert.Equal([true, null, null, null], QuizHarness.Table.Rows.Select(r => r["ReponseCorrecte"]));
        Assert.Equal(-1, MutualData.currentRowIndexQCM);
        // The second question had been shown, so it counts as asked although no result was stored
        // for it: 1 right out of 2.
        Assert.Equal("1 bonne réponse sur 2 posées — test arrêté avant la fin", quiz.Host.Find("Score").GetComponent<Engine.Ui.TextLabel>()!.Text);
        Assert.False(quiz.Host.Find("PanelBloqueur").ActiveSelf);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("aipr_code_couleurs.png")]
    public void The_second_chance_banner_covers_neither_the_question_nor_its_picture(string img)
    {
        quiz.Open(exam: false, [.. Enumerable.Range(1, 4).Select(i => QuizHarness.Row(i, "A", img: img))]);
        quiz.Tap('B');
        quiz.Tap('A');
        quiz.Tap('A');
        quiz.Host.RunFor(3.2f);
        var banner = quiz.Host.Find("PanelDeuxiemeChance");
        Assert.True(quiz.Quiz.isShowingSecondeChance && banner.ActiveSelf);

        // World Y grows upwards, so the lowest edge of the banner has to lie above the highest
        // edge of what is shown beneath it, with half a unit of tolerance.
        float bannerBottom = banner.Rect.WorldBounds().Min.Y;
        // The filter drops the picture panel when it is inactive, so the same check serves
        // questions with and without a picture.
        foreach (var shown in new[] { quiz.Host.Find("PanelReponses1Q").GetChild(0), quiz.Host.Find("PanelImageQuestion") }.Where(o => o.ActiveInHierarchy))
        {
            Assert.True(shown.Rect.WorldBounds().Max.Y <= bannerBottom + 0.5f, $"{shown.Name} reaches {shown.Rect.WorldBounds().Max.Y}, under the banner from {bannerBottom}");
        }
    }
}
