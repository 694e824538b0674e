using System.Numerics;
using System.Runtime.ExceptionServices;
using Engine.Input;
using Engine.Layout;
using Engine.Platform;
using Engine.Tasks;
using Engine.Ui;

namespace Engine.Scenes;

/// <summary>
/// One running engine. Each frame, in this order: advance the clock; read input, hand
/// touches to the event system, keys to the keyboard focus, then to the input handlers (modal dialogs); start new
/// components; frame ticks; resume tasks and fire scheduled calls that are due; tweens and
/// animators; late ticks; lay out (fitters, then size changes); draw (window host only);
/// perform a pending scene load.
/// </summary>
public sealed class Game
{
    private readonly List<Scene> loaded = [];
    private readonly List<SceneComponent> pendingEnable = [];
    private readonly HashSet<SceneComponent> pendingEnableSet = [];
    private readonly List<SceneComponent> toStart = [];
    private readonly List<SceneComponent> liveComponents = [];
    private readonly List<Scene> scenesInOrder = [];
    private readonly List<SceneObject> layoutRoots = [];
    private readonly Dictionary<Type, object> services = [];
    private readonly Scene persistent;
    private readonly Scene overlay;
    private DrawContext? drawContext;
    private string? pendingLoad;
    private bool building;

    public Game(SceneRegistry scenes, Vector2 screenSize, float dpi = 96f)
    {
        Scenes = scenes;
        ScreenSize = screenSize;
        Dpi = dpi;
        Tasks = new TaskRunner(this);
        Scheduler = new Scheduler(this);
        Events = new EventSystem(this);
        Focus = new KeyboardFocus(this);
        persistent = new Scene("DontDestroyOnLoad", this) { IsLoaded = true };
        overlay = new Scene("Overlay", this) { IsLoaded = true };
    }

    /// <summary>The engine the current host runs; set by the host, read by the app's static helpers.</summary>
    public static Game? Current { get; set; }

    public SceneRegistry Scenes { get; }

    public FrameClock Clock { get; } = new();

    public InputState Input { get; } = new();

    public EventSystem Events { get; }

    /// <summary>The keyboard focus over the controls (Tab, arrows, Enter, Space) and its ring.</summary>
    public KeyboardFocus Focus { get; }

    public TaskRunner Tasks { get; }

    public Scheduler Scheduler { get; }

    /// <summary>Screen (window) size in pixels: the root of every layout.</summary>
    public Vector2 ScreenSize { get; private set; }

    public int ScreenWidth => (int)ScreenSize.X;

    public int ScreenHeight => (int)ScreenSize.Y;

    /// <summary>Dots per inch of the screen the window is on.</summary>
    public float Dpi { get; set; }

    /// <summary>When true, an error in a component is rethrown after being logged (tests); otherwise the frame goes on.</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>The scene loaded last by name; none before the first load.</summary>
    public Scene? ActiveScene => loaded.Count > 0 ? loaded[^1] : null;

    /// <summary>The scenes loaded by name, in load order.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Persistent => persistent;

    /// <summary>Drawn above everything and hit first (dialogs).</summary>
    public Scene Overlay => overlay;

    /// <summary>A scene load requested this frame, performed at the end of the frame.</summary>
    public string? PendingSceneLoad => pendingLoad;

    public bool QuitRequested { get; private set; }

    /// <summary>Runs once per frame after the event system and before the frame ticks (modal dialogs read and consume keys here).</summary>
    public event Action<InputState>? InputRead;

    /// <summary>Runs once per frame between the scheduled calls and the late ticks (tweens, animators).</summary>
    public event Action<FrameClock>? AnimationStep;

    /// <summary>Runs at the end of a frame after a scene load was performed, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Runs when the window gains (true) or loses (false) the keyboard focus, before the next frame.</summary>
    public event Action<bool>? FocusChanged;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Clock seconds until the first task waiting for seconds resumes or the first scheduled call
    /// is due (0 when one is already due); infinity when nothing waits for time. A host that
    /// sleeps while nothing moves wakes for it.
    /// </summary>
    public double SecondsToNextDeadline() => Math.Max(0, Math.Min(Tasks.NextDeadline(), Scheduler.NextDue()) - Clock.Time);

    /// <summary>Called by the host when the window's focus changes.</summary>
    public void ReportFocus(bool hasFocus) => Guard("focus handlers", static s => s.Game.FocusChanged?.Invoke(s.HasFocus), (Game: this, HasFocus: hasFocus));

    /// <summary>Registers a platform service under its type.</summary>
    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

    /// <summary>The platform service of that type, or none.</summary>
    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Asks for the scene <paramref name="name"/> to replace the loaded scenes at the end of
    /// this frame. An unknown name is logged and refused (false).
    /// </summary>
    public bool LoadScene(string name)
    {
        if (!Scenes.Exists(name))
        {
            Log.Warning($"Scene '{name}' couldn't be loaded because it has not been added to the build.");
            return false;
        }

        pendingLoad = name;
        return true;
    }

