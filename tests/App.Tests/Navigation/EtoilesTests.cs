/*
 * Checks how starts of the app are counted until the rating prompt appears, and what each answer
 * does to the counter. Opening the menu is what counts a start, so each test sets the preferences,
 * the frequency and the store address before that call. StartAgain builds a new host to imitate a
 * new run, while BackToTheMenu reloads the scene in the current host. The counter, the preferences
 * and the remote settings are shared static state that outlives a host.
 */
using System.Collections;
using App.Data;
using App.Navigation;
using App.Screens;
using Engine.Headless;
using Engine.Platform;
using Engine.Storage;
using Engine.Ui;

namespace App.Tests.Navigation;

public sealed class EtoilesTests : IDisposable
{
    private readonly TestFolder folder = new();
    private HeadlessHost host = null!;

    public EtoilesTests()
    {
        MenuScene.Prepare(folder);
        // Nothing is counted without a store address, so it has to be set before a menu opens.
        UseStorePage("https://store.example/app/{id}");
    }

    public void Dispose()
    {
        // The recorder writes inside the test folder, so it is taken out before the folder goes.
        // This runs after every test, including those that installed no recorder.
        OpenerRecorder.Uninstall();
        folder.Dispose();
    }

    /// <summary>
    /// Read through the manager each time, so after Forget it shows what was really saved.
    /// </summary>
    private static int Compteur => PersistentDataManager.LocalCopyOfData.compteurEtoiles;

    [Fact]
    public void The_first_start_never_counts_and_the_prompt_comes_at_start_frequency_plus_two()
    {
        // With a frequency of 3, start 1 leaves the counter at 0, starts 2 to 4 bring it to 3
        // without a prompt, and start 5 makes it 4, the first value above the frequency.
        RemoteData.frequencesEtoiles = 3;
        host = MenuScene.Open(["r489"]);
        Assert.Equal(1, PreferenceStore.Default.GetInt(Etoiles.FirstTimeKey));
        Assert.Equal(0, Compteur);

        var counts = new List<int>();
        for (int start = 2; start <= 4; start++)
        {
            StartAgain();
            counts.Add(Compteur);
            Assert.Empty(AlertDialog.OpenDialogs(host.Game));
        }

        Assert.Equal([1, 2, 3], counts);
        StartAgain();
        Assert.Equal(4, Compteur);
        var dialog = Assert.Single(AlertDialog.OpenDialogs(host.Game));
        Assert.Equal((Localisation.Get("alert_etoiles_titre"), Localisation.Get("alert_etoiles_corps")), (dialog.Title, dialog.Message));
        Assert.Equal([Localisation.Get("other_oui"), Localisation.Get("alert_pas_vraiment")], dialog.ButtonLabels);

        // Counted starts are saved.
        PersistentDataManager.Forget();
        Assert.Equal(4, Compteur);
    }

