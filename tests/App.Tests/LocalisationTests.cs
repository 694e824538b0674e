/*
 * Checks the text lookup of the app: the shipped French table, the fallback for an unknown key,
 * and reading a table ahead on a worker. A lookup depends on static state, namely the configured
 * resource folder and the chosen language, so a test sets these before it calls Get. Captured log
 * lines show whether a lookup had to warn.
 */
using Engine.Platform;

namespace App.Tests;

public class LocalisationTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("alert_ecrire_OK", "alert_ecrire_corps", "alert_ecrire_titre", "alert_etoiles_corps", "alert_etoiles_titre", "alert_noter_OK", "alert_notez_corps", "alert_notez_titre")]
    [InlineData("alert_oui_quitter", "alert_pare", "alert_pas_vraiment", "alert_quitter", "alert_voulez_quitter")]
    [InlineData("choix_permis_attention_stats", "choix_permis_aucun_choix", "choix_permis_exact", "choix_permis_pare_interr", "choix_permis_veuillez_choisir", "choix_permis_voulvoulez_passer")]
    [InlineData("loading_bdd_cours", "loading_bdd_qcm", "loading_odr_pkg", "loading_remote_pkg", "mail_info_systeme", "mail_note")]
    [InlineData("menu_choisir_theme", "menu_edition", "menu_entrainement_categorie", "menu_examen_caces", "menu_fiches_completes", "menu_l_essentiel", "menu_lancer_test")]
    [InlineData("menu_mode_apprentissage", "menu_mode_examen", "menu_oral_aleatoire", "menu_qcm_tous_themes", "menu_trous_aleatoire")]
    [InlineData("other_et", "other_non", "other_ok", "other_oui", "other_ptet_plus_tard", "stats_pas_data", "stats_pas_fautes", "stats_pas_peine")]
    public void The_shipped_french_table_has_a_text_for_every_term_key_the_screens_use(params string[] keys)
    {
        // Reads the resources from the build output, not from the test folder, so the real table
        // is checked.
        PlatformPaths.Configure(folder.Data, AppContext.BaseDirectory);
        Localisation.SetLanguage("fr");
        using var log = Log.Capture();

        foreach (string key in keys)
        {
            Assert.False(string.IsNullOrWhiteSpace(Localisation.Get(key)));
            // An unknown key comes back as its own text, which is not blank, so only this
            // comparison reveals a key without an entry.
            Assert.NotEqual(key, Localisation.Get(key));
        }

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_unknown_key_shows_the_key_and_warns_once()
    {
        folder.WriteResource("i18n/fr.json", """{"other_ok": "OK"}""");
        Localisation.SetLanguage("fr");
        using var log = Log.Capture();

        Assert.Equal("OK", Localisation.Get("other_ok"));
        Assert.Equal("menu_inconnu", Localisation.Get("menu_inconnu"));
        // The repeated lookup must give the same fallback without a second warning; Assert.Single
        // below fails on none as well as on two.
        Assert.Equal("menu_inconnu", Localisation.Get("menu_inconnu"));

        Assert.Single(log.Lines, l => l.Contains("menu_inconnu", StringComparison.Ordinal));
    }

    [Fact]
    public void A_table_read_ahead_on_a_worker_gives_the_same_texts_and_one_read_for_another_folder_is_not_used()
    {
        folder.WriteResource("i18n/fr.json", """{"other_ok": "OK", "other_non": "Non"}""");
        Localisation.SetLanguage("fr");
        Localisation.PreloadInBackground();

        // The lookups follow at once, so the texts must be right whether or not the worker has
        // finished.
        Assert.Equal(["OK", "Non"], [Localisation.Get("other_ok"), Localisation.Get("other_non")]);

        // Read ahead from one folder, looked up after the app moved to another: the other's texts.
        Localisation.PreloadInBackground();
        using var other = new TestFolder();
        other.WriteResource("i18n/fr.json", """{"other_ok": "D'accord"}""");
        // Both tables hold other_ok, with "OK" in the first folder and "D'accord" in the second,
        // so the text shows which one was used. The folder changes after the read ahead has begun
        // and before the lookup.
        PlatformPaths.Configure(other.Data, other.Shipped);
        Localisation.SetLanguage("fr");

        Assert.Equal("D'accord", Localisation.Get("other_ok"));
    }
}
