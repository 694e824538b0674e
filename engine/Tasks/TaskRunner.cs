using System.Collections;
using Engine.Platform;
using Engine.Scenes;

namespace Engine.Tasks;

/// <summary>Steps the resumable tasks of one engine, in the order they were started.</summary>
public sealed class TaskRunner
{
    private static readonly object NextFrame = new();
    private static readonly object Deadline = new();
    private readonly Game game;
    private readonly List<TaskHandle> running = [];

    internal TaskRunner(Game game) => this.game = game;

    /// <summary>Number of tasks not yet finished.</summary>
    public int Count => running.Count(t => !t.IsDone);

    internal void Start(TaskHandle task)
    {
        running.Add(task);
        Step(task);
    }

    /// <summary>The earliest clock time at which a task waiting for seconds resumes; infinity when none waits for time.</summary>
    internal double NextDeadline()
    {
        double next = double.PositiveInfinity;
        foreach (var task in running)
        {
            if (!task.IsDone && ReferenceEquals(task.Waiting, Deadline))
            {
                next = Math.Min(next, task.ResumeAt);
            }
        }

        return next;
    }

    /// <summary>Resumes every task whose wait is over; tasks started meanwhile wait for their own yields.</summary>
    internal void ResumeDue()
    {
        var snapshot = running.ToArray();
        foreach (var task in snapshot)
        {
            if (!task.IsDone && IsDue(task))
            {
                Step(task);
            }
        }

        running.RemoveAll(t => t.IsDone);
    }

    private bool IsDue(TaskHandle task)
    {
        var clock = game.Clock;
        if (ReferenceEquals(task.Waiting, NextFrame))
        {
            return clock.FrameCount > task.ResumeAfterFrame;
        }

        if (ReferenceEquals(task.Waiting, Deadline))
        {
            // A tiny tolerance keeps sums of float frame times from missing a deadline by rounding.
            return clock.Time >= task.ResumeAt - 1e-6;
        }

        if (task.Waiting is IYieldInstruction instruction)
        {
            return clock.FrameCount > task.ResumeAfterFrame && !instruction.KeepWaiting;
        }

        return true;
    }

    private void Step(TaskHandle task)
    {
        try
        {
            while (!task.IsDone && task.Stack.Count > 0)
            {
                var top = task.Stack.Peek();
                if (!top.MoveNext())
                {
                    // Its last step may have stopped it (its object hidden or destroyed): nothing is left to pop.
                    if (!task.IsDone)
                    {
                        task.Stack.Pop();
                    }

                    continue;
                }

                if (task.IsDone)
                {
                    return;
                }

                switch (top.Current)
                {
                    case null:
                        Wait(task, NextFrame);
                        return;
                    case WaitForSeconds w:
                        task.ResumeAt = game.Clock.Time + w.Seconds;
                        Wait(task, Deadline);
                        return;
                    case IEnumerator inner:
                        task.Stack.Push(inner);
                        continue;
                    case IYieldInstruction instruction:
                        if (instruction.KeepWaiting)
                        {
                            Wait(task, instruction);
                            return;
                        }

                        continue;
                    default:
                        Wait(task, NextFrame);
                        return;
                }
            }

            if (!task.IsDone)
            {
                task.Finish();
            }
        }
        catch (Exception error)
        {
            task.Finish();
            game.ReportError($"task of {task.Owner.GetType().Name} on '{task.Owner.Object?.Path}'", error);
        }
    }

    private void Wait(TaskHandle task, object what)
    {
        task.Waiting = what;
        task.ResumeAfterFrame = game.Clock.FrameCount;
    }
}
