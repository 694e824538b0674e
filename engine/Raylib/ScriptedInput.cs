using System.Numerics;
using Engine.Input;

namespace Engine.Raylib;

/// <summary>
/// One frame of input given by a script in place of the mouse and keyboard (window tests):
/// it goes through the same touch tracking as the mouse.
/// </summary>
public sealed class ScriptedInput
{
    /// <summary>Where the pointer is, in screen units with the origin at the bottom left; none keeps the last position.</summary>
    public Vector2? Pointer { get; init; }

    /// <summary>Whether the (left) button is held this frame.</summary>
    public bool ButtonDown { get; init; }

    /// <summary>Keys that go down this frame.</summary>
    public IReadOnlyList<Key> KeysPressed { get; init; } = [];

    /// <summary>A PNG of the window is written here once this frame is drawn; none for no picture.</summary>
    public string? Screenshot { get; init; }
}