    /// <summary>Loads a scene at once (the host's first scene).</summary>
    public void LoadSceneNow(string name)
    {
        if (!LoadScene(name))
        {
            throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        }

        PerformPendingLoad();
    }

    /// <summary>Keeps a root object and its subtree across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        while (obj.Parent != null)
        {
            obj = obj.Parent;
        }

        if (obj.OwnScene == persistent)
        {
            return;
        }

        obj.OwnScene?.RemoveRoot(obj);
        persistent.AddRoot(obj);
    }

    /// <summary>Changes the screen size; every layout follows.</summary>
    public void SetScreenSize(Vector2 size)
    {
        if (size == ScreenSize)
        {
            return;
        }

        ScreenSize = size;
        foreach (var scene in DrawOrder())
        {
            foreach (var root in scene.RootList)
            {
                root.Rect.ForceInvalidate();
            }
        }
    }

    /// <summary>Runs one frame; <paramref name="renderer"/> is null headless.</summary>
    public void RunFrame(float deltaTime, DateTime utcNow, InputFrame input, IRenderer? renderer)
    {
        Clock.Advance(deltaTime, utcNow);
        Input.BeginFrame(input);
        Guard("input", static g => g.Events.Process(g.Input), this);
        Guard("keyboard focus", static g => g.Focus.Process(g.Input), this);
        Guard("input handlers", static g => g.InputRead?.Invoke(g.Input), this);
        StartNewComponents();

        // One snapshot serves both ticks: components that appear during this frame start on the next one.
        var live = LiveComponents();
        foreach (var c in live)
        {
            if (c.IsLive && c.HasStarted)
            {
                try
                {
                    c.Update();
                }
                catch (Exception error)
                {
                    ReportError($"Update of {c.GetType().Name} on '{c.Object?.Path}'", error);
                }
            }
        }

        Tasks.ResumeDue();
        Scheduler.FireDue();
        Guard("animations", static g => g.AnimationStep?.Invoke(g.Clock), this);
        foreach (var c in live)
        {
            if (c.IsLive && c.HasStarted)
            {
                try
                {
                    c.LateUpdate();
                }
                catch (Exception error)
                {
                    ReportError($"LateUpdate of {c.GetType().Name} on '{c.Object?.Path}'", error);
                }
            }
        }

        LayOut();
        if (renderer != null)
        {
            Draw(renderer);
        }

        PerformPendingLoad();
    }

    /// <summary>Draws every loaded scene, then the kept objects, then the overlay, then the keyboard focus ring.</summary>
    public void Draw(IRenderer renderer)
    {
        var context = drawContext ??= new DrawContext(renderer);
        context.Renderer = renderer;
        context.Alpha = 1f;
        context.ClipMin = new Vector2(float.NegativeInfinity);
        context.ClipMax = new Vector2(float.PositiveInfinity);
        foreach (var scene in ScenesInOrder())
        {
            // Drawing changes no tree: the roots are read in place.
            var roots = scene.RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                DrawObject(roots[i], context);
            }
        }

        Guard("focus ring", static s => s.Focus.Draw(s.Renderer), (Focus, Renderer: renderer));
    }

    /// <summary>Scenes in drawing order: loaded scenes, kept objects, overlay.</summary>
    public List<Scene> DrawOrder()
    {
        var order = new List<Scene>(loaded.Count + 2);
        order.AddRange(loaded);
        order.Add(persistent);
        order.Add(overlay);
        return order;
    }

    /// <summary>Every object of every scene, depth first in drawing order.</summary>
    public IEnumerable<SceneObject> AllObjects() => DrawOrder().SelectMany(s => s.AllObjects());

    internal void ComponentBecameLive(SceneComponent c)
    {
        if (!c.Enabled || c.IsDestroyed || c.IsLive)
        {
            return;
        }

        if (building)
        {
            if (pendingEnableSet.Add(c))
            {
                pendingEnable.Add(c);
            }

            return;
        }

        c.MarkLive();
        if (!c.HasStarted)
        {
            toStart.Add(c);
        }

        Call(c, "OnEnable", c.OnEnable);
    }

    internal void Call(SceneComponent component, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception error)
        {
            ReportError($"{what} of {component.GetType().Name} on '{component.Object?.Path}'", error);
        }
    }

    internal void ReportError(string context, Exception error)
    {
        Log.Error("Error in " + context, error);
        if (RethrowErrors)
        {
            ExceptionDispatchInfo.Capture(error).Throw();
        }
    }

    /// <summary>Runs <paramref name="action"/> on <paramref name="state"/>, logging what it throws; static lambdas keep the frame free of garbage.</summary>
    private void Guard<T>(string what, Action<T> action, T state)
    {
        try
        {
            action(state);
        }
        catch (Exception error)
        {
            ReportError(what, error);
        }
    }

    /// <summary>The live components of this frame, in a list kept from frame to frame (the frame's garbage is what the GC pauses for).</summary>
    private List<SceneComponent> LiveComponents()
    {
        var list = liveComponents;
        list.Clear();
        foreach (var scene in ScenesInOrder())
        {
            foreach (var root in scene.RootList)
            {
                CollectLive(root, list);
            }
        }

        return list;
    }

    /// <summary><see cref="DrawOrder"/> in a list kept from frame to frame.</summary>
    private List<Scene> ScenesInOrder()
    {
        scenesInOrder.Clear();
        scenesInOrder.AddRange(loaded);
        scenesInOrder.Add(persistent);
        scenesInOrder.Add(overlay);
        return scenesInOrder;
    }

    private static void CollectLive(SceneObject obj, List<SceneComponent> list)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsLive)
            {
                list.Add(c);
            }
        }

        foreach (var child in obj.ChildList)
        {
            CollectLive(child, list);
        }
    }

    private void StartNewComponents()
    {
        // Components created by a Start are started in the same phase, before any tick.
        while (toStart.Count > 0)
        {
            var batch = toStart.ToArray();
            toStart.Clear();
            foreach (var c in batch)
            {
                // One disabled again before its first frame is queued again when it becomes live.
                if (c.IsLive && !c.HasStarted)
                {
                    c.HasStarted = true;
                    Call(c, "Start", c.Start);
                }
            }
        }
    }

    private void LayOut()
    {
        foreach (var scene in ScenesInOrder())
        {
            // A size change may add or remove roots: the copy is kept from frame to frame.
            layoutRoots.Clear();
            layoutRoots.AddRange(scene.RootList);
            foreach (var root in layoutRoots)
            {
                LayOut(root);
            }
        }
    }

    private void LayOut(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController controller && components[i].IsLive)
            {
                try
                {
                    controller.ApplyLayout();
                }
                catch (Exception error)
                {
                    ReportError($"ApplyLayout of {components[i].GetType().Name} on '{obj.Path}'", error);
                }
            }
        }

        var size = obj.Rect.Size;
        var last = obj.Rect.LastReportedSize;
        obj.Rect.LastReportedSize = size;
        if (!float.IsNaN(last.X) && last != size)
        {
            foreach (var c in obj.Components.ToArray())
            {
                if (c.IsLive)
                {
                    Call(c, "OnRectSizeChanged", c.OnRectSizeChanged);
                }
            }
        }

        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            LayOut(children[i]);
        }
    }

    private void DrawObject(SceneObject obj, DrawContext context)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        float alpha = context.Alpha;
        var (clipMin, clipMax) = (context.ClipMin, context.ClipMax);
        bool clipped = false;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsLive)
            {
                continue;
            }

            if (c is IAlphaModifier modifier)
            {
                context.Alpha *= modifier.Alpha;
            }

            if (!clipped && c is IClipper { Clips: true })
            {
                var (min, max) = obj.Rect.WorldBounds();
                context.Renderer.PushClip(min, max);
                clipped = true;
                context.ClipMin = Vector2.Max(clipMin, min);
                context.ClipMax = Vector2.Min(clipMax, max);
            }
        }

        // Below a clipping element that the clips above hide whole, nothing can show.
        bool shut = clipped && (context.ClipMin.X >= context.ClipMax.X || context.ClipMin.Y >= context.ClipMax.Y);
        if (context.Alpha > 0 && !shut)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsLive && c is IDrawable drawable)
                {
                    try
                    {
                        drawable.Draw(context);
                    }
                    catch (Exception error)
                    {
                        ReportError($"drawing of {c.GetType().Name} on '{obj.Path}'", error);
                    }
                }
            }

            var children = obj.ChildList;
            for (int i = 0; i < children.Count; i++)
            {
                DrawObject(children[i], context);
            }
        }

        if (clipped)
        {
            context.Renderer.PopClip();
        }

        context.Alpha = alpha;
        (context.ClipMin, context.ClipMax) = (clipMin, clipMax);
    }

    private void PerformPendingLoad()
    {
        if (pendingLoad == null)
        {
            return;
        }

        string name = pendingLoad;
        pendingLoad = null;
        foreach (var scene in loaded.ToArray())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                root.Destroy();
            }

            scene.IsLoaded = false;
        }

        loaded.Clear();
        var next = new Scene(name, this);
        loaded.Add(next);
        next.IsLoaded = true;
        Clock.SceneLoadTime = Clock.Time;
        building = true;
        try
        {
            Scenes.Builder(name)!(next);
        }
        catch (Exception error)
        {
            ReportError($"building of scene '{name}'", error);
        }
        finally
        {
            building = false;
        }

        foreach (var c in pendingEnable.ToArray())
        {
            if (!c.IsDestroyed && c.Object.ActiveInHierarchy)
            {
                ComponentBecameLive(c);
            }
        }

        pendingEnable.Clear();
        pendingEnableSet.Clear();
        Guard("scene loaded handlers", static s => s.Game.SceneLoaded?.Invoke(s.Next), (Game: this, Next: next));
    }
}
