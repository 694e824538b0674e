using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Headless;

/// <summary>
/// The engine without a window, for tests: a fake clock stepped by the caller, scripted
/// touches, drags, wheel and keys that enter where the window's input would, and finders
/// over the element tree. Errors in components are rethrown so that tests fail on them.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Queue<InputFrame> queued = new();
    private Vector2 pointer;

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

    /// <summary>Runs <paramref name="count"/> frames, feeding queued input first.</summary>
    public void RunFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            var input = queued.Count > 0 ? queued.Dequeue() : new InputFrame { PointerPosition = pointer };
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

    /// <summary>Presses and releases at a screen point (two frames).</summary>
    public void Tap(Vector2 point)
    {
        Queue(point, TouchPhase.Began, Vector2.Zero);
        Queue(point, TouchPhase.Ended, Vector2.Zero);
        RunFrames(2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Queue(from, TouchPhase.Began, Vector2.Zero);
        var previous = from;
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Queue(p, TouchPhase.Moved, p - previous);
            previous = p;
        }

        Queue(to, TouchPhase.Ended, Vector2.Zero);
        RunFrames(steps + 2);
    }

    /// <summary>Turns the wheel over a point for one frame (positive scrolls up).</summary>
    public void Wheel(float delta, Vector2 at)
    {
        pointer = at;
        queued.Enqueue(new InputFrame { PointerPosition = at, WheelDelta = delta });
        RunFrames(1);
    }

    /// <summary>Presses keys for one frame.</summary>
    public void Press(params Key[] keys)
    {
        queued.Enqueue(new InputFrame { PointerPosition = pointer, KeysPressed = keys });
        RunFrames(1);
    }

    /// <summary>Feeds raw touches for one frame (several fingers, unusual phases).</summary>
    public void InjectTouches(params Touch[] touches)
    {
        queued.Enqueue(new InputFrame { Touches = touches, PointerPosition = touches.Length > 0 ? touches[0].Position : pointer });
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

    private void Queue(Vector2 at, TouchPhase phase, Vector2 delta)
    {
        pointer = at;
        queued.Enqueue(new InputFrame { Touches = [new Touch(0, at, delta, phase)], PointerPosition = at });
    }
}
