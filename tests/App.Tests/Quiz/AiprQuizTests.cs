using App.Data;
using App.Quiz;
using App.Screens;
using App.Tests.Db;
using Engine.Input;
using Engine.Ui;

namespace App.Tests.Quiz;

public sealed class AiprQuizTests : IDisposable
{
    private readonly QuizHarness quiz = new();

    public void Dispose() => quiz.Dispose();

    [Fact]
    public void Je_ne_sais_pas_by_its_control_or_its_key_scores_nothing_and_the_test_is_marked_by_points_apart_from_the_exams()
    {
        // Ten questions whose right answer is A; 7 and 9 are priority questions.
        var rows = Enumerable.Range(1, 10).Select(i => QuizHarness.Row(i, "A")).ToArray();
        TestDatabases.Run(QuestionBank.QuestionsFile, "INSERT INTO questions_prioritaires(ID) VALUES (7), (9)");
        PersistentDataManager.LocalCopyOfData.stats1 = [3];
        quiz.OpenScene(AiprQuizScreen.Name, exam: true, rows);
        Assert.Equal("Je ne sais pas (J)", quiz.Host.Find("BtnJeNeSaisPas").GetComponentInChildren<TextLabel>()!.Text);
        Assert.Contains("J : je ne sais pas", quiz.Host.Find("AideClavier").GetComponent<TextLabel>()!.Text, StringComparison.Ordinal);

        // 1-6 right (+12); 7 priority, ticked right then «Je ne sais pas» by the control (0);
        // 8 wrong (−1); 9 priority, wrong (−5); 10 «Je ne sais pas» by its key (0).
        for (int i = 0; i < 6; i++)
        {
            quiz.Answer("A");
        }

        quiz.Host.Press(Key.A);
        quiz.Host.Tap(quiz.Host.Find("BtnJeNeSaisPas"));
        quiz.Answer("B");
        quiz.Answer("B");
        quiz.Host.Press(Key.J);
        quiz.RunUntilReplayEnds();

        Assert.Equal("6 points sur 20 — reçu à partir de 12", quiz.Host.Find("Score").GetComponent<TextLabel>()!.Text);
        Assert.Contains("recale", quiz.Host.Find("Tampon").GetComponent<Image>()!.Sprite!.Name, StringComparison.Ordinal);
        Assert.Equal("Questions prioritaires manquées (−5 chacune) : n° 9", quiz.Host.Find("PanelPrioritaires").GetComponentInChildren<TextLabel>()!.Text);
        Assert.True(quiz.Host.Find("PanelPrioritaires").ActiveInHierarchy);
        Assert.False(quiz.Host.Find("BtnJeNeSaisPas").ActiveInHierarchy);

        // «Je ne sais pas» is neither right nor wrong in the strip, and the ticked A of row 7 was not kept.
        Assert.Equal(NotationAiprQuiz.DontKnowColor, quiz.CellColor(6));
        Assert.Equal(NotationAiprQuiz.DontKnowColor, quiz.CellColor(9));
        Assert.Equal(MutualData.red, quiz.CellColor(8));
        Assert.False(QCM.AsBool(QuizHarness.Table[6]["RepAUtilisateur"]));

        // Every question counts as asked; only the right ones as right.
        Assert.Equal((1, 0), QuizHarness.Stats(7));
        Assert.Equal((1, 1), QuizHarness.Stats(1));
        Assert.Equal([3], PersistentDataManager.LocalCopyOfData.stats1);
        Assert.Equal([30], PersistentDataManager.LocalCopyOfData.stats4);

        // Reviewed, row 7 says it was «Je ne sais pas» on a priority question; row 6, answered right, says nothing more.
        var strip = quiz.Host.Find("PanelResultats").Rect.WorldCenter;
        quiz.Host.Drag(strip, strip - new System.Numerics.Vector2(150, 0));
        quiz.Host.RunFrames(60);
        quiz.Host.Tap(quiz.Results.Cell(6)!.Object);
        Assert.Equal("<b>Vous avez répondu «\u00A0Je ne sais pas\u00A0» (0 point). Question prioritaire\u00A0: une erreur y coûte 5\u00A0points.</b>\nParce que.", Explanation());
        quiz.Host.Tap(quiz.Results.Cell(5)!.Object);
        Assert.Equal("Parce que.", Explanation());
    }

    private string Explanation() => quiz.Host.Find("PanelExplications").GetComponentInChildren<TextLabel>()!.Text;

    [Fact]
    public void The_key_of_je_ne_sais_pas_does_nothing_in_the_app_exam()
    {
        quiz.OpenSimple(exam: true, 2);

        quiz.Host.Press(Key.J);

        Assert.Equal(0, MutualData.currentRowIndexQCM);
        Assert.Null(quiz.Host.Game.ActiveScene!.FindComponent<NotationAiprQuiz>(includeInactive: true));
    }
}
