using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Engine.Ui.Tweens;

namespace App.Quiz;

/// <summary>
/// Smooth-step scale and move of an element, run as tasks of the component that asks. A new
/// tween of the same kind on the same element replaces the running one, so the last started wins.
/// </summary>
public static class QuizTweens
{
    private static readonly Dictionary<(SceneObject, bool), Engine.Tasks.TaskHandle> Running = [];

    public static Engine.Tasks.TaskHandle ScaleTo(SceneComponent owner, SceneObject target, float scale, float duration) =>
        Start(owner, target, true, Scale(target, new Vector2(scale), duration));

    public static Engine.Tasks.TaskHandle MoveBy(SceneComponent owner, SceneObject target, Vector2 offset, float duration) =>
        Start(owner, target, false, Move(target, offset, duration));

    private static Engine.Tasks.TaskHandle Start(SceneComponent owner, SceneObject target, bool scale, IEnumerator routine)
    {
        foreach (var key in Running.Where(p => p.Value.IsDone).Select(p => p.Key).ToList())
        {
            Running.Remove(key);
        }

        if (Running.TryGetValue((target, scale), out var previous))
        {
            previous.Cancel();
        }

        var handle = owner.StartTask(routine);
        Running[(target, scale)] = handle;
        return handle;
    }

    private static IEnumerator Scale(SceneObject target, Vector2 to, float duration)
    {
        var from = target.Rect.Scale;
        foreach (float t in Steps(target, duration))
        {
            target.Rect.Scale = Vector2.Lerp(from, to, t);
            yield return null;
        }

        target.Rect.Scale = to;
    }

    private static IEnumerator Move(SceneObject target, Vector2 offset, float duration)
    {
        // Moves by the offset, applied step by step so that a drag or a scroll view's own
        // movement during the tween is kept.
        float done = 0;
        foreach (float t in Steps(target, duration))
        {
            target.Rect.AnchoredPosition += offset * (t - done);
            done = t;
            yield return null;
        }

        target.Rect.AnchoredPosition += offset * (1 - done);
    }

    private static IEnumerable<float> Steps(SceneObject target, float duration)
    {
        var game = target.Scene?.Game ?? throw new InvalidOperationException($"'{target.Name}' is not in a running scene.");
        double start = game.Clock.Time;
        while (duration > 0)
        {
            float t = (float)((game.Clock.Time - start) / duration);
            if (t >= 1)
            {
                yield break;
            }

            yield return Easing.Evaluate(Ease.SmoothStep, t);
        }
    }
}
