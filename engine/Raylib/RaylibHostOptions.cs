namespace Engine.Raylib;

/// <summary>How the window host runs.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; init; } = "";

    /// <summary>Initial window size in pixels; portrait by default.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public int MinimumWidth { get; init; } = 320;

    public int MinimumHeight { get; init; } = 400;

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

    /// <summary>
    /// Called at the start of each frame (window tests); a result with events replaces the mouse
    /// and the keyboard for that frame, and may ask for a screenshot of it.
    /// </summary>
    public Func<Scenes.Game, ScriptedInput?>? Script { get; init; }
}
