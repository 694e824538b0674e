using System.Numerics;
using Engine.Text;
using Engine.Ui;

namespace Engine.Raylib;

/// <summary>
/// Takes draw calls without drawing them and keeps the screen rectangle they could touch
/// (y up, pixels): the part of the window that a frame must draw again.
/// </summary>
internal sealed class ChangedArea(Func<FontFace, int, Vector2, float, (Vector2 Min, Vector2 Max)?> glyphBounds) : IRenderer
{
    private Vector2 min = new(float.PositiveInfinity);
    private Vector2 max = new(float.NegativeInfinity);

    /// <summary>False while no call was taken.</summary>
    public bool Any => min.X <= max.X;

    public Vector2 Min => min;

    public Vector2 Max => max;

    public void Reset()
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
    }

    public void FillRect(in ScreenQuad quad, Color color) => Add(quad);

    public void DrawSprite(Sprite sprite, in SpriteRegion source, in ScreenQuad quad, Color tint) => Add(quad);

    public void DrawGlyph(FontFace font, int codepoint, Vector2 topLeft, float size, Color color)
    {
        if (glyphBounds(font, codepoint, topLeft, size) is { } box)
        {
            Add(box.Min, box.Max);
        }
    }

    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<UiVertex> triangles)
    {
        foreach (var v in triangles)
        {
            Add(v.Position, v.Position);
        }
    }

    /// <summary>A clip that appears, goes or moves changes what it lets through anywhere inside it.</summary>
    public void PushClip(Vector2 min, Vector2 max) => Add(min, max);

    public void PopClip()
    {
    }

    private void Add(in ScreenQuad quad)
    {
        // The box around the quad whatever its rotation.
        var (sin, cos) = MathF.SinCos(quad.Rotation * (MathF.PI / 180f));
        var half = new Vector2(
            (MathF.Abs(cos) * quad.Size.X * 0.5f) + (MathF.Abs(sin) * quad.Size.Y * 0.5f),
            (MathF.Abs(sin) * quad.Size.X * 0.5f) + (MathF.Abs(cos) * quad.Size.Y * 0.5f));
        Add(quad.Center - half, quad.Center + half);
    }

    private void Add(Vector2 from, Vector2 to)
    {
        min = Vector2.Min(min, Vector2.Min(from, to));
        max = Vector2.Max(max, Vector2.Max(from, to));
    }
}
