namespace Engine.Raylib;

/// <summary>
/// When the window host draws: a frame is drawn only when it shows something new (its draw
/// calls differ from the frame on screen) or a drawing is asked for; after
/// <see cref="QuietFramesBeforeIdle"/> frames without change and without input the game runs
/// at <see cref="IdleFramesPerSecond"/> only, and any input or change brings the full rate back.
/// </summary>
internal sealed class RedrawSchedule
{
    /// <summary>Half a second at 60 frames a second.</summary>
    public const int QuietFramesBeforeIdle = 30;

    /// <summary>
    /// Enough for what polls a condition; tasks that wait for seconds and scheduled calls wake
    /// the game when they are due, and input wakes it at once. No slower than the frame clock's
    /// longest step (0.25 s), so that the game's time keeps up with the wall clock.
    /// </summary>
    public const double IdleFramesPerSecond = 4;

    private int quietFrames;

    /// <summary>True once the screen stood still long enough for the low rate.</summary>
    public bool Idle => quietFrames >= QuietFramesBeforeIdle;

    /// <summary>Input, a resize or a focus change: the full rate again.</summary>
    public void Wake() => quietFrames = 0;

    /// <summary>Whether the frame just run is drawn: when it changed, or when <paramref name="forced"/> (a screenshot, a measurement).</summary>
    public bool Draws(bool changed, bool forced)
    {
        if (changed || forced)
        {
            quietFrames = 0;
            return true;
        }

        quietFrames++;
        return false;
    }
}
