using System.Numerics;
using App.Data;
using App.Quiz;
using Engine.Platform;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace App.Screens;

/// <summary>
/// "QCMAiprCode": the exam screen marked as the AIPR exam centres do. Validate shares the bottom
/// band with «Je ne sais pas»; the key hint names its key; under the results strip a line tells
/// which priority questions were missed once the test is marked.
/// </summary>
public static class AiprQuizScreen
{
    public const string Name = "QCMAiprCode";

    public static void Build(Scene scene)
    {
        QuizScreen.BuildExam(scene);
        var canvas = scene.Roots.First(r => r.Name == "Canvas");
        var quiz = canvas.GetComponent<QCM>()!;
        var notation = canvas.AddComponent<NotationAiprQuiz>();
        notation.refQCM = quiz;
        notation.refResultats = canvas.GetComponentInChildren<Resultats>(true);

        var bottom = quiz.refBtnCorriger!;
        ScreenKit.Place(quiz.refBtnValider!, new Vector2(0.52f, 0.34f), new Vector2(0.97f, 0.96f));
        var dontKnow = ScreenKit.Button(bottom, "BtnJeNeSaisPas", Localisation.Get("aipr_je_ne_sais_pas"), new Vector2(0.03f, 0.34f), new Vector2(0.48f, 0.96f), NotationAiprQuiz.DontKnowColor, quiz.IgnoringEchoClicks(notation.JeNeSaisPas), 24);
        notation.refBtnJeNeSaisPas = dontKnow.Object;
        if (bottom.FindChild("AideClavier")?.GetComponent<TextLabel>() is { } hint)
        {
            hint.Text = Localisation.Get("aipr_aide_clavier");
        }

        // Over the top of the answers, which the results replay leaves for the corrections below it.
        var line = ScreenKit.Panel(canvas, "PanelPrioritaires", new Vector2(0.02f, 0.64f), new Vector2(0.98f, 0.68f), new Color(0, 0, 0, 0.55f));
        ScreenKit.Label(line.Object, "Text", "", 18, new Vector2(0.02f, 0.05f), new Vector2(0.98f, 0.95f)).Color = new Color(1f, 0.85f, 0.6f);
        line.Object.SetActive(false);
        notation.refPanelPrioritaires = line.Object;
    }
}
