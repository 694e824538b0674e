using Engine.Scenes;

namespace Engine.Tasks;

/// <summary>
/// Scheduled calls of components: each fires on the first task phase at or past its due
/// time; a repeating one is then due again one interval after its previous due time (at
/// most one call per frame). Calls by name are a map over the handles.
/// </summary>
public sealed class Scheduler
{
    private readonly Game game;
    private readonly List<ScheduledHandle> calls = [];

    internal Scheduler(Game game) => this.game = game;

    internal ScheduledHandle Add(SceneComponent owner, string name, Action action, float delay, float interval)
    {
        var handle = new ScheduledHandle(owner, name, action, game.Clock.Time + Math.Max(0, delay), interval);
        calls.Add(handle);
        return handle;
    }

    internal void CancelAll(SceneComponent owner)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner)
            {
                c.Cancel();
            }
        }
    }

    internal void Cancel(SceneComponent owner, string name)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner && c.Name == name)
            {
                c.Cancel();
            }
        }
    }

    /// <summary>The earliest due time of the calls not cancelled; infinity when none is scheduled.</summary>
    internal double NextDue()
    {
        double next = double.PositiveInfinity;
        foreach (var c in calls)
        {
            if (!c.IsCancelled)
            {
                next = Math.Min(next, c.DueTime);
            }
        }

        return next;
    }

    internal bool IsScheduled(SceneComponent owner, string name) =>
        calls.Any(c => !c.IsCancelled && c.Owner == owner && c.Name == name);

    internal void FireDue()
    {
        double now = game.Clock.Time;
        foreach (var call in calls.ToArray())
        {
            if (call.IsCancelled || call.DueTime > now + 1e-6)
            {
                continue;
            }

            if (call.Interval > 0)
            {
                call.DueTime += call.Interval;
            }
            else
            {
                call.Cancel();
            }

            if (call.Owner.IsDestroyed)
            {
                call.Cancel();
                continue;
            }

            game.Call(call.Owner, "scheduled call " + call.Name, call.Action);
        }

        calls.RemoveAll(c => c.IsCancelled);
    }
}
