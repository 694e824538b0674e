using System.Numerics;

namespace Engine.Input;

/// <summary>What a host read from its devices for one frame.</summary>
public sealed class InputFrame
{
    public static readonly InputFrame Empty = new();

    /// <summary>Fingers on the screen this frame (the mouse is finger 0), including those lifted this frame.</summary>
    public IReadOnlyList<Touch> Touches { get; init; } = [];

    /// <summary>Pointer position, when the pointer is over the window.</summary>
    public Vector2? PointerPosition { get; init; }

    /// <summary>Wheel movement this frame, positive away from the user (scroll up).</summary>
    public float WheelDelta { get; init; }

    /// <summary>Keys that went down this frame.</summary>
    public IReadOnlyCollection<Key> KeysPressed { get; init; } = [];

    /// <summary>Keys held down this frame.</summary>
    public IReadOnlyCollection<Key> KeysHeld { get; init; } = [];
}
