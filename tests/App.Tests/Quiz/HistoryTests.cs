using App.Data;
using Engine.Platform;
using Engine.Ui;

namespace App.Tests.Quiz;

public sealed class HistoryTests : IDisposable
{
    private readonly QuizHarness quiz = new();

    public void Dispose() => quiz.Dispose();

    [Fact]
    public void Each_exam_of_the_history_is_judged_against_its_own_number_of_questions()
    {
        Localisation.SetLanguage("fr");
        RemoteData.frequencesEtoiles = 5;
        var record = PersistentDataManager.LocalCopyOfData;
        record.differentsPermis.Add("aipro");
        PersistentDataManager.SaveDifferentsPermis();
        // An entry saved before test lengths were kept: judged against the active family's exam, as before.
        record.stats1 = [2];

        // A passed 30-question exam with 2 faults.
        quiz.OpenSimple(exam: true, 30);
        for (int i = 0; i < 30; i++)
        {
            quiz.Answer(i < 28 ? "A" : "B");
        }

        quiz.RunUntilReplayEnds();

        // Then the AIPR family, whose exam has 20 questions, becomes the active one.
        PersistentDataManager.Forget();
        var host = quiz.Host;
        host.Game.LoadScene("Menu");
        host.RunFrames(3);
        host.Tap(host.Find("Famille2"));
        host.RunFor(1.2f);
        Assert.Equal("aipro", PersistentDataManager.LocalCopyOfData.differentsPermis[0]);
        host.Tap(host.Find("ButtonStats"));
        host.RunFor(1.5f);

        var graph = host.FindPath("Canvas/GOStats/Pages/StatsUI1/GraphExamen");
        var points = graph.FindChild("graphContainer")!.GetChild(2).Children;
        // 2 faults of 20 are over the passable mark (20 ÷ 12); 2 of 30 are not (30 ÷ 12).
        Assert.Equal([MutualData.orange, MutualData.green], points.Select(p => p.GetComponent<Image>()!.Color));
        var axis = graph.GetComponent<App.Quiz.Window_Graph>()!;
        Assert.Equal(("Fautes, sur 20 à 30 questions", "30"), (axis.refAxe!.Text, axis.refGraduationBas!.Text));
        Assert.Equal(points[0].Rect.AnchoredPosition.Y, points[1].Rect.AnchoredPosition.Y, 0.01f);
    }
}
