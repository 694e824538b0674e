/*
 * Checks what surrounds a question: its picture or video panel, the full-screen picture and the
 * sound toggle. QuizHarness opens the quiz with rows built by the test, and the img value of a row
 * decides which panel appears. Taps and keys go through the headless host, and time is run on
 * after a tap on the picture so its animation can end. Most checks read the scene; DrawnAlpha
 * tells whether a button can really be seen, since it is hidden by fading and not by deactivation.
 */
using App.Data;
using Engine.Ui;

namespace App.Tests.Quiz;

public sealed class QuestionMediaTests : IDisposable
{
    private readonly QuizHarness quiz = new();

    public void Dispose() => quiz.Dispose();

    [Fact]
    public void A_picture_question_shows_its_picture_from_the_question_pictures()
    {
        // The second row has no picture, so moving on to it must also close the panel.
        quiz.Open(exam: true, QuizHarness.Row(1, "A", img: "aipr_code_couleurs.png"), QuizHarness.Row(2, "A"));

        Assert.True(quiz.Host.Find("PanelImageQuestion").ActiveSelf);
        Assert.False(quiz.Host.Find("PanelVideoQuestion").ActiveSelf);
        Assert.NotNull(quiz.Host.Find("PanelImageQuestion").GetChild(0).GetComponent<Image>()!.Sprite);

        quiz.Answer("A");
        Assert.False(quiz.Host.Find("PanelImageQuestion").ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_that_cannot_be_played_says_so_and_the_question_can_still_be_answered(bool exam)
    {
        // The img value is a bare number here rather than a picture's file name, and the video
        // panel opens for it.
        quiz.Open(exam, QuizHarness.Row(1, "A", img: "99999001"), QuizHarness.Row(2, "A"));

        Assert.True(quiz.Host.Find("PanelVideoQuestion").ActiveSelf);
        Assert.Equal("La vidéo ne peut pas être lue sur cet ordinateur.", quiz.Host.Find("PanelVideoQuestion").Find("Message")!.GetComponent<TextLabel>()!.Text);
        Assert.True(quiz.Host.Find("PanelCheckBoxes").ActiveSelf);
        Assert.True(quiz.Host.Find("BtnQuitter").ActiveSelf);
        // The validate button belongs to the exam; in training a tap on the answer is enough.
        Assert.Equal(exam, quiz.Host.Find("BtnValider").ActiveSelf);
        Assert.False(quiz.Host.Find("PanelBloqueur").ActiveSelf);
        if (exam)
        {
            // The exam's countdown must run even though no video plays, or the question would have
            // no time limit.
            Assert.False(quiz.Host.FindComponent<App.Quiz.Timer>().stopped);
            quiz.Answer("A");
        }
        else
        {
            // No Validate call follows: the tap itself leads to question 2.
            quiz.Tap('A');
        }

        Assert.Equal("2", quiz.Shown);
        Assert.Equal(1, MutualData.compteurReponsesCorrectes);
    }

    [Fact]
    public void The_full_screen_picture_hides_the_validate_button_and_coming_back_restores_its_look()
    {
        quiz.Open(exam: true, QuizHarness.Row(1, "A", img: "aipr_code_couleurs.png"), QuizHarness.Row(2, "A"));
        var animator = quiz.Host.Find("PanelImageQuestion").GetComponent<Engine.Ui.Animation.Animator>()!;
        var validate = quiz.Host.Find("BtnValider");
        var bottom = quiz.Host.Find("BtnCorriger");
        // Taken before the picture is enlarged, to compare with the colours once it is closed.
        var looks = (Validate: validate.GetComponent<Image>()!.Color, Panel: bottom.GetComponent<Image>()!.Color);

        quiz.Host.Tap(quiz.Host.Find("PanelImageQuestion").GetChild(0));
        // Half a second lets the enlarging animation reach its end state before anything is
        // measured.
        quiz.Host.RunFor(0.5f);
        Assert.True(quiz.Quiz.isFullScreen);
        Assert.Equal("ImageToFullScreenAller2", animator.CurrentState);
        Assert.Equal(0, DrawnAlpha(validate), 3);

        // Over the question and the answers, drawn after them, and whole on the screen.
        var canvas = quiz.Host.Find("Canvas");
        var panel = quiz.Host.Find("PanelImageQuestion");
        var covered = quiz.Host.Find("PanelReponses1Q").Rect.WorldBounds();
        var (min, max) = panel.Rect.WorldBounds();
        // Compares the vertical extent only, with half a unit of tolerance for rounding in the
        // layout.
        Assert.True(min.Y <= covered.Min.Y + 0.5f && max.Y >= covered.Max.Y - 0.5f, $"the picture {min}-{max} does not cover the answers {covered}");
        // A later sibling is drawn over an earlier one, so the panel must come after the answers
        // in the canvas.
        Assert.True(canvas.Children.ToList().IndexOf(panel) > canvas.Children.ToList().IndexOf(quiz.Host.Find("PanelReponses1Q")));
        var shown = panel.GetChild(0).Rect.WorldBounds();
        Assert.True(shown.Min.X >= -0.5f && shown.Max.X <= quiz.Host.Game.ScreenWidth + 0.5f && shown.Max.Y <= quiz.Host.Game.ScreenHeight, $"the picture {shown} runs off the screen");

        // Hidden, it takes no tap either.
        quiz.Host.Tap(validate);
        // Still on question 1: fading the button is not enough, it must stop reacting as well.
        Assert.Equal("1", quiz.Shown);

        quiz.Host.Tap(quiz.Host.Find("PanelImageQuestion").GetChild(0));
        quiz.Host.RunFor(0.5f);
        Assert.False(quiz.Quiz.isFullScreen);
        Assert.Equal("ImageToFullScreenRetour2", animator.CurrentState);
        // The panel must return to scale 1 exactly, or the picture would stay slightly enlarged.
        Assert.Equal(1, quiz.Host.Find("PanelImageQuestion").Rect.Scale.X, 3);
        Assert.Equal(1, DrawnAlpha(validate), 3);
        Assert.Equal(looks, (validate.GetComponent<Image>()!.Color, bottom.GetComponent<Image>()!.Color));
        // The same tap that did nothing while the picture was enlarged now validates.
        quiz.Host.Tap(validate);
        Assert.Equal("2", quiz.Shown);
    }

    [Fact]
    public void Escape_over_the_enlarged_picture_closes_the_picture_and_a_second_asks_to_leave_the_test()
    {
        quiz.Open(exam: true, QuizHarness.Row(1, "A", img: "aipr_code_couleurs.png"), QuizHarness.Row(2, "A"));
        quiz.Host.Tap(quiz.Host.Find("PanelImageQuestion").GetChild(0));
        quiz.Host.RunFor(0.5f);
        Assert.True(quiz.Quiz.isFullScreen);

        // The first press is used up by the picture, so no dialog may open from it.
        quiz.Host.Press(Engine.Input.Key.Escape);
        quiz.Host.RunFor(0.5f);
        Assert.False(quiz.Quiz.isFullScreen);
        Assert.Empty(Engine.Ui.AlertDialog.OpenDialogs(quiz.Host.Game));

        quiz.Host.Press(Engine.Input.Key.Escape);
        quiz.Host.RunFrames(2);
        Assert.Single(Engine.Ui.AlertDialog.OpenDialogs(quiz.Host.Game));
    }

    [Fact]
    public void A_question_validated_while_its_picture_is_full_screen_leaves_the_next_one_its_controls()
    {
        // Both rows have a picture, so the panel stays in use and its full-screen state could
        // carry over to question 2.
        quiz.Open(exam: true, QuizHarness.Row(1, "A", img: "aipr_code_couleurs.png"), QuizHarness.Row(2, "A", img: "aipr_code_couleurs.png"));
        quiz.Host.Tap(quiz.Host.Find("PanelImageQuestion").GetChild(0));
        quiz.Host.RunFor(0.5f);

        quiz.Answer("A");
        quiz.Host.RunFor(0.5f);

        Assert.Equal("2", quiz.Shown);
        Assert.False(quiz.Quiz.isFullScreen);
        // The button was faded out for question 1 and must be visible again without the picture
        // having been closed by a tap.
        Assert.Equal(1, DrawnAlpha(quiz.Host.Find("BtnValider")), 3);
        quiz.Host.Press(Engine.Input.Key.A);
        quiz.Host.Tap(quiz.Host.Find("BtnValider"));
        // Question 2 is the last, so validating it ends the test. This proves that both the key
        // and the button work.
        Assert.True(MutualData.onResultat);
    }

    [Fact]
    public void The_sound_toggle_is_remembered_and_mutes_the_narration()
    {
        quiz.OpenSimple(exam: true, 2);
        var toggle = quiz.Host.Find("SoundToggle").GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);

        quiz.Host.Tap(quiz.Host.Find("SoundToggle"));

        Assert.False(toggle.IsOn);
        // The choice is kept as the text of a boolean, so the comparison is with a string.
        Assert.Equal("False", Engine.Storage.PreferenceStore.Default.GetString("hasSound"));
        Assert.True(quiz.Host.FindComponent<Engine.Audio.AudioOutput>().Mute);
        Assert.True(quiz.Host.Find("SoundToggle").Find("Off")!.ActiveSelf);

        // Opens the exam screen anew; its toggle can only be off if it was set from the saved
        // preference.
        quiz.Host.Start(App.Screens.QuizScreen.ExamName);
        quiz.Host.RunFrames(2);
        Assert.False(quiz.Host.Find("SoundToggle").GetComponent<Toggle>()!.IsOn);
    }

    /// <summary>The alpha the object's picture is drawn with: its own, times every transparency group above it.</summary>
    private static float DrawnAlpha(Engine.Scenes.SceneObject o)
    {
        // The object must have an Image; a missing one fails the test here.
        float alpha = o.GetComponent<Image>()!.Color.A;
        for (var at = o; at != null; at = at.Parent)
        {
            // Starts with the object itself. A level without a group counts as 1, and one group at
            // 0 makes the result 0 whatever the others hold.
            alpha *= at.GetComponent<TransparencyGroup>()?.Alpha ?? 1;
        }

        return alpha;
    }
}
