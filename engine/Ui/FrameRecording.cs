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

    /// <summary>
    /// Replays into <paramref name="into"/> the calls of this frame and of <paramref name="shown"/>
    /// that are not common to both (everything between their longest common start and end), so
    /// that a host can bound the pixels that differ and draw only those again. False when the
    /// change cannot be bounded that way: a clip ends at another place, which changes what every
    /// later call may cover.
    /// </summary>
    public bool ReplayChanges(FrameRecording shown, IRenderer into)
    {
        int common = Math.Min(commands.Count, shown.commands.Count);
        int start = 0;
        while (start < common && SameCall(start, shown, start))
        {
            start++;
        }

        int end = 0;
        while (end < common - start && SameCall(commands.Count - 1 - end, shown, shown.commands.Count - 1 - end))
        {
            end++;
        }

        return ReplayRange(start, commands.Count - end, into) && shown.ReplayRange(start, shown.commands.Count - end, into);
    }

    /// <summary>Makes the recorded calls on <paramref name="renderer"/>.</summary>
    public void ReplayInto(IRenderer renderer) => ReplayRange(0, commands.Count, renderer);

    /// <summary>Replays calls [<paramref name="from"/>, <paramref name="to"/>); false, having stopped, at the end of a clip.</summary>
    private bool ReplayRange(int from, int to, IRenderer renderer)
    {
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices);
        bool whole = from == 0 && to == commands.Count;
        for (int i = from; i < to; i++)
        {
            var c = commands[i];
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
                    if (!whole)
                    {
                        return false;
                    }

                    renderer.PopClip();
                    break;
            }
        }

        return true;
    }

    /// <summary>Whether call <paramref name="i"/> of this frame draws what call <paramref name="j"/> of <paramref name="other"/> draws (triangles by their vertices, wherever they are kept).</summary>
    private bool SameCall(int i, FrameRecording other, int j)
    {
        var a = commands[i];
        var b = other.commands[j];
        if (a.Kind != Kind.Triangles || b.Kind != Kind.Triangles)
        {
            return a.Equals(b);
        }

        return a.Picture == b.Picture && a.Version == b.Version && a.Length == b.Length
            && System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices).Slice(a.First, a.Length)
                .SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other.vertices).Slice(b.First, b.Length));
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
