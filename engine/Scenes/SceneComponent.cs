using System.Collections;
using System.Reflection;
using Engine.Tasks;

namespace Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, on the frame thread:
/// <see cref="OnEnable"/> when the component becomes live (enabled, on an object active in
/// a loaded scene), <see cref="Start"/> once before its first <see cref="Update"/>,
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame while live,
/// <see cref="OnDisable"/> when it stops being live, <see cref="OnDestroy"/> once, and
/// <see cref="OnRectSizeChanged"/> when its object's layout rectangle changed size.
/// Its tasks stop when its object is deactivated or it is destroyed; its scheduled calls
/// stop when it is destroyed.
/// </summary>
public abstract class SceneComponent
{
    private bool enabled = true;
    private readonly List<TaskHandle> tasks = [];

    /// <summary>The object this component belongs to.</summary>
    public SceneObject Object { get; private set; } = null!;

    /// <summary>The engine running this component's scene; none while detached.</summary>
    public Game? Game => Object?.Scene?.Game;

    public bool IsDestroyed { get; private set; }

    public bool HasStarted { get; internal set; }

    /// <summary>Live: enabled on an object that is active in a loaded scene.</summary>
    public bool IsLive { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed)
            {
                enabled = value;
                return;
            }

            enabled = value;
            if (value)
            {
                if (Object.ActiveInHierarchy)
                {
                    Game?.ComponentBecameLive(this);
                }
            }
            else if (IsLive)
            {
                IsLive = false;
                Game?.Call(this, "OnDisable", OnDisable);
            }
        }
    }

    /// <summary>The frame clock of the running engine.</summary>
    protected FrameClock Clock => Game?.Clock ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene.");

    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    public T? GetComponentInParent<T>()
        where T : class => Object.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a resumable task owned by this component. It runs to its first yield at once.
    /// Yield null for the next frame, a <see cref="WaitForSeconds"/>, a <see cref="WaitUntil"/>,
    /// another enumerator (run inline until it ends), a <see cref="TaskHandle"/> or any
    /// <see cref="IYieldInstruction"/>.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var game = Game ?? throw new InvalidOperationException($"{GetType().Name} on '{Object?.Name}' cannot start a task outside a running scene.");
        if (!Object.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' cannot start a task while its object is inactive.");
        }

        var handle = new TaskHandle(this, routine);
        tasks.RemoveAll(t => t.IsDone);
        tasks.Add(handle);
        game.Tasks.Start(handle);
        return handle;
    }

    /// <summary>Cancels every task of this component.</summary>
    public void StopAllTasks()
    {
        foreach (var t in tasks.ToArray())
        {
            t.Cancel();
        }

        tasks.Clear();
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component once after <paramref name="delay"/> seconds.</summary>
    public ScheduledHandle Invoke(string methodName, float delay) =>
        Schedule(methodName, FindMethod(methodName), delay, 0);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public ScheduledHandle InvokeRepeating(string methodName, float delay, float interval)
    {
        if (interval <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating call needs a positive interval.");
        }

        return Schedule(methodName, FindMethod(methodName), delay, interval);
    }

    /// <summary>Schedules an action under a name (for cancellation by name).</summary>
    public ScheduledHandle Schedule(string name, Action action, float delay, float interval = 0)
    {
        var game = Game ?? throw new InvalidOperationException($"{GetType().Name} cannot schedule calls outside a running scene.");
        return game.Scheduler.Add(this, name, action, delay, interval);
    }

    /// <summary>Cancels every scheduled call of this component.</summary>
    public void CancelInvoke() => Game?.Scheduler.CancelAll(this);

    /// <summary>Cancels the scheduled calls of this component with that name.</summary>
    public void CancelInvoke(string methodName) => Game?.Scheduler.Cancel(this, methodName);

    /// <summary>Whether a call of that name is scheduled for this component.</summary>
    public bool IsInvoking(string methodName) => Game?.Scheduler.IsScheduled(this, methodName) ?? false;

    /// <summary>Destroys this component alone (its object stays).</summary>
    public void Destroy() => DestroyFromObject(IsLive);

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnRectSizeChanged()
    {
    }

    internal void Attach(SceneObject owner) => Object = owner;

    internal void MarkLive() => IsLive = true;

    internal void ObjectDeactivated()
    {
        StopAllTasks();
        if (IsLive)
        {
            IsLive = false;
            Game?.Call(this, "OnDisable", OnDisable);
        }
    }

    internal void DestroyFromObject(bool wasLive)
    {
        if (IsDestroyed)
        {
            return;
        }

        var game = Game;
        StopAllTasks();
        game?.Scheduler.CancelAll(this);
        if (wasLive && IsLive)
        {
            IsLive = false;
            game?.Call(this, "OnDisable", OnDisable);
        }

        IsDestroyed = true;
        if (game != null)
        {
            game.Call(this, "OnDestroy", OnDestroy);
        }
        else
        {
            OnDestroy();
        }

        Object.RemoveComponent(this);
    }

    internal void Forget(TaskHandle handle) => tasks.Remove(handle);

    private ScheduledHandle Schedule(string name, MethodInfo method, float delay, float interval) =>
        Schedule(name, () => method.Invoke(this, BindingFlags.DoNotWrapExceptions, null, null, null), delay, interval);

    private MethodInfo FindMethod(string methodName)
    {
        for (var type = GetType(); type != null; type = type.BaseType)
        {
            var method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method != null)
            {
                return method;
            }
        }

        throw new MissingMethodException(GetType().Name, methodName);
    }
}
