using System.Numerics;

namespace Engine.Ui;

/// <summary>Handed to drawables: the renderer, the alpha multiplied down from transparency groups, and the clip.</summary>
public sealed class DrawContext(IRenderer renderer)
{
    /// <summary>Pixels of slack around the clip: hosts round a clip rectangle outwards to whole pixels.</summary>
    private const float Slack = 1;

    public IRenderer Renderer { get; internal set; } = renderer;

    /// <summary>Product of the alphas of the groups above the element being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Lower-left corner of the screen rectangle the clipping elements above leave visible (unbounded without one).</summary>
    public Vector2 ClipMin { get; internal set; } = new(float.NegativeInfinity);

    /// <summary>Upper-right corner of the screen rectangle the clipping elements above leave visible.</summary>
    public Vector2 ClipMax { get; internal set; } = new(float.PositiveInfinity);

    /// <summary>
    /// Whether anything drawn inside the local rectangle <paramref name="min"/>–<paramref name="max"/>
    /// under <paramref name="world"/> can show inside the clip: what cannot is not worth submitting.
    /// </summary>
    public bool Shows(in Matrix3x2 world, Vector2 min, Vector2 max)
    {
        var a = Vector2.Transform(min, world);
        var b = Vector2.Transform(max, world);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), world);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), world);
        var low = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var high = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return high.X > ClipMin.X - Slack && low.X < ClipMax.X + Slack && high.Y > ClipMin.Y - Slack && low.Y < ClipMax.Y + Slack;
    }
}
