using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The mouse and keyboard events a host receives between two frames, turned into one frame
/// of input at a time. Every host feeds it: the window from its devices, the headless host
/// and the scripted steps from their calls, so that they all behave the same.
/// Nothing that arrives between two frames is lost: a press and a release of the button
/// within one frame make a touch that begins in this frame and ends in the next (one click);
/// wheel notches add up; a key that goes down and up within one frame still went down.
/// Letters are the characters the keyboard layout types, not the positions of the keys.
/// </summary>
public sealed class DeviceInput
{
    private readonly Queue<(bool Down, Vector2 Position)> transitions = new();
    private readonly List<Key> pressed = [];
    private readonly HashSet<Key> held = [];
    private readonly List<char> typed = [];
    private Vector2 pointer;
    private bool pointerKnown;
    private bool buttonDown;
    private Vector2 lastTouch;
    private float wheel;
    private int typingPresses;
    private InputFrame? quiet;

    /// <summary>The pointer moved to <paramref name="position"/> (screen pixels, origin bottom-left, y up).</summary>
    public void MovePointer(Vector2 position)
    {
        pointer = position;
        pointerKnown = true;
    }

    /// <summary>The (left) button went down at <paramref name="position"/>.</summary>
    public void PressButton(Vector2 position)
    {
        MovePointer(position);
        transitions.Enqueue((true, position));
    }

    /// <summary>The button went up at <paramref name="position"/>.</summary>
    public void ReleaseButton(Vector2 position)
    {
        MovePointer(position);
        transitions.Enqueue((false, position));
    }

    /// <summary>The wheel turned by <paramref name="notches"/> (positive away from the user, to scroll up).</summary>
    public void TurnWheel(float notches) => wheel += notches;

    /// <summary>
    /// A key went down (not an automatic repeat of a held key). <see cref="Key.None"/> stands for a
    /// key that only types a character, such as a letter key: its letter comes through
    /// <see cref="TypeCharacter"/>.
    /// </summary>
    public void PressKey(Key key)
    {
        if (key != Key.Shift)
        {
            typingPresses++;
        }

        if (key == Key.None)
        {
            return;
        }

        if (!pressed.Contains(key))
        {
            pressed.Add(key);
        }

        held.Add(key);
    }

    /// <summary>A key went up.</summary>
    public void ReleaseKey(Key key) => held.Remove(key);

    /// <summary>The keys held down now (the host checks them against its devices to report releases).</summary>
    public IReadOnlyCollection<Key> HeldKeys => held;

    /// <summary>
    /// The keyboard typed <paramref name="character"/>. A letter counts as a press of its key
    /// (Key.A for «a» or «A», whatever key of the layout typed it). Characters beyond the key
    /// presses of the frame are the repeats of a held key and count for nothing.
    /// </summary>
    public void TypeCharacter(char character) => typed.Add(character);

    /// <summary>The input of the next frame; the events of this frame are then forgotten, except a release kept for the next frame.</summary>
    public InputFrame NextFrame()
    {
        var touches = NextTouches();

        // The latest characters are those of this frame's presses; earlier ones came from a held key.
        for (int i = Math.Max(0, typed.Count - typingPresses); i < typed.Count; i++)
        {
            if (LetterKey(typed[i]) is { } letter && !pressed.Contains(letter))
            {
                pressed.Add(letter);
            }
        }

        var position = pointerKnown ? pointer : (Vector2?)null;
        if (touches.Count == 0 && pressed.Count == 0 && held.Count == 0 && wheel == 0)
        {
            // Frames where nothing happens share one record while the pointer stays put.
            typed.Clear();
            typingPresses = 0;
            return quiet is { } same && same.PointerPosition == position ? same : quiet = new InputFrame { PointerPosition = position };
        }

        var frame = new InputFrame
        {
            Touches = touches,
            PointerPosition = position,
            WheelDelta = wheel,
            KeysPressed = [.. pressed],
            KeysHeld = [.. held],
        };
        pressed.Clear();
        typed.Clear();
        typingPresses = 0;
        wheel = 0;
        return frame;
    }

    /// <summary>
    /// The key a typed character stands for: a letter of A to Z in either case; none for others.
    /// Accented letters stay apart: French layouts type «é», «ç» and «à» with their digit keys.
    /// </summary>
    public static Key? LetterKey(char character) =>
        character is >= 'a' and <= 'z' ? Key.A + (character - 'a')
        : character is >= 'A' and <= 'Z' ? Key.A + (character - 'A')
        : null;

    // One button change per frame: a change that came with another in the same frame waits for the next.
    private IReadOnlyList<Touch> NextTouches()
    {
        if (transitions.Count > 0)
        {
            var (down, at) = transitions.Dequeue();
            if (down && !buttonDown)
            {
                buttonDown = true;
                lastTouch = at;
                return [new Touch(0, at, Vector2.Zero, TouchPhase.Began)];
            }

            if (!down && buttonDown)
            {
                buttonDown = false;
                var delta = at - lastTouch;
                lastTouch = at;
                return [new Touch(0, at, delta, TouchPhase.Ended)];
            }
        }

        if (!buttonDown)
        {
            return [];
        }

        // While a release waits, the finger stays where it was lifted.
        var position = transitions.Count > 0 ? transitions.Peek().Position : pointer;
        var moved = position - lastTouch;
        lastTouch = position;
        return [new Touch(0, position, moved, moved == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved)];
    }
}
