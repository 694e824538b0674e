using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Headless;

/// <summary>
/// The engine without a window, for tests: a fake clock stepped by the caller, scripted
/// clicks, drags, wheel and keys that enter through the same device input as the window's, and finders
/// over the element tree. Errors in components are rethrown so that tests fail on them.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Queue<InputFrame> queued = new();

    public HeadlessHost(SceneRegistry scenes, int width = 540, int height = 960, float frameTime = 1f / 60f)
    {
        Game = new Game(scenes, new Vector2(width, height)) { RethrowErrors = true };
        FrameTime = frameTime;
        Game.Current = Game;
    }

    public Game Game { get; }

    /// <summary>Seconds each stepped frame covers.</summary>
    public float FrameTime { get; set; }

    /// <summary>The fake wall clock; advances with the frames.</summary>
    public DateTime UtcNow { get; set; } = new(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>A renderer that records draw calls, when a test wants to see what is drawn.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Loads the first scene at once.</summary>
    public void Start(string sceneName) => Game.LoadSceneNow(sceneName);

    /// <summary>The device events of the frame to come; the window host and the scripted steps feed the same kind.</summary>
    public DeviceInput Devices { get; } = new();

    /// <summary>Runs <paramref name="count"/> frames, each with the device events given since the one before (or raw touches queued by <see cref="InjectTouches"/>).</summary>
    public void RunFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            var input = queued.Count > 0 ? queued.Dequeue() : Devices.NextFrame();
            UtcNow = UtcNow.AddSeconds(FrameTime);
            Game.RunFrame(FrameTime, UtcNow, input, Renderer);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunFor(float seconds) => RunFrames((int)Math.Ceiling((seconds / FrameTime) - 1e-4));

    /// <summary>Runs frames until the condition holds; throws, naming what was awaited, after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, string description, int maxFrames = 600)
    {
        for (int frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            RunFrames(1);
        }

        throw new TimeoutException($"Still waiting for {description} after {maxFrames} frames.");
    }

    /// <summary>Presses and releases at the centre of an element (two frames).</summary>
    public void Tap(SceneObject element) => Tap(element.Rect.WorldCenter);

    /// <summary>Presses at a screen point in one frame and releases in the next.</summary>
    public void Tap(Vector2 point)
    {
        Devices.PressButton(point);
        RunFrames(1);
        Devices.ReleaseButton(point);
        RunFrames(1);
    }

    /// <summary>A quick click: press and release arrive within one frame; runs the two frames that take them.</summary>
    public void QuickClick(Vector2 point)
    {
        Devices.PressButton(point);
        Devices.ReleaseButton(point);
        RunFrames(2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Devices.PressButton(from);
        RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            Devices.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            RunFrames(1);
        }

        Devices.ReleaseButton(to);
        RunFrames(1);
    }

    /// <summary>Turns the wheel over a point for one frame (positive scrolls up); several notches may come in one frame.</summary>
    public void Wheel(float delta, Vector2 at)
    {
        Devices.MovePointer(at);
        Devices.TurnWheel(delta);
        RunFrames(1);
    }

    /// <summary>Presses and releases keys within one frame; a letter key stands for the key that types that letter.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Devices.PressKey(key);
            Devices.ReleaseKey(key);
        }

        RunFrames(1);
    }

    /// <summary>
    /// One key of a keyboard layout pressed and released within one frame: <paramref name="key"/>
    /// is what the host reads of its position (<see cref="Key.None"/> for a letter position),
    /// <paramref name="typed"/> the character the layout types with it, if any.
    /// </summary>
    public void PressLayoutKey(Key key, char? typed)
    {
        Devices.PressKey(key);
        if (typed is { } c)
        {
            Devices.TypeCharacter(c);
        }

        Devices.ReleaseKey(key);
        RunFrames(1);
    }

    /// <summary>Feeds raw touches for one frame (several fingers, unusual phases).</summary>
    public void InjectTouches(params Touch[] touches)
    {
        queued.Enqueue(new InputFrame { Touches = touches, PointerPosition = touches.Length > 0 ? touches[0].Position : null });
        RunFrames(1);
    }

    /// <summary>The first object with that name, in drawing order; throws when there is none.</summary>
    public SceneObject Find(string name) =>
        TryFind(name) ?? throw new InvalidOperationException($"No object named '{name}' in the loaded scenes.");

    public SceneObject? TryFind(string name) => Game.AllObjects().FirstOrDefault(o => o.Name == name);

    /// <summary>An object by slash-separated path from a root ("Canvas/Panel/Button").</summary>
    public SceneObject FindPath(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Game.DrawOrder().SelectMany(s => s.Roots))
        {
            if (root.Name != rootName)
            {
                continue;
            }

            var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found != null)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"No object at path '{path}'.");
    }

    /// <summary>The first component of that type on an active object; throws when there is none.</summary>
    public T FindComponent<T>()
        where T : class =>
        FindAll<T>().FirstOrDefault() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the loaded scenes.");

    /// <summary>Every component of that type on active objects, in drawing order.</summary>
    public List<T> FindAll<T>()
        where T : class =>
        Game.DrawOrder().SelectMany(s => s.Roots).SelectMany(r => r.GetComponentsInChildren<T>()).ToList();
}
