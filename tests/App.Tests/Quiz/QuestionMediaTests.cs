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
}
