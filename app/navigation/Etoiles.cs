using App.Data;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;

namespace App.Navigation;

/// <summary>
/// The rating prompt: counts the starts of the app (not each return to the menu) and, past the
/// remote threshold, asks whether the user likes the app, then offers the store page or an
/// e-mail. Once answered for good (counter negative) it never asks again; without a store
/// page configured (the desktop default) it never asks.
/// </summary>
public sealed class Etoiles : SceneComponent
{
    public const string FirstTimeKey = "firstTimePassed";

    /// <summary>Not read: the prompt is the alert dialog.</summary>
    public SceneObject? refText { get; set; }

    /// <summary>Not read: the prompt is the alert dialog.</summary>
    public SceneObject? refButtonOui { get; set; }

    /// <summary>Not read: the prompt is the alert dialog.</summary>
    public SceneObject? refButtonNon { get; set; }

    // The run whose start was counted: the menu opens again after every test and sheet, and
    // those returns are not starts of the app.
    private static Game? countedRun;

    protected override void Start()
    {
        if (countedRun == Game)
        {
            return;
        }

        countedRun = Game;
        var preferences = PreferenceStore.Default;
        if (!preferences.HasKey(FirstTimeKey))
        {
            // The very first start of the app never counts.
            preferences.SetInt(FirstTimeKey, 1);
            return;
        }

        FnCheckEtoiles();
    }

    /// <summary>Counts a start and asks when the count passes the threshold; never without a store page to send the user to.</summary>
    public void FnCheckEtoiles()
    {
        var record = PersistentDataManager.LocalCopyOfData;
        if (record.compteurEtoiles < 0 || AppSettings.StorePageUrl.Length == 0)
        {
            return;
        }

        record.compteurEtoiles++;
        PersistentDataManager.SaveData();
        if (RemoteData.frequencesEtoiles >= record.compteurEtoiles)
        {
            return;
        }

        Commun.MessageBox(
            Localisation.Get("alert_etoiles_titre"),
            Localisation.Get("alert_etoiles_corps"),
            Localisation.Get("other_oui"),
            FnChangePanelVersNotezNous,
            Localisation.Get("alert_pas_vraiment"),
            FnChangePanelVersEMail);
    }

    public void FnChangePanelVersNotezNous() =>
        Commun.MessageBox(
            Localisation.Get("alert_notez_titre"),
            Localisation.Get("alert_notez_corps"),
            Localisation.Get("alert_noter_OK"),
            FnOpenStoreNote,
            Localisation.Get("other_ptet_plus_tard"),
            FnLeavePanelEtReinitialisation);

    public void FnChangePanelVersEMail() =>
        Commun.MessageBox(
            Localisation.Get("alert_ecrire_titre"),
            Localisation.Get("alert_ecrire_corps"),
            Localisation.Get("alert_ecrire_OK"),
            FnLeavePanelToEmail,
            Localisation.Get("other_ptet_plus_tard"),
            FnLeavePanelSansRetour);

    /// <summary>Settles the question and opens the app's page in the store.</summary>
    public void FnOpenStoreNote()
    {
        Settle(-1);
        Commun.OpenURL("market://details?id=" + SpecificData.AppSkuAndroid);
    }

    public void FnLeavePanelToNote() => FnOpenStoreNote();

    /// <summary>Settles the question and opens the support e-mail, its subject marked as an opinion.</summary>
    public void FnLeavePanelToEmail()
    {
        Settle(-1);
        Commun.SendEmail("- " + Localisation.Get("mail_note"));
    }

    /// <summary>Later: the count starts again, the prompt comes back.</summary>
    public void FnLeavePanelEtReinitialisation() => Settle(0);

    /// <summary>Never again.</summary>
    public void FnLeavePanelSansRetour() => Settle(-1);

    private static void Settle(int compteur)
    {
        PersistentDataManager.LocalCopyOfData.compteurEtoiles = compteur;
        PersistentDataManager.SaveData();
    }
}
