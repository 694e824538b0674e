/*
 * Plays short made-up exams and trainings in layouts 0 and 1 through QuizHarness, using keys, taps
 * and simulated time. The theories hold for both layouts, while the two facts cover the colours of
 * layout 1, in training and in corrections. Time advances only as the host runs frames, 60 to the
 * second, so the countdown can be checked to within a few frames.
 */
using App.Data;
using Engine.Input;
using Engine.Ui;

namespace App.Tests.Quiz;

/// <summary>Layouts 0 and 1: texts in tagged elements, answers C and D through their slots, the countdown by scheduled calls.</summary>
public sealed class EarlyLayoutTests : IDisposable
{
    private readonly QuizHarness quiz = new();

    public void Dispose() => quiz.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_row_without_C_hides_C_and_D_whatever_D_holds(int layout)
    {
        var noC = QuizHarness.Row(1, "AD");
        // Empties the text of answer C only. D keeps its text and is even one of the right
        // answers, yet must be hidden too.
        noC[5] = "";
        quiz.OpenLayout(layout, exam: true, noC, QuizHarness.Row(2, "A"));

        Assert.False(quiz.Slot('C').ActiveSelf);
        Assert.False(quiz.Slot('D').ActiveSelf);
        // Right answers are counted among those shown: of A and D only A is left. Counting the
        // hidden D would ask for an answer nobody can give.
        Assert.Equal(1, quiz.Quiz.nbReponsesTotales);
        Assert.Equal("Question 1", Tagged("TextQuestionAvecImage"));
        Assert.Equal("Réponse B1", Tagged("TextB"));
        Assert.Equal(new string?[] { "Question 1", "Réponse A1", "Réponse B1", null, null, null }, quiz.Quiz.qEtR.AsEnumerable());

        // Validating moves on to a row that has a C, so the slots hidden for the first row must
        // come back.
        quiz.Answer("A");
        Assert.True(quiz.Slot('D').ActiveSelf);
        Assert.Equal("Réponse D2", Tagged("TextD"));
        Assert.Equal(1, quiz.Quiz.nbReponsesTotales);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_chrono_blinks_in_the_last_ten_seconds_and_the_question_is_validated_at_fifty(int layout)
    {
        quiz.OpenLayout(layout, exam: true, QuizHarness.Row(1, "A"), QuizHarness.Row(2, "A"));
        var chrono = quiz.Host.Find("Chrono");
        // Ticked but not validated, so only the countdown can submit it.
        quiz.Host.Press(Key.A);

        // The chrono first disappears at 40 s and then changes every second: seen at 39.9, gone at
        // 40.1, back at 41.1.
        quiz.Host.RunFor(39.9f);
        Assert.True(chrono.ActiveSelf);
        quiz.Host.RunFor(0.2f);
        Assert.False(chrono.ActiveSelf);
        quiz.Host.RunFor(1);
        Assert.True(chrono.ActiveSelf);

        int frames = quiz.Host.RunUntil(() => quiz.Shown == "2", "the validation at 50 s", 60 * 11);
        // 39.9 + 0.2 + 1 = 41.1 s have passed, so 50 s is 8.9 s away, about 534 frames. The range
        // of 528 to 542 leaves room for rounding to whole frames.
        Assert.InRange(frames, (int)(8.8 * 60), (int)(9.0 * 60) + 2);
        Assert.False(chrono.ActiveSelf);
        Assert.Equal(true, QuizHarness.Table[0]["ReponseCorrecte"]);
        Assert.Equal(1, MutualData.compteurReponsesCorrectes);
    }

    [Fact]
    public void Layout_1_training_turns_a_wrong_answer_red_and_colours_the_cell_at_once()
    {
        quiz.OpenLayout(1, exam: false, QuizHarness.Row(1, "A"), QuizHarness.Row(2, "A"));
        Assert.Equal(Color.Black, quiz.Slot('B').GetComponent<Image>()!.Color);

        // In training the tap alone submits the answer; there is no separate validation.
        quiz.Host.Tap(quiz.Slot('B'));
        Assert.Equal("ButtonBad", quiz.Slot('B').GetComponent<Engine.Ui.Animation.Animator>()!.CurrentState);
        Assert.Equal(MutualData.red, quiz.Slot('B').GetComponentInChildren<TextLabel>(true)!.Color);
        // The blocking panel stays up as long as the feedback plays. The extra second after it
        // lets the next question settle before the colours are read.
        quiz.Host.RunUntil(() => !quiz.Host.Find("PanelBloqueur").ActiveSelf, "the feedback to end", 120);
        quiz.Host.RunFor(1);

        Assert.Equal("2", quiz.Shown);
        Assert.Equal(MutualData.red, quiz.CellColor(0));
        // The slots are reused by the next question, so the red and the disabled state must have
        // been undone.
        Assert.Equal(Color.White, quiz.Slot('B').GetComponentInChildren<TextLabel>(true)!.Color);
        Assert.True(quiz.Slot('B').GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Layout_1_corrections_colour_the_right_answers_green_and_a_wrong_choice_red()
    {
        quiz.OpenLayout(1, exam: true, QuizHarness.Row(1, "AC"));
        quiz.Answer("AB");
        quiz.RunUntilReplayEnds();

        Color Background(char l) => quiz.Slot(l).GetComponent<Image>()!.Color;
        Color Text(char l) => quiz.Slot(l).GetComponentInChildren<TextLabel>(true)!.Color;
        // With A and C right and A and B chosen, the green background marks the right answers,
        // chosen or missed, while the wrong choice B shows only in its red text.
        Assert.Equal([MutualData.green, Color.Black, MutualData.green, Color.Black], "ABCD".Select(Background));
        Assert.Equal(MutualData.red, Text('B'));
        Assert.Equal(Color.White, Text('D'));
        Assert.Equal(MutualData.red, quiz.CellColor(0));
        Assert.True(quiz.Host.Find("PanelExplications").ActiveSelf);
    }

    /// <summary>
    /// First throws if no object has the tag, so a renamed tag fails here and not as an empty text.
    /// </summary>
    private string Tagged(string tag) =>
        quiz.Host.Game.AllObjects().First(o => o.Tag == tag).GetComponent<TextLabel>()!.Text;
}
