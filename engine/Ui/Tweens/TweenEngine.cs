using Engine.Scenes;

namespace Engine.Ui.Tweens;

/// <summary>The tweens of one engine, stepped in the animation phase of every frame in the order they started.</summary>
public sealed class TweenEngine
{
    private readonly Game game;
    private readonly List<Tween> tweens = [];

    private TweenEngine(Game game)
    {
        this.game = game;
        game.AnimationStep += Step;
    }

    /// <summary>The tween engine of <paramref name="game"/>, created on first use.</summary>
    public static TweenEngine Of(Game game)
    {
        var engine = game.GetService<TweenEngine>();
        if (engine == null)
        {
            engine = new TweenEngine(game);
            game.SetService(engine);
        }

        return engine;
    }

    /// <summary>Tweens not yet finished or cancelled.</summary>
    public IReadOnlyList<Tween> Running => tweens.Where(t => !t.IsDone).ToList();

    /// <summary>
    /// Starts a tween on <paramref name="owner"/> that calls <paramref name="apply"/> with the
    /// eased progress (0..1) each frame. A running tween of the same target and property is cancelled.
    /// </summary>
    public Tween Start(SceneObject owner, object target, string? property, float duration, Ease ease, Action<float> apply, Action? onComplete)
    {
        if (property != null)
        {
            foreach (var t in tweens)
            {
                if (!t.IsDone && t.Property == property && ReferenceEquals(t.Target, target))
                {
                    t.Cancel();
                }
            }
        }

        var tween = new Tween(owner, property, duration, ease, apply, onComplete, game.Clock) { Target = target };
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Brings every running tween to its end now, completion calls included (tests).</summary>
    public void FinishAll()
    {
        foreach (var t in tweens.ToArray())
        {
            t.FinishNow();
        }

        tweens.RemoveAll(t => t.IsDone);
    }

    /// <summary>Cancels every running tween on <paramref name="owner"/>.</summary>
    public void CancelAll(SceneObject owner)
    {
        foreach (var t in tweens)
        {
            if (t.Owner == owner)
            {
                t.Cancel();
            }
        }
    }

    private void Step(FrameClock clock)
    {
        foreach (var t in tweens.ToArray())
        {
            try
            {
                t.Step(clock);
            }
            catch (Exception error)
            {
                t.Cancel();
                game.ReportError($"tween of '{t.Owner.Path}'", error);
            }
        }

        tweens.RemoveAll(t => t.IsDone);
    }
}
