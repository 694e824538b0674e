using System.Numerics;
using Engine.Text;

namespace Engine.Ui;

/// <summary>
/// The draw calls of one frame, kept so that a host can tell whether a frame shows anything
/// new before it pays for drawing it, and replay it when it does. Pictures compare by instance
/// and pixel version, so a new video frame counts as a change.
/// </summary>
public sealed class FrameRecording : IRenderer
{
    private readonly List<Command> commands = [];
    private readonly List<UiVertex> vertices = [];

    private enum Kind : byte
    {
        Rect,
        Sprite,
        Glyph,
        Triangles,
        PushClip,
        PopClip,
    }

    /// <summary>The number of draw calls recorded.</summary>
    public int Count => commands.Count;

    /// <summary>Forgets the recorded calls, keeping the room they took.</summary>
    public void Clear()
    {
        commands.Clear();
        vertices.Clear();
    }

    public void FillRect(in ScreenQuad quad, Color color) =>
        commands.Add(new Command { Kind = Kind.Rect, Quad = quad, Color = color });

    public void DrawSprite(Sprite sprite, in SpriteRegion source, in ScreenQuad quad, Color tint) =>
        commands.Add(new Command { Kind = Kind.Sprite, Picture = sprite, Version = sprite.Version, Source = source, Quad = quad, Color = tint });

    public void DrawGlyph(FontFace font, int codepoint, Vector2 topLeft, float size, Color color) =>
        commands.Add(new Command { Kind = Kind.Glyph, Font = font, Version = codepoint, Source = new SpriteRegion(topLeft.X, topLeft.Y, size, 0), Color = color });

    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<UiVertex> triangles)
    {
        commands.Add(new Command { Kind = Kind.Triangles, Picture = sprite, Version = sprite?.Version ?? 0, First = vertices.Count, Length = triangles.Length });
        vertices.AddRange(triangles);
    }

    public void PushClip(Vector2 min, Vector2 max) =>
        commands.Add(new Command { Kind = Kind.PushClip, Source = new SpriteRegion(min.X, min.Y, max.X, max.Y) });

    public void PopClip() => commands.Add(new Command { Kind = Kind.PopClip });

    /// <summary>Whether both frames make the same calls with the same values, in the same order.</summary>
    public bool SameAs(FrameRecording other)
    {
        if (commands.Count != other.commands.Count || vertices.Count != other.vertices.Count)
        {
            return false;
        }

        for (int i = 0; i < commands.Count; i++)
        {
            if (!commands[i].Equals(other.commands[i]))
            {
                return false;
            }
        }

        for (int i = 0; i < vertices.Count; i++)
        {
            if (vertices[i] != other.vertices[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Makes the recorded calls on <paramref name="renderer"/>.</summary>
    public void ReplayInto(IRenderer renderer)
    {
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices);
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case Kind.Rect:
                    renderer.FillRect(c.Quad, c.Color);
                    break;
                case Kind.Sprite:
                    renderer.DrawSprite(c.Picture!, c.Source, c.Quad, c.Color);
                    break;
                case Kind.Glyph:
                    renderer.DrawGlyph(c.Font!, c.Version, new Vector2(c.Source.X, c.Source.Y), c.Source.Width, c.Color);
                    break;
                case Kind.Triangles:
                    renderer.DrawTriangles(c.Picture, all.Slice(c.First, c.Length));
                    break;
                case Kind.PushClip:
                    renderer.PushClip(new Vector2(c.Source.X, c.Source.Y), new Vector2(c.Source.Width, c.Source.Height));
                    break;
                default:
                    renderer.PopClip();
                    break;
            }
        }
    }

    /// <summary>One call; fields unused by its kind stay at their defaults, so equality compares what matters.</summary>
    private record struct Command
    {
        public Kind Kind;
        public ScreenQuad Quad;
        public Color Color;
        public SpriteRegion Source;
        public Sprite? Picture;
        public FontFace? Font;

        /// <summary>The picture's pixel version, or the glyph's character.</summary>
        public int Version;
        public int First;
        public int Length;
    }
}
