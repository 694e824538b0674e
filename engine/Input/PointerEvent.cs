using System.Numerics;

namespace Engine.Input;

/// <summary>A pointer event handed to handlers; positions in screen pixels, y up.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; init; }

    /// <summary>Movement since the previous event of the same press.</summary>
    public Vector2 Delta { get; init; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; init; }

    /// <summary>Wheel movement, positive to scroll up (scroll events only).</summary>
    public float WheelDelta { get; init; }
}
