/*
 * Runs whole tests through QuizHarness, from the first question to the results screen. It covers
 * how ticks are judged, how the countdown validates by itself, and what a finished or abandoned
 * test leaves in the history and in the question statistics. Answer ticks and validates, while
 * Key.D1 ticks the first answer without validating, which lets a test leave a question pending.
 * After the end, RunUntilReplayEnds must come before the score is read. Judgements are read from
 * the rows of QuizHarness.Table, where ReponseCorrecte stays null until a question is scored.
 */
using App.Data;
using Engine.Input;
using Engine.Ui;

namespace App.Tests.Quiz;

public sealed class QuizFlowTests : IDisposable
{
    private readonly QuizHarness quiz = new();

    public void Dispose() => quiz.Dispose();

    /// <summary>
    /// The cases cover an exact match, one tick too few, one too many and none. With no right
    /// answer at all, leaving everything blank is right and a single tick is wrong.
    /// </summary>
    [Theory]
    [InlineData("AB", "AB", true)]
    [InlineData("AB", "A", false)]
    [InlineData("AB", "ABC", false)]
    [InlineData("AB", "", false)]
    [InlineData("", "", true)]
    [InlineData("", "D", false)]
    public void A_question_is_right_only_when_the_ticks_are_exactly_its_right_answers(string rights, string ticks, bool right)
    {
        // The second row keeps the test open after validation, so the reset of the ticks can be
        // seen.
        quiz.Open(exam: true, QuizHarness.Row(1, rights), QuizHarness.Row(2, "A"));

        foreach (char l in ticks)
        {
            quiz.Host.Tap(quiz.Slot(l));
        }

        // With no ticks the lookup falls back to A, which must then be unticked.
        Assert.Equal(ticks.Length > 0, quiz.Ticked(ticks.FirstOrDefault('A')));
        quiz.Validate();

        var row = QuizHarness.Table[0];
        Assert.Equal(right, row["ReponseCorrecte"]);
        Assert.Equal(right ? 1 : 0, MutualData.compteurReponsesCorrectes);
        Assert.All("ABCD", l => Assert.Equal(ticks.Contains(l), row["Rep" + l + "Utilisateur"]));
        Assert.Equal("2", quiz.Shown);
        // The ticks of question 1 must not carry over to question 2.
        Assert.All("ABCD", l => Assert.False(quiz.Ticked(l)));
    }

