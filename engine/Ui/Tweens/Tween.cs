using Engine.Scenes;
using Engine.Tasks;

namespace Engine.Ui.Tweens;

/// <summary>
/// One running tween: it applies its curve's progress on the frame clock from the frame after
/// it started until its duration has passed, then runs its completion call. A task can yield
/// it to wait for its end. It stops by itself when its target's object is destroyed.
/// </summary>
public sealed class Tween : IYieldInstruction
{
    private readonly Action<float> apply;
    private readonly Action? onComplete;
    private readonly long startFrame;
    private readonly double startTime;

    internal Tween(SceneObject owner, string? property, float duration, Ease ease, Action<float> apply, Action? onComplete, FrameClock clock)
    {
        Owner = owner;
        Property = property;
        Duration = duration;
        Ease = ease;
        this.apply = apply;
        this.onComplete = onComplete;
        startFrame = clock.FrameCount;
        startTime = clock.Time;
    }

    /// <summary>The object the tween acts on.</summary>
    public SceneObject Owner { get; }

    /// <summary>What it sets ("scale", "alpha", …); a later tween of the same property on the same target replaces it. None for additive moves.</summary>
    public string? Property { get; }

    /// <summary>Seconds.</summary>
    public float Duration { get; }

    public Ease Ease { get; }

    /// <summary>Finished or cancelled.</summary>
    public bool IsDone { get; private set; }

    public bool IsCancelled { get; private set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal object? Target { get; init; }

    /// <summary>Stops it where it is, without its completion call.</summary>
    public void Cancel()
    {
        if (!IsDone)
        {
            IsDone = true;
            IsCancelled = true;
        }
    }

    /// <summary>Jumps to the end value and runs the completion call now (tests, skipping an animation).</summary>
    public void FinishNow()
    {
        if (IsDone)
        {
            return;
        }

        apply(1);
        Complete();
    }

    internal void Step(FrameClock clock)
    {
        if (IsDone)
        {
            return;
        }

        if (Owner.IsDestroyed)
        {
            Cancel();
            return;
        }

        if (clock.FrameCount == startFrame)
        {
            return;
        }

        double elapsed = clock.Time - startTime;
        float t = Duration <= 0 || elapsed >= Duration - 1e-6 ? 1 : (float)(elapsed / Duration);
        apply(Easing.Evaluate(Ease, t));
        if (t >= 1)
        {
            Complete();
        }
    }

    private void Complete()
    {
        IsDone = true;
        onComplete?.Invoke();
    }
}
