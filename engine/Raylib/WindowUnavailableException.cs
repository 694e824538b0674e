namespace Engine.Raylib;

/// <summary>
/// The window could not open (no display to draw on, or the display refused it). Thrown by
/// <see cref="RaylibHost.Run"/> before any scene starts, so the caller can say so and stop.
/// </summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException()
        : base("The window could not open: no display is available.")
    {
    }

    public WindowUnavailableException(string message)
        : base(message)
    {
    }

    public WindowUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
