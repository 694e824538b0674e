using App.Courses;
using App.Data;
using App.Db;
using Engine.Platform;
using Engine.Scenes;

namespace App.Navigation;

/// <summary>
/// Prepares the process when the start-up scene starts: the app profile, the shared run-time
/// state (whose first use loads the save record and asks for the certificate choice when no
/// family is chosen), the font factor, the remote settings request and the media registry.
/// </summary>
public sealed class InitialisationScript : SceneComponent
{
    /// <summary>The scene to open once ready, when the start-up did not ask for another one; none to stay.</summary>
    public string? NextScene { get; set; }

    /// <summary>Runs at the end of start-up instead of loading <see cref="NextScene"/> (the command line's --scene).</summary>
    public Action? OpenInstead { get; set; }

    protected override void Start()
    {
        Log.Info("Awaking();");
        StorageNotice.Install();

        // The engine's usage analytics and performance reporting have no desktop counterpart:
        // the app collects no usage data, so there is nothing to switch off.
        // The window host already runs at 60 frames a second in a window (not full screen).
        try
        {
            SpecificData.Init();
            MutualData.InitiateMutualData();
        }
        catch (Exception error)
        {
            Log.Warning("Start-up failed, the save data are reset: " + error.Message);
            PersistentDataManager.ResetData();
            SpecificData.Init();
            MutualData.InitiateMutualData();
        }

        SQLConnector.CheckWorkingCopies();

        // What the save record's load found (a damaged file kept aside) is told once a dialog can show.
        Notices.ShowPending();
        Commun.CalculateFontRatio();
        AppStyles.Load();

        // Keeping the screen awake has no desktop counterpart either: a window does not dim the screen.
        RemoteData.getRemoteData();
        AssetBundleInstance.GetInstance();

        var game = Game!;
        if (OpenInstead != null)
        {
            OpenInstead();
            return;
        }

        if (game.PendingSceneLoad == null && NextScene != null && game.Scenes.Exists(NextScene))
        {
            CustomSceneManager.FnLoadScene(NextScene, 0, LoadSceneMode.Single);
        }
    }
}
