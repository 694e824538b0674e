using App.Data;
using App.Quiz;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Navigation;

/// <summary>
/// The certificate choice: the user turns on the families he prepares, confirms, and the
/// choice is saved; changing an earlier choice resets every statistic.
/// </summary>
public sealed class ChoixPermis : SceneComponent
{
    /// <summary>The family toggles, in display order (the order the choice is saved in).</summary>
    public ToggleIds[] toggles { get; set; } = [];

    /// <summary>The back button, shown only when a choice was saved before.</summary>
    public SceneObject? refButtonRetour { get; set; }

    /// <summary>Colour of a toggle that is off.</summary>
    public Color couleurBouton { get; set; } = new(0.35f, 0.27f, 0.16f, 1f);

    protected override void Start()
    {
        var saved = PersistentDataManager.LocalCopyOfData.differentsPermis;
        if (saved.Count == 0)
        {
            // First start: a choice must be made, there is no way back; the toggles keep their look.
            return;
        }

        refButtonRetour?.SetActive(true);
        foreach (var t in toggles)
        {
            if (saved.Contains(t.ID))
            {
                t.Toggle.SetIsOnWithoutNotify(true);
            }

            Colour(t);
        }
    }

    protected override void Update()
    {
        // The back key does what the back button does, when there is one.
        if (CustomInputs.FnCheckBackInputKey() && refButtonRetour is { ActiveInHierarchy: true })
        {
            Retour();
        }
    }

    /// <summary>Called by every family toggle when its value changes.</summary>
    public void OnToggleValueChanged(ToggleIds changed)
    {
        if (changed.Toggle.IsOn)
        {
            foreach (var t in toggles)
            {
                if (t.IsAipr == changed.IsAipr && t.group != changed.group)
                {
                    t.Toggle.SetIsOnWithoutNotify(false);
                }

                Colour(t);
            }
        }
        else
        {
            Colour(changed);
        }
    }

    /// <summary>The validate button: checks that something is chosen and asks for confirmation.</summary>
    public void ClicAlert()
    {
        var names = toggles.Where(t => t.Toggle.IsOn).Select(t => t.nomJoli).ToList();
        if (names.Count == 0)
        {
            Commun.MessageBox(
                Localisation.Get("choix_permis_aucun_choix"),
                Localisation.Get("choix_permis_veuillez_choisir"),
                Localisation.Get("other_ok"),
                null,
                "",
                null);
            return;
        }

        // Every family chosen, so that the user confirms what he sees: the third one used to be left out.
        string line = Localisation.Get("choix_permis_voulvoulez_passer") + " " + Enumeration(names) + ".";
        string text = line + " \n" + Localisation.Get("choix_permis_exact") + "\n";
        bool resetsStats = PersistentDataManager.LocalCopyOfData.differentsPermis.Count > 0;
        string title = resetsStats ? Localisation.Get("choix_permis_attention_stats") : Localisation.Get("choix_permis_pare_interr");

        // A change of choice wipes the statistics: then Enter keeps them.
        Commun.MessageBox(title, text, Localisation.Get("other_oui"), ClicValid, Localisation.Get("other_non"), null, defaultButton: resetsStats ? 1 : 0);
    }

    /// <summary>«A», «A et B», «A, B et C»: the names as a French sentence lists them.</summary>
    public static string Enumeration(IReadOnlyList<string> names) =>
        names.Count <= 1
            ? string.Concat(names)
            : string.Join(", ", names.Take(names.Count - 1)) + " " + Localisation.Get("other_et") + " " + names[^1];

    /// <summary>Saves the choice (resetting the statistics when it replaces an earlier one) and opens the menu.</summary>
    public void ClicValid()
    {
        var record = PersistentDataManager.LocalCopyOfData;
        List<string> chosen = [.. toggles.Where(t => t.Toggle.IsOn).Select(t => t.ID)];

        void SaveAndOpenMenu()
        {
            record.differentsPermis = chosen;
            PersistentDataManager.SaveDifferentsPermis();
            MutualData.InitiateMutualData();
            CustomSceneManager.FnLoadScene("Menu", 0, LoadSceneMode.Single);
        }

        if (record.differentsPermis.Count > 0)
        {
            // Even the same families again: the statistics of the earlier choice no longer apply.
            // The choice is saved only once they are reset, so that a reset given up keeps both.
            CanvasStats.ResetStats(SaveAndOpenMenu);
        }
        else
        {
            SaveAndOpenMenu();
        }
    }

    /// <summary>The back button: back to the menu, the saved choice unchanged.</summary>
    public void Retour() => CustomSceneManager.FnLoadScene("Menu", 0, LoadSceneMode.Single);

    private void Colour(ToggleIds t)
    {
        if (t.Toggle.TargetGraphic is { } graphic)
        {
            graphic.Color = t.Toggle.IsOn ? MutualData.green : couleurBouton;
        }
    }
}
