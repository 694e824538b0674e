using Engine.Platform;
using Engine.Scenes;

namespace App.Navigation;

/// <summary>
/// Keeps one live instance across scene loads and sets the allowed orientations from the
/// system's auto-rotate setting when its scene starts, when the app resumes and when it
/// regains focus (the window host reports focus; nothing pauses a desktop window).
/// </summary>
public sealed class AndroidRotationLock : SceneComponent
{
    /// <summary>The single live instance.</summary>
    public static AndroidRotationLock? i;

    /// <summary>Applies the orientation rule.</summary>
    public void InitLandscapeSupport()
    {
        bool autorotate;
        try
        {
            autorotate = AndroidRotationLockUtil.AllowAutorotation();
        }
        catch (Exception error)
        {
            // A failed query counts as auto-rotate off.
            Log.Warning("Auto-rotate query failed: " + error.Message);
            autorotate = false;
        }

        Log.Info("rotation check :" + (autorotate ? "True" : "False"));
        if (autorotate)
        {
            ScreenOrientations.autorotateToPortrait = true;
            ScreenOrientations.autorotateToPortraitUpsideDown = true;
            ScreenOrientations.autorotateToLandscapeLeft = true;
            ScreenOrientations.autorotateToLandscapeRight = true;
            return;
        }

        var game = Game ?? Game.Current;
        bool portrait = game != null && game.ScreenWidth < game.ScreenHeight;
        ScreenOrientations.autorotateToPortrait = portrait;
        ScreenOrientations.autorotateToLandscapeLeft = !portrait;
        ScreenOrientations.autorotateToPortraitUpsideDown = false;
        ScreenOrientations.autorotateToLandscapeRight = false;
    }

    /// <summary>The app was paused (true) or resumed (false); the rule is applied again on resume.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            InitLandscapeSupport();
        }
    }

    /// <summary>The app gained (true) or lost focus; the rule is applied again on gain.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            InitLandscapeSupport();
        }
    }

    protected override void Start()
    {
        if (i != null && !i.IsDestroyed && i != this && i.Game == Game)
        {
            Object.Destroy();
        }
        else
        {
            i = this;
            Game!.KeepAcrossLoads(Object);
            Game.FocusChanged += OnApplicationFocus;
        }

        InitLandscapeSupport();
    }

    protected override void OnDestroy()
    {
        if (i == this)
        {
            Game?.FocusChanged -= OnApplicationFocus;
            i = null;
        }
    }
}
