/*
 * Starts the app in a headless host and checks which screen it reaches, what it has prepared by
 * then and what it tells the user. The constructor points the platform paths at a fresh data
 * folder and clears static state, a test then sets up the save file or disk it needs, and StartApp
 * opens the start screen. Frames are run by hand, so the tests can tell the first frame, which
 * only shows the loading screen, from the second, which prepares the data and changes scene. Saved
 * data must be in place before the host starts.
 */
using System.Text;
using App.Courses;
using App.Data;
using App.Navigation;
using App.Screens;
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;

namespace App.Tests;

public class InitialisationScriptTests : IDisposable
{
    private readonly TestFolder folder = new();

    /// <summary>
    /// xUnit builds a new instance for each test, but these statics live as long as the process, so
    /// values left by an earlier test would otherwise pass for results of this start.
    /// </summary>
    public InitialisationScriptTests()
    {
        // The real shipped resources: category files, texts, remote settings defaults.
        PlatformPaths.Configure(folder.Data, AppContext.BaseDirectory);
        AssetBundleInstance.instance = null;
        RemoteData.Forget();
        MutualData.bandeaux = null;
    }

    public void Dispose()
    {
        AssetBundleInstance.instance = null;
        RemoteData.Forget();
        folder.Dispose();
    }

    /// <summary>
    /// Registers the two possible destinations beside the real scenes and opens the start screen
    /// without running a frame, so the caller decides how far the start gets.
    /// </summary>
    private static HeadlessHost StartApp()
    {
        var scenes = SceneCatalog.Create();
        // The certificate choice and the menu are other screens; bare stand-ins are enough here.
        scenes.Register("ChoixDorareDIVAD", s => s.CreateObject("choix"));
        scenes.Register("Menu", s => s.CreateObject("menu"));
        var host = new HeadlessHost(scenes);
        host.Start(StartScreen.Name);
        return host;
    }

    [Fact]
    public void Without_a_chosen_family_the_app_starts_in_order_and_goes_to_the_certificate_choice()
    {
        // Capture begins before the start because the test also checks which line comes first.
        using var log = Log.Capture();
        var host = StartApp();

        // The first frame shows the loading screen before any of the preparation runs.
        host.RunFrames(1);
        Assert.Equal(StartScreen.Name, host.Game.ActiveScene!.Name);
        Assert.NotNull(host.TryFind("Loading"));
        Assert.DoesNotContain("Awaking();", log.Lines);

        // The preparation and the scene change both fall in this second frame.
        host.RunFrames(1);

        Assert.Equal("ChoixDorareDIVAD", host.Game.ActiveScene!.Name);
        Assert.Equal("Awaking();", log.Lines[0]);
        Assert.Equal("caces", SpecificData.appName);
        Assert.NotNull(MutualData.JSONCategoriesObject);
        Assert.InRange(MutualData.calculatedFontRatio, 28, 40);
        Assert.NotNull(AssetBundleInstance.instance);
        Assert.NotNull(AndroidRotationLock.i);

        // No remote settings address: the shipped defaults arrive on a later frame.
        host.RunUntil(() => MutualData.bandeaux != null, "the remote settings", 10);
        Assert.Equal(3, MutualData.bandeaux!.Count);
        Assert.Contains("called abr", log.Lines);
        Assert.Contains("all remote done", log.Lines);
    }

    [Fact]
    public void With_a_chosen_family_the_app_goes_to_the_menu()
    {
        PersistentDataManager.LocalCopyOfData.differentsPermis = ["r486"];
        PersistentDataManager.SaveData();
        // Dropping the copy in memory after saving makes the start depend on the file, as in a new
        // process.
        PersistentDataManager.Forget();
        var host = StartApp();

        host.RunFrames(2);

        Assert.Equal("Menu", host.Game.ActiveScene!.Name);
        Assert.Equal(["r486"], PersistentDataManager.LocalCopyOfData.differentsPermis);

        // The menu's banner reads the remote settings' defaults when it starts: they are there before it.
        Assert.NotNull(MutualData.bandeaux);
    }

    [Fact]
    public void With_a_damaged_save_file_the_data_are_reset_and_the_app_starts()
    {
        // The text is no valid save, so loading fails; the start must go on with empty data, hence
        // the certificate choice and not the menu.
        File.WriteAllBytes(Path.Combine(folder.Data, PersistentDataManager.SaveFileName), Encoding.UTF8.GetBytes("damaged beyond repair"));
        var host = StartApp();

        host.RunFrames(2);

        Assert.Equal("ChoixDorareDIVAD", host.Game.ActiveScene!.Name);
        Assert.Empty(PersistentDataManager.LocalCopyOfData.differentsPermis);
        Assert.NotNull(MutualData.JSONCategoriesObject);

        // The user learns why he is back at the first screen, and where his old file is.
        var dialog = Assert.Single(Engine.Ui.AlertDialog.OpenDialogs(host.Game));
        Assert.Equal("Sauvegarde illisible", dialog.Title);
        // The old file is set aside under the save name plus a suffix, with its content untouched,
        // and the message ends with that path.
        string aside = Assert.Single(Directory.GetFiles(folder.Data, PersistentDataManager.SaveFileName + ".unreadable-*"));
        Assert.EndsWith(aside, dialog.Message);
        Assert.Equal("damaged beyond repair", File.ReadAllText(aside));
    }

    [DiskFact]
    public void On_a_full_disk_the_app_starts_and_tells_once_that_nothing_can_be_saved()
    {
        using var disk = new SmallDisk(kilobytes: 256);
        string data = disk.PathOf("caces");
        // Replaces the data folder set by the constructor; this and the filling come before the
        // start so that its first write already meets a full disk.
        PlatformPaths.Configure(data, AppContext.BaseDirectory);
        disk.Fill();
        var host = StartApp();

        host.RunFrames(2);
        host.RunUntil(() => MutualData.bandeaux != null, "the remote settings", 10);
        // Two more frames after the settings arrive give a second failure the chance to open
        // another dialog, which Assert.Single would catch.
        host.RunFrames(2);

        Assert.Equal("ChoixDorareDIVAD", host.Game.ActiveScene!.Name);
        var dialog = Assert.Single(Engine.Ui.AlertDialog.OpenDialogs(host.Game));
        Assert.Equal("Enregistrement impossible", dialog.Title);
        Assert.Contains("Le disque est plein", dialog.Message);
        Assert.Contains(data, dialog.Message);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [Fact]
    public void Without_the_menu_in_the_build_the_start_screen_stays()
    {
        PersistentDataManager.LocalCopyOfData.differentsPermis = ["r489"];
        PersistentDataManager.SaveData();
        PersistentDataManager.Forget();
        // StartApp would register the menu, so this registry is built by hand with the start
        // screen alone.
        var scenes = new Engine.Scenes.SceneRegistry();
        scenes.Register(StartScreen.Name, StartScreen.Build);
        var host = new HeadlessHost(scenes);
        host.Start(StartScreen.Name);

        // One frame more than the two after which the other tests have already changed scene.
        host.RunFrames(3);

        Assert.Equal(StartScreen.Name, host.Game.ActiveScene!.Name);
        Assert.NotNull(host.TryFind("Loading"));
    }
}