    /// <summary>
    /// The text "null" counts as no second line, just like an empty string.
    /// </summary>
    [Theory]
    [InlineData("null", false)]
    [InlineData("", false)]
    [InlineData("Sans dépasser la charge nominale ?", true)]
    public void A_second_question_line_selects_the_two_line_panel(string quest2, bool twoLines)
    {
        quiz.Open(exam: true, QuizHarness.Row(1, "A", quest2: quest2));

        Assert.Equal(twoLines, quiz.Host.Find("PanelReponses2Q").ActiveSelf);
        Assert.Equal(!twoLines, quiz.Host.Find("PanelReponses1Q").ActiveSelf);
        var panel = quiz.Host.Find(twoLines ? "PanelReponses2Q" : "PanelReponses1Q");
        Assert.Equal("Question 1", panel.GetChild(0).GetComponent<TextLabel>()!.Text);
        // Index 3 holds the second question line; the first line and the answers A and B come
        // before it.
        Assert.Equal(twoLines ? quest2 : null, quiz.Quiz.qEtR[3]);
        Assert.Equal(App.Quiz.QCM.HighlightPrefix + "Réponse A1" + App.Quiz.QCM.HighlightSuffix, panel.Find("ReponseA/Text")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_row_without_C_and_D_hides_their_answers_and_counts_only_A_and_B()
    {
        // The second row has four answers, to check that what the first one hid comes back.
        quiz.Open(exam: true, QuizHarness.Row(1, "AB", answers: 2), QuizHarness.Row(2, "ABCD"));

        var panel = quiz.Host.Find("PanelReponses1Q");
        Assert.False(panel.Find("ReponseC")!.ActiveSelf);
        Assert.False(panel.Find("ReponseD")!.ActiveSelf);
        Assert.False(quiz.Slot('C').ActiveSelf);
        Assert.Equal(2, quiz.Quiz.nbReponsesTotales);
        // The array keeps its six places: the second line is absent here, and the missing C and D
        // leave the last two null.
        Assert.Equal(new string?[] { "Question 1", "Réponse A1", "Réponse B1", null, null, null }, quiz.Quiz.qEtR.AsEnumerable());

        quiz.Answer("AB");

        Assert.True(panel.Find("ReponseC")!.ActiveSelf);
        Assert.True(quiz.Slot('D').ActiveSelf);
        Assert.Equal(4, quiz.Quiz.nbReponsesTotales);
    }

    [Fact]
    public void The_countdown_stays_hidden_40_seconds_shows_its_ring_10_and_validates_on_the_next_frame()
    {
        quiz.OpenSimple(exam: true, 3);
        // Ticks A without validating, so the countdown has a right answer to score when it ends.
        quiz.Host.Press(Key.D1);
        var ring = quiz.Host.Find("Ring");

        // Just short of the 40 hidden seconds; the next 0.2 s crosses that mark.
        quiz.Host.RunFor(39.9f);
        Assert.False(ring.ActiveInHierarchy);
        quiz.Host.RunFor(0.2f);
        Assert.True(ring.ActiveInHierarchy);

        int frames = quiz.Host.RunUntil(() => quiz.Shown == "2", "the countdown to validate", 60 * 11);
        var timer = quiz.Host.FindComponent<App.Quiz.Timer>();
        // About 9.9 s of the ring are left, near 594 frames at 60 a second; the range leaves room
        // on both sides.
        Assert.InRange(frames, 560, 610);
        Assert.Equal(true, QuizHarness.Table[0]["ReponseCorrecte"]);
        Assert.Equal(1, MutualData.currentRowIndexQCM);
        Assert.False(timer.stopped);
        // The countdown must start again in full for question 2, not go on from zero.
        Assert.Equal(1, timer.timeRatio);
    }

    [Fact]
    public void The_ring_empties_on_one_frame_and_the_end_event_fires_on_the_next()
    {
        quiz.OpenSimple(exam: true, 2);
        var timer = quiz.Host.FindComponent<App.Quiz.Timer>();
        int ended = 0;
        // Replaces the quiz's own handler, so the end is counted here and validates nothing.
        timer.onTimerEnded = () => ended++;
        timer.ChronoReinitalize(true);
        // Set after the reinitialisation so that these values hold: no hidden delay and 0.01 s
        // left, less than one step of 0.02 s.
        timer.delayedTime = 0;
        timer.time = 0.01f;

        timer.Step(0.02f);
        Assert.Equal(0, timer.Object.Find("Ring/Fill")!.GetComponent<Image>()!.FillAmount);
        Assert.Equal(0, ended);
        timer.Step(0.02f);
        timer.Step(0.02f);
        // Two more steps but a single call: the event must not repeat once the time is up.
        Assert.Equal(1, ended);
    }

    [Fact]
    public void The_top_bar_counts_the_questions_beside_the_id_and_the_ring_shows_the_seconds_left()
    {
        // The IDs are out of order on purpose, so the position and the ID cannot be mistaken for
        // each other.
        quiz.Open(exam: true, QuizHarness.Row(7, "A"), QuizHarness.Row(3, "A"), QuizHarness.Row(5, "A"));
        string Counter() => quiz.Host.Find("Compteur").GetComponent<TextLabel>()!.Text;
        var seconds = quiz.Host.Find("Secondes");
        Assert.Equal(("Question 1 / 3", "7"), (Counter(), quiz.Shown));
        Assert.False(seconds.ActiveInHierarchy);

        // The ring shows for the last 10 of the 50 seconds.
        quiz.Host.RunFor(42.5f);
        Assert.True(seconds.ActiveInHierarchy);
        // The seconds are rounded up: 50 - 42.5 leaves 7.5, shown as 8. At 49.7 s the 0.3 left
        // shows as 1, so 0 is not shown while time remains.
        Assert.Equal("8 s", seconds.GetComponent<TextLabel>()!.Text);
        quiz.Host.RunFor(7.2f);
        Assert.Equal("1 s", seconds.GetComponent<TextLabel>()!.Text);

        quiz.Answer("A");
        Assert.Equal(("Question 2 / 3", "3"), (Counter(), quiz.Shown));
        Assert.False(seconds.ActiveInHierarchy);
    }

    [Fact]
    public void Validating_stops_the_countdown_so_nothing_fires_for_that_question()
    {
        quiz.OpenSimple(exam: true, 2);
        var ring = quiz.Host.Find("Ring");
        var timer = quiz.Host.FindComponent<App.Quiz.Timer>();
        int warnings = 0;
        // Takes over the warning event to count how often it fires.
        timer.onTimerReachPartTimeEvent = () => warnings++;
        // Past the 40 s mark, so the warning has fired, but before the end at 50 s.
        quiz.Host.RunFor(45);
        Assert.True(ring.ActiveInHierarchy);
        Assert.Equal(1, warnings);
        quiz.Answer("B");
        warnings = 0;
        Assert.Equal("2", quiz.Shown);
        Assert.False(ring.ActiveInHierarchy);

        // Past the moment the first question's countdown would have ended, and its warning fired.
        quiz.Host.RunFor(30);
        Assert.Equal("2", quiz.Shown);
        Assert.False(ring.ActiveInHierarchy);
        Assert.Equal(0, warnings);
        Assert.Equal(false, QuizHarness.Table[0]["ReponseCorrecte"]);
        Assert.Null(QuizHarness.Table[1]["ReponseCorrecte"]);

        quiz.Answer("A");
        // Longer than a full countdown: after the last question nothing may fire, and the score
        // stays at one right answer.
        quiz.Host.RunFor(60);
        Assert.True(timer.stopped);
        Assert.Equal(1, MutualData.compteurReponsesCorrectes);
    }

    /// <summary>
    /// With 4 of 5 answered the test still counts and the missing one is a fault; with 2 of 5 it is
    /// not recorded and gets no verdict.
    /// </summary>
    [Theory]
    [InlineData(4, 1, true, "4 bonnes réponses sur 5 — reçu à partir de 5")]
    [InlineData(2, 0, false, "2 bonnes réponses sur 3 posées — test arrêté avant la fin")]
    public void Confirming_the_quit_dialog_ends_the_test_without_scoring_the_shown_question(int answered, int historyEntries, bool recorded, string score)
    {
        quiz.OpenSimple(exam: true, 5);
        for (int i = 0; i < answered; i++)
        {
            quiz.Answer("A");
        }

        // Ticks the right answer on the shown question, which must still end up unscored.
        quiz.Host.Press(Key.D1);
        quiz.Host.Press(Key.Escape);
        var dialog = Assert.Single(AlertDialog.OpenDialogs(quiz.Host.Game));
        Assert.Equal(["Non", "Oui, quitter"], dialog.ButtonLabels);
        Assert.Equal("Quitter le test", dialog.Title);
        // Buttons are pressed by their index in ButtonLabels, so 1 confirms and 0 declines.
        dialog.Press(1);
        quiz.RunUntilReplayEnds();

        Assert.Null(QuizHarness.Table[answered]["ReponseCorrecte"]);
        Assert.Equal(historyEntries, App.Data.PersistentDataManager.LocalCopyOfData.stats1.Count);
        if (recorded)
        {
            Assert.Equal(1, PersistentDataManager.LocalCopyOfData.stats1[0]);
        }

        // A recorded test counts all five questions as asked. After 4 answers, question 5 gets (1,
        // 0): asked once, not right. An unrecorded test leaves each pair at (0, 0).
        Assert.All(Enumerable.Range(1, 5), id => Assert.Equal(recorded ? (1, id <= answered ? 1 : 0) : (0, 0), QuizHarness.Stats(id)));
        Assert.Equal(score, quiz.Host.Find("Score").GetComponent<TextLabel>()!.Text);
        // The stamp is the verdict, so it has a picture only when the test counts.
        Assert.Equal(recorded, quiz.Host.Find("Tampon").GetComponent<Image>()!.Sprite != null);
    }

    [Fact]
    public void Declining_the_quit_dialog_keeps_the_test_going()
    {
        quiz.OpenSimple(exam: true, 3);
        quiz.Host.Tap(quiz.Host.Find("BtnQuitter"));
        AlertDialog.OpenDialogs(quiz.Host.Game)[0].Press(0);
        quiz.Host.RunFrames(2);

        Assert.Empty(AlertDialog.OpenDialogs(quiz.Host.Game));
        Assert.False(MutualData.onResultat);
        quiz.Answer("A");
        Assert.Equal("2", quiz.Shown);
    }

    [Fact]
    public void Leaving_to_the_results_at_question_k_scores_it_and_records_rows_up_to_k_once()
    {
        quiz.OpenSimple(exam: true, 6);
        quiz.Answer("A");
        quiz.Answer("B");
        quiz.Host.Press(Key.D1);

        // Unlike the quit dialog, this scores the shown question with its current ticks.
        quiz.Quiz.FnLeaveToResultats();
        quiz.RunUntilReplayEnds();

        Assert.Equal(true, QuizHarness.Table[2]["ReponseCorrecte"]);
        // Pairs of times asked and times right: questions 1 to 3 are counted once, 4 to 6 were not
        // reached and stay at zero.
        Assert.Equal([(1, 1), (1, 0), (1, 1), (0, 0), (0, 0), (0, 0)], Enumerable.Range(1, 6).Select(id => QuizHarness.Stats(id)!.Value));
        Assert.Equal("2 bonnes réponses sur 3 posées — test arrêté avant la fin", quiz.Host.Find("Score").GetComponent<TextLabel>()!.Text);
        // Question statistics are kept for a test stopped halfway, but the exam history gets no
        // entry.
        Assert.Empty(PersistentDataManager.LocalCopyOfData.stats1);
    }

    [Fact]
    public void The_21st_history_entry_drops_the_oldest_and_a_completed_test_is_recorded_once()
    {
        // Fills the history with 20 entries, 100 to 119, so the next one goes over the limit.
        PersistentDataManager.LocalCopyOfData.stats1.AddRange(Enumerable.Range(100, 20));
        quiz.OpenSimple(exam: true, 3);
        quiz.Answer("A");
        quiz.Answer("C");
        quiz.Answer("A");
        quiz.RunUntilReplayEnds();

        // Drops the copy in memory, so the next read shows what was really saved.
        PersistentDataManager.Forget();
        var saved = PersistentDataManager.LocalCopyOfData.stats1;
        // 100 is gone, 101 to 119 remain and the new entry, 1 fault, comes last: 20 entries again.
        Assert.Equal([.. Enumerable.Range(101, 19), 1], saved);
        Assert.Equal([(1, 1), (1, 0), (1, 1)], Enumerable.Range(1, 3).Select(id => QuizHarness.Stats(id)!.Value));
    }

    [Fact]
    public void An_empty_question_table_says_so_and_goes_back_to_the_menu()
    {
        // No rows are passed, so there is no question to show.
        quiz.Open(exam: true);

        var dialog = Assert.Single(AlertDialog.OpenDialogs(quiz.Host.Game));
        Assert.Equal("Aucune question disponible pour ce choix.", dialog.Title);
        dialog.Press(0);
        // The scene changes after the button press, so a few frames must run before the active
        // scene is read.
        quiz.Host.RunFrames(2);
        Assert.Equal(App.Screens.MenuScreen.Name, quiz.Host.Game.ActiveScene!.Name);
    }
}
