namespace App.Navigation;

/// <summary>
/// The screen orientations the app allows itself to rotate to. A desktop window does not
/// rotate, so the flags only record the rule; resizing the window to landscape keeps working.
/// </summary>
public static class ScreenOrientations
{
    public static bool autorotateToPortrait = true;

    public static bool autorotateToPortraitUpsideDown = true;

    public static bool autorotateToLandscapeLeft = true;

    public static bool autorotateToLandscapeRight = true;
}
