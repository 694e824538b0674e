using System.Numerics;

namespace Engine.Input;

/// <summary>Turns a pointer's button state, frame after frame, into one-finger touches with phases.</summary>
public sealed class PointerTracker
{
    private bool wasDown;
    private Vector2 last;

    /// <summary>The touches of this frame for a pointer at <paramref name="position"/> (screen, y up).</summary>
    public IReadOnlyList<Touch> Next(Vector2 position, bool down)
    {
        Touch? touch = null;
        if (down && !wasDown)
        {
            touch = new Touch(0, position, Vector2.Zero, TouchPhase.Began);
        }
        else if (down)
        {
            var delta = position - last;
            touch = new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        else if (wasDown)
        {
            touch = new Touch(0, position, position - last, TouchPhase.Ended);
        }

        wasDown = down;
        last = position;
        return touch is { } t ? [t] : [];
    }
}
