using System.Numerics;
using Engine.Scenes;

namespace Engine.Ui.Tweens;

/// <summary>
/// Tweens of layout rectangles and graphics on the frame clock. Durations are in seconds; the
/// start value is read when the tween starts, and the first step comes on the next frame.
/// </summary>
public static class Tweens
{
    /// <summary>Shifts the anchored position by <paramref name="offset"/>; moves add up when they overlap.</summary>
    public static Tween MoveBy(SceneObject target, Vector2 offset, float duration, Ease ease, Action? onComplete = null)
    {
        float done = 0;
        return Engine(target).Start(target, target.Rect, null, duration, ease, p =>
        {
            target.Rect.AnchoredPosition += offset * (p - done);
            done = p;
        }, onComplete);
    }

    /// <summary>Moves the anchored position to <paramref name="position"/>.</summary>
    public static Tween MoveTo(SceneObject target, Vector2 position, float duration, Ease ease, Action? onComplete = null)
    {
        var from = target.Rect.AnchoredPosition;
        return Engine(target).Start(target, target.Rect, "position", duration, ease, p => target.Rect.AnchoredPosition = Vector2.Lerp(from, position, p), onComplete);
    }

    /// <summary>Scales to <paramref name="scale"/> (x and y).</summary>
    public static Tween ScaleTo(SceneObject target, Vector2 scale, float duration, Ease ease, Action? onComplete = null)
    {
        var from = target.Rect.Scale;
        return Engine(target).Start(target, target.Rect, "scale", duration, ease, p => target.Rect.Scale = Vector2.Lerp(from, scale, p), onComplete);
    }

    /// <summary>Scales uniformly to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(SceneObject target, float scale, float duration, Ease ease, Action? onComplete = null) =>
        ScaleTo(target, new Vector2(scale), duration, ease, onComplete);

    /// <summary>Fades a transparency group's alpha to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(TransparencyGroup group, float alpha, float duration, Ease ease, Action? onComplete = null)
    {
        float from = group.Alpha;
        return Engine(group.Object).Start(group.Object, group, "alpha", duration, ease, p => group.Alpha = from + ((alpha - from) * p), onComplete);
    }

    /// <summary>Fades a graphic's colour alpha to <paramref name="alpha"/>, keeping its red, green and blue as they are.</summary>
    public static Tween FadeTo(Graphic graphic, float alpha, float duration, Ease ease, Action? onComplete = null)
    {
        float from = graphic.Color.A;
        return Engine(graphic.Object).Start(graphic.Object, graphic, "alpha", duration, ease, p => graphic.Color = graphic.Color.WithAlpha(from + ((alpha - from) * p)), onComplete);
    }

    /// <summary>Changes a graphic's colour (all four components) to <paramref name="color"/>.</summary>
    public static Tween ColorTo(Graphic graphic, Color color, float duration, Ease ease, Action? onComplete = null)
    {
        var from = graphic.Color;
        return Engine(graphic.Object).Start(graphic.Object, graphic, "color", duration, ease, p => graphic.Color = Color.Lerp(from, color, p), onComplete);
    }

    private static TweenEngine Engine(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var game = target.Scene?.Game ?? throw new InvalidOperationException($"'{target.Name}' is not in a running scene; it cannot be tweened.");
        return TweenEngine.Of(game);
    }
}
