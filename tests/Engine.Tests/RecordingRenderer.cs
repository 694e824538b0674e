/*
 * Takes the place of a real renderer in tests: calls are kept in lists, in the order they came,
 * instead of being painted. A test runs frames, then reads the lists, and calls Clear first when
 * it wants the calls of later frames only.
 */
using System.Numerics;
using Engine.Text;
using Engine.Ui;

namespace Engine.Tests;

/// <summary>Records what the drawing phase asked for.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public List<(ScreenQuad Quad, Color Color)> Rects { get; } = [];

    public List<(string Sprite, ScreenQuad Quad)> Sprites { get; } = [];

    public List<(int Codepoint, Vector2 TopLeft)> Glyphs { get; } = [];

    /// <summary>Every DrawTriangles call: its picture (none for plain colour) and its vertices.</summary>
    public List<(Sprite? Sprite, UiVertex[] Vertices)> Meshes { get; } = [];

    /// <summary>
    /// Back at 0 after a frame when each PushClip had its PopClip.
    /// </summary>
    public int ClipDepth { get; private set; }

    public List<(Vector2 Min, Vector2 Max)> Clips { get; } = [];

    public void FillRect(in ScreenQuad quad, Color color) => Rects.Add((quad, color));

    public void DrawSprite(Sprite sprite, in SpriteRegion source, in ScreenQuad quad, Color tint) => Sprites.Add((sprite.Name, quad));

    public void DrawGlyph(FontFace font, int codepoint, Vector2 topLeft, float size, Color color) => Glyphs.Add((codepoint, topLeft));

    /// <summary>
    /// A span cannot be kept in a list, so the vertices are copied.
    /// </summary>
    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<UiVertex> vertices) => Meshes.Add((sprite, vertices.ToArray()));

    public void PushClip(Vector2 min, Vector2 max)
    {
        ClipDepth++;
        Clips.Add((min, max));
    }

    public void PopClip() => ClipDepth--;

    /// <summary>
    /// Leaves ClipDepth alone, since it counts the clips still open and is not a record.
    /// </summary>
    public void Clear()
    {
        Rects.Clear();
        Sprites.Clear();
        Glyphs.Clear();
        Meshes.Clear();
        Clips.Clear();
    }
}
