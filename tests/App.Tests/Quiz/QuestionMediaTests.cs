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
        quiz.Open(exam, QuizHarness.Row(1, "A", img: "99999001"), QuizHarness.Row(2, "A"));

        Assert.True(quiz.Host.Find("PanelVideoQuestion").ActiveSelf);
        Assert.Equal("La vidéo ne peut pas être lue sur cet ordinateur.", quiz.Host.Find("PanelVideoQuestion").Find("Message")!.GetComponent<TextLabel>()!.Text);
        Assert.True(quiz.Host.Find("PanelCheckBoxes").ActiveSelf);
        Assert.True(quiz.Host.Find("BtnQuitter").ActiveSelf);
        Assert.Equal(exam, quiz.Host.Find("BtnValider").ActiveSelf);
        Assert.False(quiz.Host.Find("PanelBloqueur").ActiveSelf);
        if (exam)
        {
            Assert.False(quiz.Host.FindComponent<App.Quiz.Timer>().stopped);
            quiz.Answer("A");
        }
        else
        {
            quiz.Tap('A');
        }

        Assert.Equal("2", quiz.Shown);
        Assert.Equal(1, MutualData.compteurReponsesCorrectes);
    }

    [Fact]
    public void Tapping_the_picture_plays_the_full_screen_state_and_fades_the_bottom_controls_out_and_back()
    {
        quiz.Open(exam: true, QuizHarness.Row(1, "A", img: "aipr_code_couleurs.png"));
        var animator = quiz.Host.Find("PanelImageQuestion").GetComponent<Engine.Ui.Animation.Animator>()!;
        var bottom = quiz.Host.Find("BtnCorriger").GetComponent<Image>()!;

        quiz.Host.Tap(quiz.Host.Find("PanelImageQuestion").GetChild(0));
        quiz.Host.RunFor(0.5f);
        Assert.True(quiz.Quiz.isFullScreen);
        Assert.Equal("ImageToFullScreenAller2", animator.CurrentState);
        Assert.Equal(0, bottom.Color.A, 3);
        Assert.True(quiz.Host.Find("PanelImageQuestion").Rect.Scale.X > 1.4f);

        quiz.Host.Tap(quiz.Host.Find("PanelImageQuestion").GetChild(0));
        quiz.Host.RunFor(0.5f);
        Assert.False(quiz.Quiz.isFullScreen);
        Assert.Equal("ImageToFullScreenRetour2", animator.CurrentState);
        Assert.Equal(1, bottom.Color.A, 3);
        Assert.Equal(1, quiz.Host.Find("PanelImageQuestion").Rect.Scale.X, 3);
    }

    [Fact]
    public void The_sound_toggle_is_remembered_and_mutes_the_narration()
    {
        quiz.OpenSimple(exam: true, 2);
        var toggle = quiz.Host.Find("SoundToggle").GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);

        quiz.Host.Tap(quiz.Host.Find("SoundToggle"));

        Assert.False(toggle.IsOn);
        Assert.Equal("False", Engine.Storage.PreferenceStore.Default.GetString("hasSound"));
        Assert.True(quiz.Host.FindComponent<Engine.Audio.AudioOutput>().Mute);
        Assert.True(quiz.Host.Find("SoundToggle").Find("Off")!.ActiveSelf);

        quiz.Host.Start(App.Screens.QuizScreen.ExamName);
        quiz.Host.RunFrames(2);
        Assert.False(quiz.Host.Find("SoundToggle").GetComponent<Toggle>()!.IsOn);
    }
}
