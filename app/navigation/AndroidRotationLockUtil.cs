namespace App.Navigation;

/// <summary>The system's auto-rotate setting.</summary>
public static class AndroidRotationLockUtil
{
    /// <summary>
    /// Whether the user's system lets the screen rotate by itself. A desktop window has no
    /// such setting, so the answer is false, which the orientation rule treats like a failed
    /// query: the window keeps the orientation class it is in.
    /// </summary>
    public static bool AllowAutorotation() => false;
}
