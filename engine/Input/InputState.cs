using System.Numerics;

namespace Engine.Input;

/// <summary>The input of the current frame, as the components read it.</summary>
public sealed class InputState
{
    private InputFrame frame = InputFrame.Empty;
    private readonly HashSet<Key> pressed = [];

    public IReadOnlyList<Touch> Touches => frame.Touches;

    public int TouchCount => frame.Touches.Count;

    public Touch GetTouch(int index) => frame.Touches[index];

    public Vector2? PointerPosition => frame.PointerPosition;

    /// <summary>Wheel movement this frame, positive to scroll up.</summary>
    public float WheelDelta => frame.WheelDelta;

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => pressed.Contains(key);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => frame.KeysHeld.Contains(key) || pressed.Contains(key);

    /// <summary>The app's back key went down: Escape or Backspace.</summary>
    public bool BackKeyDown => GetKeyDown(Key.Escape) || GetKeyDown(Key.Backspace);

    public IReadOnlyCollection<Key> KeysPressed => pressed;

    /// <summary>Hides a key press from everything that reads input after this call in the frame (a modal dialog took it).</summary>
    public void Consume(Key key) => pressed.Remove(key);

    /// <summary>Hides every key press of this frame from what reads input afterwards.</summary>
    public void ConsumeAll() => pressed.Clear();

    internal void BeginFrame(InputFrame next)
    {
        frame = next;
        // Filled in place: a new set every frame would be garbage every frame.
        pressed.Clear();
        pressed.UnionWith(next.KeysPressed);
    }
}
