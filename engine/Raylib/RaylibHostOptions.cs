namespace Engine.Raylib;

/// <summary>How the window host runs.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; init; } = "";

    /// <summary>
    /// Initial window size in pixels, as asked on the command line; none (the default) opens the
    /// remembered placement, or else a portrait window that fits the screen.
    /// </summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>
    /// Where the window stood when it last closed (none on a first start); asked once the
    /// window is open, before it is placed and shown, so that it may wait for a value being read.
    /// </summary>
    public Func<Platform.WindowPlacement?>? Placement { get; init; }

    /// <summary>Called as the window closes with where it stands (out of full screen), to be remembered for the next start.</summary>
    public Action<Platform.WindowPlacement>? Closing { get; init; }

    /// <summary>Below this size the screens' texts would overlap: the window cannot be made smaller.</summary>
    public int MinimumWidth { get; init; } = MinimumSize.Width;

    public int MinimumHeight { get; init; } = MinimumSize.Height;

    /// <summary>The smallest window the app's screens are laid out for.</summary>
    public static (int Width, int Height) MinimumSize => (360, 480);

    /// <summary>A PNG shown as the window's icon; none keeps the desktop's default.</summary>
    public string? IconPath { get; init; }

    /// <summary>Stop after this many frames (0: run until the window is closed).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Write a PNG of the window to this path after <see cref="ScreenshotFrame"/> frames.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrame { get; init; } = 60;

    /// <summary>Open the sound device when the machine has one (otherwise sound runs silently).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>No vertical sync and no frame cap (benchmarks).</summary>
    public bool Unthrottled { get; init; }

    /// <summary>
    /// Called after each frame (benchmarks) with the seconds the engine spent from reading input to
    /// batching its draw calls, and the seconds the driver then took to flush the batch.
    /// </summary>
    public Action<double, double>? FrameMeasured { get; init; }

    /// <summary>Called after each frame drawn to the window (frames showing nothing new are not drawn).</summary>
    public Action? FrameDrawn { get; init; }

    /// <summary>
    /// Called at the start of each frame, and of each look at the input while the screen is idle
    /// (window tests); a result with events replaces the mouse and the keyboard for that frame,
    /// and may ask for a screenshot of it.
    /// </summary>
    public Func<Scenes.Game, ScriptedInput?>? Script { get; init; }
}
