namespace Engine.Raylib;

/// <summary>
/// Whether a window can open at all. On Linux, when the window library finds no display,
/// raylib goes on and crashes in its first drawing call; so a session without any display
/// (a console, a remote shell) is told apart before raylib is asked.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>False on Linux when neither an X11 nor a Wayland display is named in <paramref name="environment"/> (the process's variables when none is given).</summary>
    public static bool CanOpenWindow(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }
}
