using App.Data;
using App.Db;
using App.Navigation;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Quiz;

/// <summary>
/// The statistics panel of the main menu: swipes change its pages, the back key leaves it for
/// the menu, and its reset control clears every statistic after a confirmation.
/// </summary>
public sealed class CanvasStats : SceneComponent
{
    /// <summary>Series prefix of the page ids.</summary>
    public const string Pages = "StatsUI";

    /// <summary>The main menu panel shown again when leaving.</summary>
    public SceneObject? GOMenu { get; set; }

    public SceneObject? RTEntrainement { get; set; }

    public SceneObject? RTGraphContainerEntrainement { get; set; }

    public SceneObject? GOModeExamen { get; set; }

    public TextLabel? textTitreEntrainement { get; set; }

    public SceneObject? RTTitreEntrainement { get; set; }

    /// <summary>Shows the main menu again and hides the statistics.</summary>
    public void Leave()
    {
        GOMenu?.SetActive(true);
        Object.SetActive(false);
    }

    /// <summary>Asks before resetting every statistic.</summary>
    public void ButtonReinitStats() =>
        Commun.MessageBox(Localisation.Get("alert_pare") + " ?", Localisation.Get("choix_permis_attention_stats"), Localisation.Get("other_ok"), () => ResetStats(), Localisation.Get("other_non"), null, defaultButton: 1);

    /// <summary>
    /// Empties both score histories, drops the reading times of every family (the next load of
    /// the category lists gives zeros), zeroes every question's counters and saves, then runs
    /// <paramref name="then"/>. A copy is kept first; when it cannot be made (a full or
    /// read-only disk), the user is asked whether to erase without it, and nothing happens
    /// unless he says so. What is drawn stays until the menu is loaded again.
    /// </summary>
    public static void ResetStats(Action? then = null)
    {
        void Erase()
        {
            PersistentDataManager.LocalCopyOfData.ClearStats();
            SQLConnector.ReinitStats();
            PersistentDataManager.SaveStatsData();
            then?.Invoke();
        }

        if (DataBackups.Keep("stats") == null && Game.Current != null)
        {
            Commun.MessageBox(
                Localisation.Get("sauvegarde_impossible_titre"),
                Localisation.Get("sauvegarde_impossible_corps"),
                Localisation.Get("sauvegarde_impossible_effacer"),
                Erase,
                Localisation.Get("sauvegarde_impossible_annuler"),
                null,
                defaultButton: 1);
            return;
        }

        Erase();
    }

    protected override void Update()
    {
        int swipe = CustomInputs.FnCheckSwipe();
        var pages = GetComponentInChildren<UIScreenController>();
        if (swipe == 1)
        {
            pages?.ShowPrevious(Pages);
        }
        else if (swipe == 2)
        {
            pages?.ShowNext(Pages);
        }
        else if (CustomInputs.FnCheckBackInputKey())
        {
            Leave();
        }
    }
}
