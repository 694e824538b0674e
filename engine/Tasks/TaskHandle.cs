using System.Collections;
using Engine.Scenes;

namespace Engine.Tasks;

/// <summary>
/// A running resumable task. Cancel it to stop it at its current yield; a cancelled or
/// finished task never runs again. Other tasks may yield it to wait for its end.
/// </summary>
public sealed class TaskHandle : IYieldInstruction
{
    internal TaskHandle(SceneComponent owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public SceneComponent Owner { get; }

    /// <summary>Finished or cancelled.</summary>
    public bool IsDone { get; private set; }

    public bool IsCancelled { get; private set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal Stack<IEnumerator> Stack { get; } = new();

    /// <summary>What the task waits on: null (next frame), a deadline, or an instruction.</summary>
    internal object? Waiting { get; set; }

    internal double ResumeAt { get; set; }

    internal long ResumeAfterFrame { get; set; }

    public void Cancel()
    {
        if (IsDone)
        {
            return;
        }

        IsCancelled = true;
        Finish();
    }

    internal void Finish()
    {
        IsDone = true;
        Stack.Clear();
        Waiting = null;
        Owner.Forget(this);
    }
}
