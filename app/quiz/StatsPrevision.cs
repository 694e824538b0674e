using System.Globalization;
using App.Data;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Quiz;

/// <summary>
/// The statistics page that says how ready the user is for the active family's exam: the chance
/// of passing it today with its range, the three weakest themes each with a button starting a
/// training test on it, and, for the AIPR families, the scores of the officially marked tests.
/// Filled again each time the page slides in.
/// </summary>
public sealed class StatsPrevision : UIScreen
{
    /// <summary>Officially marked scores listed, the newest last.</summary>
    public const int HistoryShown = 5;

    public TextLabel? refExamen { get; set; }

    public TextLabel? refChances { get; set; }

    /// <summary>One row per weak theme: a label (child "Nom"), a rate (child "Taux") and a button (child "Bouton").</summary>
    public List<SceneObject> refThemes { get; set; } = [];

    public TextLabel? refAucunTheme { get; set; }

    public TextLabel? refHistorique { get; set; }

    private IReadOnlyList<WeakTheme> themes = [];

    /// <summary>The forecast line as the page shows it.</summary>
    public static string ChancesText(Forecast forecast)
    {
        if (!forecast.Enough)
        {
            return string.Format(CultureInfo.InvariantCulture, Localisation.Get("prevision_pas_assez"), forecast.Answers, forecast.AnswersNeeded);
        }

        string low = Percent(forecast.Low), high = Percent(forecast.High);

        // An interval that rounds to one figure («entre 0 et 0 %») says nothing more than the figure.
        return low == high
            ? string.Format(CultureInfo.InvariantCulture, Localisation.Get("prevision_chances_sans_marge"), Percent(forecast.Chance))
            : string.Format(CultureInfo.InvariantCulture, Localisation.Get("prevision_chances"), Percent(forecast.Chance), low, high);
    }

    /// <summary>The scores of the officially marked tests, newest last, each said passed or failed.</summary>
    public static string HistoryText(IReadOnlyList<int> scores)
    {
        if (scores.Count == 0)
        {
            return Localisation.Get("prevision_aipr_aucun");
        }

        var shown = scores.Skip(Math.Max(0, scores.Count - HistoryShown)).Select(s =>
            // Penalties can take a score below zero: the minus sign, as the marking's «−1» and «−5».
            s.ToString(CultureInfo.InvariantCulture).Replace('-', '\u2212') + "\u00A0% " + (s >= SpecificData.aiprPourcentageReussite ? "✓" : "✗"));
        return string.Format(CultureInfo.InvariantCulture, Localisation.Get("prevision_aipr_historique"), string.Join(" · ", shown));
    }

    public override void Initialize() => Refresh();

    public override void OnShowing(string data) => Refresh();

    /// <summary>Computes the forecast and the weak themes of the active family and shows them.</summary>
    public void Refresh()
    {
        string family = PersistentDataManager.LocalCopyOfData.differentsPermis.FirstOrDefault() ?? "";
        bool aipr = SpecificData.IsAipr(family);
        if (refExamen != null)
        {
            refExamen.Text = Localisation.Get(aipr ? "prevision_examen_aipr" : "prevision_examen_blanc");
        }

        if (refChances != null)
        {
            refChances.Text = ChancesText(ExamReadiness.ForActiveFamily());
        }

        themes = ExamReadiness.WeakestThemes(refThemes.Count);
        for (int i = 0; i < refThemes.Count; i++)
        {
            var row = refThemes[i];
            row.SetActive(i < themes.Count);
            if (i >= themes.Count)
            {
                continue;
            }

            var theme = themes[i];
            SetText(row.FindChild("Nom"), theme.Name);
            SetText(row.FindChild("Taux"), theme.Pose == 0 ? Localisation.Get("stats_jamais_posee") : Percent((double)theme.Bon / theme.Pose) + "\u00A0%");
        }

        refAucunTheme?.Object.SetActive(themes.Count == 0);
        if (refHistorique != null)
        {
            refHistorique.Object.SetActive(aipr);
            refHistorique.Text = HistoryText(PersistentDataManager.LocalCopyOfData.stats4);
        }
    }

    /// <summary>The button of weak theme <paramref name="index"/>: a training test on that theme.</summary>
    public void StartTraining(int index)
    {
        if (index < themes.Count)
        {
            ExamReadiness.StartTraining(themes[index], (float)Clock.TimeSinceSceneLoad);
        }
    }

    private static string Percent(double share) => Math.Round(share * 100).ToString(CultureInfo.InvariantCulture);

    private static void SetText(SceneObject? holder, string text)
    {
        if (holder?.GetComponentInChildren<TextLabel>(true) is { } label)
        {
            label.Text = text;
        }
    }
}
