using Engine.Scenes;

namespace Engine.Tasks;

/// <summary>A scheduled call; cancel it to stop it from firing again.</summary>
public sealed class ScheduledHandle
{
    internal ScheduledHandle(SceneComponent owner, string name, Action action, double dueTime, float interval)
    {
        Owner = owner;
        Name = name;
        Action = action;
        DueTime = dueTime;
        Interval = interval;
    }

    public SceneComponent Owner { get; }

    public string Name { get; }

    /// <summary>Seconds between calls; 0 for a single call.</summary>
    public float Interval { get; }

    public bool IsCancelled { get; private set; }

    internal Action Action { get; }

    internal double DueTime { get; set; }

    public void Cancel() => IsCancelled = true;
}
