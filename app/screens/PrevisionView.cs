/*
 * Builds the readiness page as a tree of labels, panels and buttons and attaches a StatsPrevision
 * component to its root. Headings and button captions get their localised text here, while the
 * exam, chances, theme and history texts start empty. Build stores the objects that vary in the
 * component's ref fields, then returns the component, which also receives the training taps.
 */
using System.Numerics;
using App.Quiz;
using Engine.Platform;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace App.Screens;

/// <summary>
/// The readiness page of the statistics panel: the exam it speaks of, the chance of passing it,
/// the three weakest themes with their training buttons, the officially marked AIPR scores.
/// </summary>
public static class PrevisionView
{
    private static readonly Color Row = new(0x55 / 255f, 0x40 / 255f, 0x20 / 255f, 1f);

    /// <summary>Builds the page as the child "<paramref name="id"/>" of <paramref name="pages"/>.</summary>
    public static StatsPrevision Build(SceneObject pages, string id)
    {
        var page = ScreenKit.Place(pages.CreateChild(id), Vector2.Zero, Vector2.One);
        var screen = page.AddComponent<StatsPrevision>();
        screen.id = id;

        ScreenKit.Label(page, "Titre", Localisation.Get("prevision_titre"), 26, new Vector2(0.05f, 0.92f), new Vector2(0.95f, 1f), HorizontalAlignment.Left).Bold = true;
        var exam = ScreenKit.Label(page, "Examen", "", 18, new Vector2(0.05f, 0.86f), new Vector2(0.95f, 0.92f), HorizontalAlignment.Left);
        exam.Color = ScreenKit.SoftText;
        screen.refExamen = exam;

        var box = ScreenKit.Panel(page, "Chances", new Vector2(0.04f, 0.66f), new Vector2(0.96f, 0.85f), Row).Object;
        var chances = ScreenKit.Label(box, "Texte", "", 28, new Vector2(0.04f, 0.06f), new Vector2(0.96f, 0.94f));
        chances.Bold = true;
        screen.refChances = chances;

        ScreenKit.Label(page, "TitreThemes", Localisation.Get("prevision_themes_faibles"), 22, new Vector2(0.05f, 0.58f), new Vector2(0.95f, 0.65f), HorizontalAlignment.Left).Bold = true;
        for (int i = 0; i < 3; i++)
        {
            // Anchors are fractions of the page, with Y growing upwards. Each row is 0.13 tall
            // with a 0.015 gap: they span 0.445 to 0.575, 0.30 to 0.43 and 0.155 to 0.285, just
            // clear of the history label, whose top is 0.13.
            float top = 0.575f - (i * 0.145f);
            var row = ScreenKit.Panel(page, "Theme" + (i + 1), new Vector2(0.04f, top - 0.13f), new Vector2(0.96f, top), Row).Object;
            ScreenKit.Label(row, "Nom", "", 18, new Vector2(0.03f, 0.05f), new Vector2(0.56f, 0.95f), HorizontalAlignment.Left);
            var rate = ScreenKit.Label(row, "Taux", "", 18, new Vector2(0.56f, 0.05f), new Vector2(0.7f, 0.95f));
            rate.Color = ScreenKit.SoftText;
            // A for loop has one shared variable, so without this copy every button would pass 3,
            // its value after the loop.
            int index = i;
            ScreenKit.Button(row, "Bouton", Localisation.Get("prevision_entrainer"), new Vector2(0.71f, 0.14f), new Vector2(0.98f, 0.86f), ScreenKit.Action, () => screen.StartTraining(index), 18);
            // Rows are added in the same order as the indexes their buttons pass.
            screen.refThemes.Add(row);
        }

        // Overlaps the first two theme rows, so showing both at once would mix their texts.
        var none = ScreenKit.Label(page, "AucunTheme", Localisation.Get("prevision_aucun_theme"), 18, new Vector2(0.05f, 0.4f), new Vector2(0.95f, 0.56f));
        none.Color = ScreenKit.SoftText;
        screen.refAucunTheme = none;

        var history = ScreenKit.Label(page, "HistoriqueAipr", "", 17, new Vector2(0.04f, 0.02f), new Vector2(0.96f, 0.13f), HorizontalAlignment.Left);
        history.Color = ScreenKit.SoftText;
        screen.refHistorique = history;
        return screen;
    }
}
