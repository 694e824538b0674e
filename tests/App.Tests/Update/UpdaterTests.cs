/*
 * Runs the content update of the menu scene in a headless host against a real local content
 * server, and checks versions, rows, panel, bundle and backup. Opening or reloading the menu
 * starts a pass; RunUntil then steps frames until a condition holds, while Watch notes what the
 * waiting panel shows. Much of the state is static (record, updater settings, bundle registry,
 * update flags), so the constructor resets it and Dispose puts back what other tests could trip
 * over. The family has to be saved before the menu opens, and host has to be set before the
 * Updater and Panel properties are used.
 */
using App.Courses;
using App.Data;
using App.Db;
using App.Navigation;
using App.Tests.Db;
using App.Tests.Navigation;
using App.Update;
using ContentServer;
using Engine.Headless;
using Engine.Platform;

namespace App.Tests.Update;

public sealed class UpdaterTests : IDisposable
{
    private readonly TestFolder folder = new();
    /// <summary>
    /// Texts seen on the waiting panel, in order, with consecutive repeats folded into one.
    /// </summary>
    private readonly List<string> panelTexts = [];
    private ContentServerHost server = null!;
    private HeadlessHost host = null!;
    /// <summary>
    /// Largest fill of the spinning wheel seen between frames while the panel was shown.
    /// </summary>
    private float highestWheel;

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so all of them start from
    /// this state. Data version 2 is above the 1 of the prepared record, which gives the pass
    /// something to do.
    /// </summary>
    public UpdaterTests()
    {
        MenuScene.Prepare(folder);
        QuestionBank.Create();
        Updater.ForgetDay();
        Updater.Zone = TimeZoneInfo.Utc;
        AssetBundleInstance.instance = null;
        AssetBundleResources.ResetUrlBundle();
        RemoteData.Forget();
        RemoteData.majData = 2;
        MutualData.isUpdating = false;
    }

    public void Dispose()
    {
        // Null when a test started no server, as in the one that only looks at the menu scene.
        server?.Dispose();
        Updater.RequestTimeout = 10;
        Updater.Zone = TimeZoneInfo.Local;
        AssetBundleInstance.instance = null;
        AssetBundleResources.ResetUrlBundle();
        folder.Dispose();
    }

    /// <summary>
    /// Looked up at each use, because Forget and the pass's own reload can replace the record; a
    /// kept reference could show old versions.
    /// </summary>
    private UserPersistentData Record => PersistentDataManager.LocalCopyOfData;

    /// <summary>
    /// Shares its name with its type, so static members such as Zone are reached through the type
    /// and work while host is still null. Instance members go through this lookup, which finds the
    /// updater of the current scene.
    /// </summary>
    private Updater Updater => host.FindComponent<Updater>();

    /// <summary>
    /// Reached through the Menu component, so it can be used only while the menu scene is loaded.
    /// </summary>
    private PanelPopupSpinning Panel => host.FindComponent<Menu>().refPanelAActiver!.GetComponent<PanelPopupSpinning>()!;

    /// <summary>Questions 9 → 10, courses 1 → 2, bundle 1, data version 2: what the server's own sets bring.</summary>
    public static TheoryData<string, string, (int Qcm, int Cours, uint Bundle, int Remote), string[]> Steps => new()
    {
        { "none", "all", (10, 2, 1, 2), ["questions", "cours", "bundle-version", "bundle"] },
        { "http500", "questions", (9, 1, 0, 1), ["questions"] },
        { "stall", "questions", (9, 1, 0, 1), ["questions"] },

        // An answer that is no envelope imports nothing and stores the version read so far (none: 0).
        { "bad", "questions", (0, 2, 1, 2), ["questions", "cours", "bundle-version", "bundle"] },
        { "http500", "cours", (10, 1, 1, 2), ["questions", "cours", "bundle-version", "bundle"] },

        // A courses answer without a version stores the questions answer's.
        { "bad", "cours", (10, 10, 1, 2), ["questions", "cours", "bundle-version", "bundle"] },
        { "http500", "bundle-version", (10, 2, 0, 2), ["questions", "cours", "bundle-version"] },
        { "bad", "bundle-version", (10, 2, 0, 2), ["questions", "cours", "bundle-version"] },
        { "http500", "bundle", (10, 2, 0, 2), ["questions", "cours", "bundle-version", "bundle"] },
        { "bad", "bundle", (10, 2, 0, 2), ["questions", "cours", "bundle-version", "bundle"] },
    };

