/*
 * Checks when a window is worth trying on Linux: DISPLAY or WAYLAND_DISPLAY must hold more than
 * blanks. The lookup is passed in as a function, so the cases do not depend on the machine's own
 * environment.
 */
using Engine.Raylib;

namespace Engine.Tests.Platform;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", " ", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_is_tried_only_where_a_display_is_named(string? x11, string? wayland, bool expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // Elsewhere the window system is always there.
        }

        string? Variable(string name) => name switch { "DISPLAY" => x11, "WAYLAND_DISPLAY" => wayland, _ => null };

        Assert.Equal(expected, DisplayProbe.CanOpenWindow(Variable));
    }
}