    [Theory]
    [InlineData(0, 0, "alert_notez_titre", -1, "https://store.example/app/fr.cacesrevision.app")]
    [InlineData(0, 1, "alert_notez_titre", 0, null)]
    [InlineData(1, 0, "alert_ecrire_titre", -1, "mailto:")]
    [InlineData(1, 1, "alert_ecrire_titre", -1, null)]
    public void The_four_answers_settle_or_reset_the_counter_and_open_the_store_or_the_mail(int first, int second, string secondTitle, int compteur, string? opened)
    {
        // The recorder is used on Linux and macOS only; on other systems the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        SpecificData.AppSkuAndroid = AppSettings.StoreId;
        string record = OpenerRecorder.Install(folder);
        // With the first start already marked and a frequency of 0, the opening below counts to 1,
        // which is above 0, and the prompt is there at once.
        PreferenceStore.Default.SetInt(Etoiles.FirstTimeKey, 1);
        RemoteData.frequencesEtoiles = 0;
        host = MenuScene.Open(["r489"]);

        Assert.Single(AlertDialog.OpenDialogs(host.Game)).Press(first);
        // Exactly one dialog is open: the first has closed and its follow-up has taken its place.
        var next = Assert.Single(AlertDialog.OpenDialogs(host.Game));
        Assert.Equal(Localisation.Get(secondTitle), next.Title);
        Assert.Equal(Localisation.Get("other_ptet_plus_tard"), next.ButtonLabels[1]);
        next.Press(second);

        Assert.Empty(AlertDialog.OpenDialogs(host.Game));
        PersistentDataManager.Forget();
        // Read back from storage: -1 settles the question for good, 0 starts the count afresh.
        // Putting off the rating gives 0, but putting off the mail gives -1.
        Assert.Equal(compteur, Compteur);
        if (opened != null)
        {
            // The link is opened outside this code's control, so the record may appear late and is
            // waited for.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromSeconds(10)));
            string link = File.ReadAllLines(record)[1];
            Assert.StartsWith(opened, link, StringComparison.Ordinal);
            if (opened == "mailto:")
            {
                // The subject is percent-encoded in the link, so it is cut out up to the next &
                // and decoded before the comparison.
                Assert.EndsWith("- " + Localisation.Get("mail_note"), Uri.UnescapeDataString(link.Split("subject=")[1].Split('&')[0]), StringComparison.Ordinal);
            }
        }
        else
        {
            // That nothing was opened can only be seen by waiting a while for a record that does
            // not come.
            Assert.False(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromMilliseconds(300)));
        }
    }

    [Fact]
    public void A_settled_question_is_never_asked_again_and_a_reset_one_counts_again_from_zero()
    {
        PreferenceStore.Default.SetInt(Etoiles.FirstTimeKey, 1);
        RemoteData.frequencesEtoiles = 0;
        PersistentDataManager.LocalCopyOfData.compteurEtoiles = -1;
        host = MenuScene.Open(["r489"]);
        StartAgain();
        Assert.Equal(-1, Compteur);
        Assert.Empty(AlertDialog.OpenDialogs(host.Game));

        // From 0 with a frequency of 1, the next start gives 1 and no prompt; the one after gives
        // 2 and asks.
        PersistentDataManager.LocalCopyOfData.compteurEtoiles = 0;
        RemoteData.frequencesEtoiles = 1;
        StartAgain();
        Assert.Empty(AlertDialog.OpenDialogs(host.Game));
        StartAgain();
        Assert.Equal(2, Compteur);
        Assert.Single(AlertDialog.OpenDialogs(host.Game));
    }

    [Fact]
    public void Returns_to_the_menu_during_one_run_do_not_count()
    {
        PreferenceStore.Default.SetInt(Etoiles.FirstTimeKey, 1);
        RemoteData.frequencesEtoiles = 1;
        host = MenuScene.Open(["r489"]);
        // The opening itself is the one start counted in this run; the three returns below must
        // not add to it.
        Assert.Equal(1, Compteur);
        for (int i = 0; i < 3; i++)
        {
            BackToTheMenu();
        }

        Assert.Equal(1, Compteur);
        Assert.Empty(AlertDialog.OpenDialogs(host.Game));

        // The first run too: its returns to the menu are not later starts.
        PreferenceStore.Default.DeleteKey(Etoiles.FirstTimeKey);
        // With the key deleted this start is a first run again, so neither it nor its return to
        // the menu moves the counter from 1.
        StartAgain();
        BackToTheMenu();
        Assert.Equal(1, Compteur);
        StartAgain();
        Assert.Equal(2, Compteur);
        Assert.Single(AlertDialog.OpenDialogs(host.Game));
    }

    [Fact]
    public void Without_a_store_page_the_prompt_is_never_shown_and_nothing_is_counted()
    {
        UseStorePage("");
        PreferenceStore.Default.SetInt(Etoiles.FirstTimeKey, 1);
        RemoteData.frequencesEtoiles = 0;
        host = MenuScene.Open(["r489"]);
        // A frequency of 0 would bring the prompt at the first counted start, so its absence shows
        // that the missing store page stops it.
        for (int start = 0; start < 3; start++)
        {
            Assert.Empty(AlertDialog.OpenDialogs(host.Game));
            StartAgain();
        }

        Assert.Equal(0, Compteur);
        PersistentDataManager.Forget();
        Assert.Equal(0, Compteur);
    }

    private static void UseStorePage(string url) =>
        AppSettings.Use(null, null, new Hashtable { [AppSettings.EnvironmentName("storePageUrl")] = url });

    /// <summary>Another start of the app: a new run opening the menu.</summary>
    private void StartAgain()
    {
        // Open dialogs are reached through the host, so they are closed before it is replaced.
        CloseDialogs();
        // Passes the saved families back in, so the new run keeps the same choice.
        host = MenuScene.Open(PersistentDataManager.LocalCopyOfData.differentsPermis);
    }

    /// <summary>The menu opened again in the same run, as after a test or a sheet.</summary>
    private void BackToTheMenu()
    {
        CloseDialogs();
        host.Game.LoadScene(MenuScreen.Name);
        host.RunFrames(2);
    }

    private void CloseDialogs()
    {
        foreach (var open in AlertDialog.OpenDialogs(host.Game))
        {
            open.Close();
        }
    }
}
