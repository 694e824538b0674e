using System.Numerics;
using Engine.Input;

namespace Engine.Raylib;

/// <summary>
/// One frame of input given by a script in place of the mouse and keyboard (window tests):
/// its events enter the same device input as the real devices' would. A frame without events of
/// its own reads the real devices, which a window test may drive from outside.
/// </summary>
public sealed class ScriptedInput
{
    /// <summary>The device events of this frame (pointer moves, button presses and releases, keys); none to read the real devices.</summary>
    public Action<DeviceInput>? Events { get; init; }

    /// <summary>The window is given this size (pixels) before the frame runs; none leaves it.</summary>
    public Vector2? WindowSize { get; init; }

    /// <summary>A PNG of the window is written here once this frame is drawn; none for no picture.</summary>
    public string? Screenshot { get; init; }
}
