using System.Collections;
using App.Data;

namespace App.Tests.Quiz;

public sealed class QuizNarrationTests : IDisposable
{
    private readonly QuizHarness quiz = new();
    private readonly NarrationServer server = new(_ => new NarrationServer.Reply(404, []));

    public void Dispose()
    {
        server.Dispose();
        quiz.Dispose();
    }

    [Fact]
    public void The_first_question_of_the_first_quiz_is_read_aloud()
    {
        // The narration component is created with the quiz scene: it must be live before the quiz shows question 1.
        AppSettings.Use(null, null, new Hashtable { [AppSettings.EnvironmentName("narrationServerUrl")] = server.BaseUrl });
        Assert.Null(App.Narration.T2S.instance);

        quiz.OpenSimple(exam: true, count: 3);

        // Frames give the local server a moment between them, as a real frame would; the
        // allowance is generous because a loaded machine can take seconds to answer.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (server.Texts.Count < 2 && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            quiz.Host.RunFrames(1);
            Thread.Sleep(5);
        }

        Assert.Equal("Question 1", server.Texts[0]);
        Assert.Equal("Réponse A1", server.Texts[1]);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void With_nothing_to_read_aloud_the_sound_switch_says_so_once_in_the_run(bool server, bool speechPrograms, bool said)
    {
        AppSettings.Use(null, null, new Hashtable { [AppSettings.EnvironmentName("narrationServerUrl")] = server ? this.server.BaseUrl : "" });
        App.Narration.T2S.UseLocalSpeech(speechPrograms);
        Engine.Storage.PreferenceStore.Default.SetString("hasSound", "True");

        quiz.OpenSimple(exam: true, count: 3);
        var notice = quiz.Quiz.refSoundNotice!;
        Assert.Equal(said, quiz.Quiz.refSoundNotice!.ActiveSelf);
        Assert.Equal(Engine.Platform.Localisation.Get("quiz_lecture_indisponible"), notice.GetComponentInChildren<Engine.Ui.TextLabel>(true)!.Text);

        quiz.Host.RunFor(App.Quiz.QCM.SoundNoticeSeconds + 0.1f);
        Assert.False(quiz.Quiz.refSoundNotice!.ActiveSelf);

        // Switching the sound off and on again does not say it twice.
        var toggle = quiz.Quiz.refToggleT2SSound!;
        toggle.IsOn = false;
        toggle.IsOn = true;
        Assert.False(quiz.Quiz.refSoundNotice!.ActiveSelf);
    }
}
