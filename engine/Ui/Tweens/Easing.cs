namespace Engine.Ui.Tweens;

public static class Easing
{
    /// <summary>The progress of curve <paramref name="ease"/> at <paramref name="t"/>, clamped to 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = float.IsNaN(t) ? 0 : Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.EaseIn => t * t * t,
            Ease.EaseOut => 1 - ((1 - t) * (1 - t) * (1 - t)),
            Ease.SmoothStep => t * t * (3 - (2 * t)),
            _ => t,
        };
    }
}
