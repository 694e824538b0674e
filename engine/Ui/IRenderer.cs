using System.Numerics;
using Engine.Text;

namespace Engine.Ui;

/// <summary>What the drawing phase asks of a host. Coordinates are screen pixels, origin bottom-left, y up.</summary>
public interface IRenderer
{
    void FillRect(in ScreenQuad quad, Color color);

    /// <summary>Draws the pixel region <paramref name="source"/> (x, y from the picture's top-left, width, height) of a picture into the quad.</summary>
    void DrawSprite(Sprite sprite, in SpriteRegion source, in ScreenQuad quad, Color tint);

    /// <summary>
    /// Draws one glyph at em size <paramref name="size"/> pixels; <paramref name="topLeft"/> is the
    /// left end of the top of its line box, <see cref="FontFace.Ascent"/> × size above the baseline.
    /// </summary>
    void DrawGlyph(FontFace font, int codepoint, Vector2 topLeft, float size, Color color);

    /// <summary>
    /// Draws triangles, three vertices each, textured with <paramref name="sprite"/> (or plain
    /// colour without one), each vertex colour multiplying the picture: fills, tiles, gradients.
    /// </summary>
    void DrawTriangles(Sprite? sprite, ReadOnlySpan<UiVertex> vertices);

    /// <summary>Restricts drawing to the axis-aligned screen rectangle, intersected with the current clip.</summary>
    void PushClip(Vector2 min, Vector2 max);

    void PopClip();
}