    /// <summary>
    /// A failed questions request ends the pass with nothing changed. A later failure costs only
    /// its own step, and the data version still becomes 2; the exception is a failed bundle
    /// version, after which the bundle itself is not asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void A_pass_stores_each_version_only_when_its_step_succeeded_and_always_ends_with_the_panel_hidden(
        string mode, string script, (int Qcm, int Cours, uint Bundle, int Remote) expected, string[] asked)
    {
        server = new ContentServerHost(configure: o => o.Failures.Set(script, ContentServer.Failures.ParseMode(mode)));

        // The stalled case waits for the app's own time limit, so one second replaces ten to keep
        // the test short.
        RunPass(timeout: mode == "stall" ? 1 : 10);

        Assert.Equal(expected, (Record.versionBaseQCM, Record.versionBaseCours, Record.versionServerBundle, Record.remoteDataVersion));

        // A stalled answer is logged once the server notices that the app gave up.
        RunUntil(() => server.Lines.Select(l => l.Split(' ')[2]).Distinct().Count() >= asked.Length, 10);
        // The third word of a server log line is the script's name. Distinct folds repeated
        // requests for one script and keeps the order in which they first came.
        Assert.Equal(asked, server.Lines.Select(l => l.Split(' ')[2]).Distinct());
        Assert.False(MutualData.isUpdating);
        Assert.False(Panel.Object.ActiveSelf);

        // What was stored is what the file holds.
        PersistentDataManager.Forget();
        Assert.Equal(expected, (Record.versionBaseQCM, Record.versionBaseCours, Record.versionServerBundle, Record.remoteDataVersion));
    }

    [Fact]
    public void A_whole_pass_shows_its_steps_imports_the_rows_keeps_a_backup_and_puts_the_new_bundle_in_place()
    {
        // A slow first answer, so that the first step is seen on screen whatever the machine.
        server = new ContentServerHost(configure: o =>
        {
            // The stall of half a second is well under the ten second time limit, so the answer is
            // only late and the step still succeeds.
            o.Failures.Set("questions", FailureMode.Stall);
            o.StallSeconds = 0.5f;
        });
        host = OpenMenu("r486");
        // Checked right after opening, while the first answer is still held back; later the pass
        // could already be over.
        Assert.True(Updater.IsRunning);
        Assert.True(MutualData.isUpdating);
        Assert.True(Panel.Object.ActiveSelf);

        WaitForPass();

        string[] steps = ["loading_bdd_qcm", "loading_bdd_cours", "loading_remote_pkg", "loading_odr_pkg"];
        // Compares the whole list, so a missing, extra or misplaced step text fails.
        Assert.Equal(steps.Select(Localisation.Get), panelTexts);
        Assert.Equal(0.85f, highestWheel, 3);
        Assert.False(Panel.Object.ActiveSelf);
        Assert.Equal(0, Panel.counter);
        // The stamp follows the host's clock and not the machine's, which is why a fixed date can
        // be expected.
        Assert.InRange(Record.timestamp, new DateTime(2026, 1, 5, 9, 0, 0), new DateTime(2026, 1, 5, 9, 0, 1));

        var questions = SqliteDatabase.ForNewFile(Path.Combine(folder.Data, SpecificData.baseQuestions))
            .ExecuteQuery("SELECT ID, quest1, permis_r486 FROM questions_tab_bdd WHERE ID >= 90001 ORDER BY ID")!.Rows;
        Assert.Equal([90001, 90002, 90003], questions.Select(r => r["ID"]));
        // Question texts are stored encoded, and Rot39 has to be applied before comparing with
        // plain text.
        Assert.StartsWith("Où trouvez-vous la vitesse de vent", Commun.Rot39((string)questions[1]["quest1"]!), StringComparison.Ordinal);
        var courses = SqliteDatabase.ForNewFile(Path.Combine(folder.Data, SpecificData.baseCours))
            .ExecuteQuery("SELECT COUNT(*) AS n FROM cours WHERE ID IN (190001, 190002)")!;
        Assert.Equal(2, courses[0]["n"]);

        var registry = AssetBundleInstance.instance!;
        Assert.NotNull(registry.server_ab);
        Assert.True(registry.server_ab!.IsLoaded);
        Assert.Equal([1u], AssetBundleResources.Cache.GetCachedVersions("caces_server"));

        // The bundle brings the narration of the new questions: read without any narration server.
        host.RunFrames(3);
        // A narration clip is named by the MD5 of its question's text plus .mp3, so the text must
        // match the served question to the letter. The local check takes the name without its four
        // character extension.
        string clip = Commun.Md5Sum("Où trouvez-vous la vitesse de vent maximale admise pour votre PEMP ?") + ".mp3";
        Assert.True(App.Narration.T2S.CheckSoundFileLocal(clip[..^4]));
        Assert.InRange(Media.GetAudioClip(clip, "")!.Length, 1.5, 10);

        // The copy was taken before the first row was written: it lacks the new questions.
        string backup = Assert.Single(DataBackups.List());
        var before = SqliteDatabase.ForNewFile(Path.Combine(backup, SpecificData.baseQuestions)).ExecuteQuery("SELECT COUNT(*) AS n FROM questions_tab_bdd WHERE ID >= 90001")!;
        Assert.Equal(0, before[0]["n"]);
        Assert.True(File.Exists(Path.Combine(backup, PersistentDataManager.SaveFileName)));
        Assert.Contains(server.Lines, l => l.Contains("bundle-version app=100", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both conditions matter: a forced update would start the downloads even with version 2
    /// reached, as the daily limit test relies on.
    /// </summary>
    [Fact]
    public void With_the_data_version_reached_and_no_forced_update_nothing_is_asked_and_no_panel_shows()
    {
        server = new ContentServerHost();
        PersistentDataManager.LoadData();
        MutualData.forceUpdate = false;
        Record.remoteDataVersion = 2;
        // Saved to the file because the pass reloads the record from there; a change in memory
        // alone would be lost.
        PersistentDataManager.SaveData();

        host = OpenMenu("r489");
        host.RunFrames(30);

        // A pass does run, but it ends without a request.
        Assert.True(Updater.Pass!.IsDone);
        Assert.Empty(server.Lines);
        Assert.False(Panel.Object.ActiveSelf);
        Assert.Empty(panelTexts);
    }

    [Fact]
    public void A_version_12_answer_of_three_rows_stores_12_and_its_new_question_is_drawn_in_the_next_exam_of_its_family()
    {
        string data = Path.Combine(folder.Root, "server");
        // One row for r486, the family RunPass saves, and two for r489. All three must be
        // imported, but only the first may be drawn.
        ContentServerHost.WriteSet(data, "questions", 12, Rows(
            Question(91001, 10, "Sur une PEMP, qui peut manœuvrer la plateforme depuis le poste de secours au sol ?", r486: true),
            Question(91002, 1, "Question ajoutée pour la R489", r489: true),
            Question(91003, 1, "Autre question ajoutée pour la R489", r489: true)));
        Directory.CreateDirectory(Path.Combine(data, "media"));
        server = new ContentServerHost(data);
        AppInfo.Version = "1.0";

        // The questions already there have been asked once: the new one, asked never, comes first.
        QuestionBank.Add([QuestionBank.Question(20500, 10, "r486"), QuestionBank.Question(20501, 10, "r486")]);
        new SqliteDatabase(SpecificData.baseQuestions).ExecuteNonQuery("UPDATE stats SET pose = 1");
        RunPass();

        Assert.Equal(12, Record.versionBaseQCM);

        // App version 1.0: the bundle scripts are asked under bundle_update/10/.
        Assert.Contains(server.Lines, l => l.Contains(" bundle-version app=10 ", StringComparison.Ordinal));
        Assert.Contains(server.Lines, l => l.Contains(" bundle app=10 ", StringComparison.Ordinal));
        Assert.Equal(3, SqliteDatabase.ForNewFile(Path.Combine(folder.Data, SpecificData.baseQuestions)).ExecuteQuery("SELECT COUNT(*) AS n FROM questions_tab_bdd WHERE ID > 91000")![0]["n"]);

        // The menu is loaded again after the pass, so that the exam starts from a fresh menu with
        // the new rows in place.
        host.Game.LoadScene("Menu");
        host.RunFrames(2);
        host.FindComponent<Menu>().FnLaunchQCMWithTimer();
        Assert.Contains(91001, MutualData.currentDataTable!.Rows.Select(r => r["ID"]));
        Assert.DoesNotContain(91002, MutualData.currentDataTable!.Rows.Select(r => r["ID"]));
    }

    [Fact]
    public void An_import_error_ends_the_pass_like_a_failed_request_keeping_the_rows_before_it_and_every_version()
    {
        string data = Path.Combine(folder.Root, "server");
        ContentServerHost.WriteSet(data, "questions", 11, Rows(Question(92001, 1, "Première", r489: true), Question(92002, 1, "Deuxième", r489: true)));
        // The first field should be the numeric id, so the import fails at this row. Rows 92001
        // and 92002 come before it and stay; 92004 comes after it and must not appear.
        ContentServerHost.WriteSet(data, "questions", 12, "[[\"pas un nombre\", \"Question refusée\"], " + Question(92004, 1, "Après", r489: true) + "]");
        ContentServerHost.WriteSet(data, "cours", 2, "[]");
        server = new ContentServerHost(data);
        using var log = Log.Capture();

        RunPass();

        Assert.False(MutualData.isUpdating);
        Assert.False(Panel.Object.ActiveSelf);
        // Even version 11, whose rows all went in, is not stored. The next pass therefore asks for
        // the whole answer again.
        Assert.Equal((9, 1, 1), (Record.versionBaseQCM, Record.versionBaseCours, Record.remoteDataVersion));
        // Courses and bundle are not asked for once the questions import has failed.
        Assert.Equal(["questions"], server.Lines.Select(l => l.Split(' ')[2]).Distinct());
        var ids = SqliteDatabase.ForNewFile(Path.Combine(folder.Data, SpecificData.baseQuestions)).ExecuteQuery("SELECT ID FROM questions_tab_bdd WHERE ID > 92000 ORDER BY ID")!.Rows;
        Assert.Equal([92001, 92002], ids.Select(r => r["ID"]));
        Assert.Contains(log.Lines, l => l.Contains("Content update stopped", StringComparison.Ordinal));

        // The next start tries again.
        host.Game.LoadScene("Menu");
        host.RunFrames(2);
        WaitForPass();
        // Two requests in total, one for each pass: the failure is not retried within a pass, and
        // it does not block the next one.
        RunUntil(() => server.Requests("questions").Count == 2, 10);
    }

    public static TheoryData<DateTime, DateTime, bool> Days => new()
    {
        // Local time two hours ahead of UTC: 21:30 and 22:30 UTC fall on two local days.
        { new DateTime(2026, 3, 9, 21, 30, 0), new DateTime(2026, 3, 9, 22, 30, 0), true },
        { new DateTime(2026, 3, 9, 22, 30, 0), new DateTime(2026, 3, 9, 23, 45, 0), false },

        // The same day of the next month is another day.
        { new DateTime(2026, 3, 9, 8, 0, 0), new DateTime(2026, 4, 9, 8, 0, 0), true },
    };

    /// <summary>
    /// At most three question downloads are attempted per local day. With the zone at UTC+2, 21:30
    /// UTC is 23:30 on the 9th and 22:30 UTC is 00:30 on the 10th, so the count starts anew; 22:30
    /// and 23:45 UTC both fall on the 10th, so it does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Days))]
    public void A_fourth_question_download_on_the_same_local_day_is_not_attempted(DateTime firstUtc, DateTime laterUtc, bool attemptedLater)
    {
        Updater.Zone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");
        server = new ContentServerHost();
        PersistentDataManager.LoadData();
        MutualData.forceUpdate = false;
        // With the data version reached and no forced update, opening the menu below downloads
        // nothing, and the count begins at zero once the clock is set.
        Record.remoteDataVersion = 2;
        PersistentDataManager.SaveData();
        host = MenuScene.Open(["r489"]);
        host.UtcNow = firstUtc;
        for (int pass = 1; pass <= 4; pass++)
        {
            // Set before each load, since with version 2 already stored an unforced pass would ask
            // for nothing.
            MutualData.forceUpdate = true;
            host.Game.LoadScene("Menu");
            host.RunFrames(2);
            WaitForPass();
            // Expected totals are 1, 2, 3 and again 3: the fourth pass ends normally but sends no
            // questions request.
            Assert.Equal(Math.Min(pass, 3), server.Requests("questions").Count);
        }

        host.UtcNow = laterUtc;
        MutualData.forceUpdate = true;
        host.Game.LoadScene("Menu");
        host.RunFrames(2);
        WaitForPass();

        Assert.Equal(attemptedLater ? 4 : 3, server.Requests("questions").Count);
    }

    [Fact]
    public void Leaving_the_scene_in_the_middle_of_a_pass_does_not_leave_it_running()
    {
        // Holding back the courses answer keeps the pass waiting in its second step while the
        // scene is changed.
        server = new ContentServerHost(configure: o => o.Failures.Set("cours", FailureMode.Stall));
        host = OpenMenu("r489");
        // Version 10 in the record shows that the questions step is finished, so the pass is now
        // at the courses.
        RunUntil(() => server.Requests("questions").Count == 1 && Record.versionBaseQCM == 10);

        host.Game.LoadScene("QCMCode");
        // Frames are stepped directly here, because RunUntil looks at the panel through the menu,
        // which is gone after the load.
        host.RunFrames(2);

        Assert.Null(host.TryFind("Updater"));
        // The flag must be cleared although the pass never reached its own end.
        Assert.False(MutualData.isUpdating);
    }

    [Fact]
    public void The_menu_scene_holds_the_updater_with_the_waiting_panel()
    {
        host = MenuScene.Open(["r489"]);
        Assert.Same(host.FindComponent<Menu>().refPanelAActiver, Updater.refPanelAActiver);
        Assert.Same(Panel, Updater.panelPopupSpinning);
        Assert.EndsWith("/Pb6nVr2tMy8Q/scripts/permiscaces/", Updater.urlBase, StringComparison.Ordinal);
    }

    /// <summary>
    /// Joins rows that are already JSON into one array; without rows it gives [].
    /// </summary>
    private static string Rows(params string[] rows) => "[" + string.Join(",", rows) + "]";

    /// <summary>
    /// Builds one row of 21 strings whose meaning lies in their position: id first, category
    /// thirteenth, r489 fifteenth, r486 sixteenth. Adding or moving a field shifts all that follow.
    /// </summary>
    private static string Question(int id, int cat, string text, bool r489 = false, bool r486 = false) =>
        System.Text.Json.JsonSerializer.Serialize(new[]
        {
            id.ToString(System.Globalization.CultureInfo.InvariantCulture), text, "", "Oui", "Non", "", "", "1", "0", "0", "0", "0",
            cat.ToString(System.Globalization.CultureInfo.InvariantCulture), "Parce que.",
            r489 ? "1" : "0", r486 ? "1" : "0", "0", "0", "0", "0", "0",
        });

    private HeadlessHost OpenMenu(string family)
    {
        SaveFamily(family);
        var opened = MenuScene.Open([family], "QCMCode", "QCMEntrainementCode");
        // Assigned before Watch, which reaches the panel through host; returning the value alone
        // would come too late.
        host = opened;
        Watch();
        return opened;
    }

    private void RunPass(float timeout = 10)
    {
        // Set before the menu opens, because opening it starts the pass; Dispose puts the ten
        // seconds back.
        Updater.RequestTimeout = timeout;
        SaveFamily("r486");
        host = MenuScene.Open(["r486"], "QCMCode", "QCMEntrainementCode");
        Watch();
        WaitForPass();
    }

    // The pass reloads the record from its file: the family must be saved, as the choice screen does.
    private static void SaveFamily(string family)
    {
        PersistentDataManager.LocalCopyOfData.differentsPermis = [family];
        PersistentDataManager.SaveData();
    }

    private void Watch()
    {
        // Adds a text only when it differs from the last one, so a, a, b is noted as a, b. It sees
        // the state between frames only, so a text shown and replaced within one frame is missed.
        if (Panel.Object.ActiveSelf && Panel.refText!.Text is { Length: > 0 } text && (panelTexts.Count == 0 || panelTexts[^1] != text))
        {
            panelTexts.Add(text);
        }
    }

    /// <summary>
    /// No pass at all counts as finished, so a menu that started none does not wait for the time
    /// limit.
    /// </summary>
    private void WaitForPass() => RunUntil(() => Updater.Pass?.IsDone ?? true);

    /// <summary>Steps frames until <paramref name="done"/>, letting the real server answer between them.</summary>
    private void RunUntil(Func<bool> done, double seconds = 30)
    {
        // The limit uses the machine's clock, because the server answers in real time whatever the
        // host's clock says.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            // Reached only while the condition is still false, so a condition met late still
            // passes.
            Assert.True(DateTime.UtcNow < end, "the update pass did not end in time");
            host.RunFrames(1);
            Watch();
            if (Panel.Object.ActiveSelf && Panel.refSpinningImage!.GetComponent<Engine.Ui.Image>() is { } wheel)
            {
                highestWheel = Math.Max(highestWheel, wheel.FillAmount);
            }

            // Gives the server's threads time to answer; without it the frames would spin through
            // the wait.
            Thread.Sleep(1);
        }
    }
}
