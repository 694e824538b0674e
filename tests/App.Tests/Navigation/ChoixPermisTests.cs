/*
 * Drives the screen where the user picks the families to study, from toggles to confirmation to
 * what is saved. Open stores a saved choice in the persistent record and starts the scene, Tap
 * flips a family, and On lists the active ones in screen order. Validating shows a dialog whose
 * wording and default button depend on whether a choice already existed, because replacing one
 * wipes the statistics. The tests then compare the record, the database and the active scene. That
 * record is static and kept between calls, so values are planted in it before the scene opens.
 */
using App.Data;
using App.Navigation;
using App.Screens;
using Engine.Headless;
using Engine.Platform;
using Engine.Ui;

namespace App.Tests.Navigation;

public sealed class ChoixPermisTests : IDisposable
{
    private readonly TestFolder folder = new();
    private HeadlessHost host = null!;

    public ChoixPermisTests()
    {
        // The real shipped resources: category files, texts and pictures of the app.
        PlatformPaths.Configure(folder.Data, AppContext.BaseDirectory);
        Localisation.SetLanguage("fr");
        SpecificData.Init();
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// "aipro" and "aipre" are groups of one kind and exclude each other, while "r489" and "r486"
    /// can be on together. A tap on an active family simply turns it off.
    /// </summary>
    [Fact]
    public void Turning_a_family_on_turns_off_the_other_groups_of_its_kind_only()
    {
        Open(saved: []);

        Tap("r489");
        Tap("r486");
        Tap("aipro");
        Assert.Equal(["r489", "r486", "aipro"], On());

        Tap("aipre");
        Assert.Equal(["r489", "r486", "aipre"], On());
        Assert.Equal(MutualData.green, Row("aipre").Color);
        Assert.Equal(Screen.couleurBouton, Row("aipro").Color);

        Tap("r486");
        Assert.Equal(["r489", "aipre"], On());
        Assert.Equal(Screen.couleurBouton, Row("r486").Color);
    }

    [Fact]
    public void The_first_choice_has_no_way_back_and_is_saved_without_touching_the_statistics()
    {
        // A planted value: a first choice must leave it alone, unlike a later change, which
        // empties the list.
        PersistentDataManager.LocalCopyOfData.stats1 = [2];
        Open(saved: []);
        Assert.False(host.Find("ButtonRetour").ActiveSelf);

        // Tapped in reverse on purpose: the message and the saved list both put "r482" first,
        // following the screen and not the taps.
        Tap("aiprc");
        Tap("r482");
        host.Tap(host.Find("ButtonValider"));

        var dialog = Assert.Single(AlertDialog.OpenDialogs(host.Game));
        Assert.Equal(Localisation.Get("choix_permis_pare_interr"), dialog.Title);
        Assert.Equal("Vous voulez préparer CACES\u00A0R482 (engins de chantier) et AIPR\u00A0concepteur. \nEst-ce exact\u00A0?\n", dialog.Message);

        // Nothing to lose on a first choice: Enter confirms it.
        host.Press(Engine.Input.Key.Enter);
        host.RunFrames(1);

        Assert.Equal(["r482", "aiprc"], PersistentDataManager.LocalCopyOfData.differentsPermis);
        Assert.Equal([2], PersistentDataManager.LocalCopyOfData.stats1);
        Assert.Equal("Menu", host.Game.ActiveScene!.Name);
        // Drops the copy held in memory, so the next access has to load the record again. This
        // shows that the choice was really stored.
        PersistentDataManager.Forget();
        Assert.Equal(["r482", "aiprc"], PersistentDataManager.LocalCopyOfData.differentsPermis);
    }

    [Theory]
    [InlineData("r485", "CACES\u00A0R485 (chariots gerbeurs)")]
    [InlineData("r489 aipro", "CACES\u00A0R489 (chariots de manutention) et AIPR\u00A0opérateur")]
    [InlineData("r489 r486 aipro", "CACES\u00A0R489 (chariots de manutention), CACES\u00A0R486 (PEMP) et AIPR\u00A0opérateur")]
    [InlineData("aipre r489 r486 r482", "CACES\u00A0R489 (chariots de manutention), CACES\u00A0R486 (PEMP), CACES\u00A0R482 (engins de chantier) et AIPR\u00A0encadrant")]
    public void The_confirmation_names_every_chosen_family_in_the_order_shown(string tapped, string names)
    {
        Open(saved: []);
        foreach (string family in tapped.Split(' '))
        {
            Tap(family);
        }

        host.Tap(host.Find("ButtonValider"));

        string message = Assert.Single(AlertDialog.OpenDialogs(host.Game)).Message;
        Assert.Equal("Vous voulez préparer " + names + ". \nEst-ce exact\u00A0?\n", message);
    }

    [Fact]
    public void Confirming_the_same_families_again_still_resets_every_statistic()
    {
        string questions = Path.Combine(folder.Data, SpecificData.baseQuestions);
        TestDatabases.Run(questions, "CREATE TABLE stats (ID INTEGER PRIMARY KEY, pose INTEGER, bon INTEGER)", "INSERT INTO stats VALUES (1, 4, 3), (2, 2, 0)");
        // The asserts below look at this same object, so the reset has to change the record in
        // place and not swap it for a new one.
        var record = PersistentDataManager.LocalCopyOfData;
        record.stats1 = [1, 4];
        record.stats2 = [0];
        record.stats3 = [30, 0, 12];
        Open(saved: ["r489"]);
        Assert.True(host.Find("ButtonRetour").ActiveSelf);
        Assert.Equal(["r489"], On());
        Assert.Equal(MutualData.green, Row("r489").Color);

        // Enter keeps the statistics that a change of choice would wipe.
        host.Tap(host.Find("ButtonValider"));
        host.Press(Engine.Input.Key.Enter);
        // The dialog is closed by Enter without confirming: here the default is the button that
        // keeps things, the opposite of a first choice.
        Assert.Empty(AlertDialog.OpenDialogs(host.Game));
        Assert.Equal([1, 4], record.stats1);

        host.Tap(host.Find("ButtonValider"));
        var dialog = Assert.Single(AlertDialog.OpenDialogs(host.Game));
        Assert.Equal(Localisation.Get("choix_permis_attention_stats"), dialog.Title);
        Assert.Equal(2, dialog.ButtonCount);
        // Button 0 confirms. The families are the same as before, and the wipe happens all the
        // same.
        dialog.Press(0);

        Assert.Empty(record.stats1);
        Assert.Empty(record.stats2);
        Assert.All(record.stats3!, s => Assert.Equal(0, s)); // re-created with one zero per course category
        // The list had three entries and now has twelve, so it was rebuilt and not just zeroed.
        Assert.Equal(12, record.stats3!.Count);
        // The sums were 6 and 3 before the reset. The rows stay, since a sum over no rows would be
        // null and the casts would fail.
        var counts = new App.Db.SqliteDatabase(SpecificData.baseQuestions).ExecuteQuery("SELECT SUM(pose) AS p, SUM(bon) AS b FROM stats")!;
        Assert.Equal((0, 0), ((int)counts.Rows[0]["p"]!, (int)counts.Rows[0]["b"]!));
    }

    [Fact]
    public void When_no_copy_can_be_kept_a_change_of_choice_asks_again_and_giving_up_keeps_the_choice_and_the_statistics()
    {
        // A file where the copies' folder goes: no copy can be made, as on a full or read-only disk.
        Directory.CreateDirectory(folder.Data);
        File.WriteAllText(Path.Combine(folder.Data, "backups"), "");
        var record = PersistentDataManager.LocalCopyOfData;
        record.stats1 = [1, 4];
        Open(saved: ["r489"]);
        Tap("r486");

        host.Tap(host.Find("ButtonValider"));
        // Accepting the first dialog is not enough here: the failed copy replaces it with a second
        // one, which has its own labels.
        Assert.Single(AlertDialog.OpenDialogs(host.Game)).Press(0);
        var warning = Assert.Single(AlertDialog.OpenDialogs(host.Game));
        Assert.Equal(Localisation.Get("sauvegarde_impossible_titre"), warning.Title);
        Assert.Equal([Localisation.Get("sauvegarde_impossible_effacer"), Localisation.Get("sauvegarde_impossible_annuler")], warning.ButtonLabels);

        // Escape, then Enter on the default button: both keep everything as it was.
        foreach (var key in new[] { Engine.Input.Key.Escape, Engine.Input.Key.Enter })
        {
            // The Escape round uses the warning that is already open. The Enter round has to
            // validate and accept again to bring it back.
            if (key == Engine.Input.Key.Enter)
            {
                host.Tap(host.Find("ButtonValider"));
                Assert.Single(AlertDialog.OpenDialogs(host.Game)).Press(0);
            }

            host.Press(key);
            host.RunFrames(1);
            Assert.Empty(AlertDialog.OpenDialogs(host.Game));
            // The record still holds only "r489" although "r486" is on in the screen: the toggles
            // are not written until the change goes through.
            Assert.Equal(["r489"], record.differentsPermis);
            Assert.Equal([1, 4], record.stats1);
            Assert.Equal(ChoixPermisScreen.Name, host.Game.ActiveScene!.Name);
        }

        // Said twice, the change goes through without a copy.
        host.Tap(host.Find("ButtonValider"));
        // The first press accepts the change, the second accepts going on without a copy; only
        // then are the statistics emptied.
        Assert.Single(AlertDialog.OpenDialogs(host.Game)).Press(0);
        Assert.Single(AlertDialog.OpenDialogs(host.Game)).Press(0);
        host.RunFrames(1);
        Assert.Equal(["r489", "r486"], record.differentsPermis);
        Assert.Empty(record.stats1);
        Assert.Equal("Menu", host.Game.ActiveScene!.Name);
    }

    [Fact]
    public void Validating_with_no_family_explains_and_saves_nothing()
    {
        Open(saved: []);
        host.Tap(host.Find("ButtonValider"));

        var dialog = Assert.Single(AlertDialog.OpenDialogs(host.Game));
        Assert.Equal(Localisation.Get("choix_permis_aucun_choix"), dialog.Title);
        Assert.Equal([Localisation.Get("other_ok")], dialog.ButtonLabels);
        // The only button just closes the dialog, so the user stays on the screen and can still
        // choose.
        dialog.Press(0);
        host.RunFrames(1);

        Assert.Empty(PersistentDataManager.LocalCopyOfData.differentsPermis);
        Assert.Equal(ChoixPermisScreen.Name, host.Game.ActiveScene!.Name);
    }

    [Fact]
    public void With_a_saved_choice_the_back_key_leaves_for_the_menu_and_keeps_the_choice()
    {
        Open(saved: ["aipre"]);
        // This switches the screen from "aipre" to "aiprc" without validating, so leaving has to
        // discard it.
        Tap("aiprc");
        host.Press(Engine.Input.Key.Escape);
        host.RunFrames(1);

        Assert.Equal("Menu", host.Game.ActiveScene!.Name);
        Assert.Equal(["aipre"], PersistentDataManager.LocalCopyOfData.differentsPermis);
    }

    [Fact]
    public void The_families_and_the_validate_button_are_reached_by_tab_and_arrows_and_space_or_enter_press_them()
    {
        Open(saved: []);
        host.Press(Engine.Input.Key.Tab);
        // The first Tab goes to the first family, as nothing had the focus before. The arrows then
        // move from there without turning anything on.
        Assert.Equal("Toggle r489", host.Game.Focus.Current!.Object.Name);
        host.Press(Engine.Input.Key.Down);
        Assert.Equal("Toggle r486", host.Game.Focus.Current!.Object.Name);
        host.Press(Engine.Input.Key.Space);
        Assert.Equal(["r486"], On());

        // Shift+Tab from the first family wraps to the last control: the validate button.
        host.Press(Engine.Input.Key.Up);
        // Shift is pressed separately to stay down during the Tab, and released before Enter so
        // that Enter arrives alone.
        host.Devices.PressKey(Engine.Input.Key.Shift);
        host.Press(Engine.Input.Key.Tab);
        Assert.Equal("ButtonValider", host.Game.Focus.Current!.Object.Name);
        host.Devices.ReleaseKey(Engine.Input.Key.Shift);
        host.Press(Engine.Input.Key.Enter);
        // "r486" was turned on with Space above, so this is the confirmation of a choice and not
        // the notice for an empty one.
        Assert.Single(AlertDialog.OpenDialogs(host.Game));
    }

    private ChoixPermis Screen => host.FindComponent<ChoixPermis>();

    private void Open(List<string> saved)
    {
        // Set before the scene starts, because the screen takes its active families and its back
        // button from the saved choice. An empty list stands for a first choice.
        PersistentDataManager.LocalCopyOfData.differentsPermis = saved;
        var scenes = SceneCatalog.Create();
        // "Menu" is registered as a bare object: the tests only need to see that it became active,
        // not to build its contents.
        scenes.Register("Menu", s => s.CreateObject("Menu root"));
        host = new HeadlessHost(scenes);
        host.Start(ChoixPermisScreen.Name);
        host.RunFrames(2);
    }

    private void Tap(string family) => host.Tap(host.Find("Toggle " + family));

    private Image Row(string family) => host.Find("Toggle " + family).GetComponent<Image>()!;

    /// <summary>
    /// Follows the order of the toggles list, so expected lists in the tests are written in screen
    /// order whatever the order of the taps.
    /// </summary>
    private List<string> On() => Screen.toggles.Where(t => t.Toggle.IsOn).Select(t => t.ID).ToList();
}
