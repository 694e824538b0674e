namespace Engine.Text;

/// <summary>The result of laying a text out: glyphs, lines and highlights, and the size the text takes.</summary>
public sealed class TextLayout
{
    internal TextLayout(IReadOnlyList<TextRun> runs, LaidOutGlyph[] glyphs, TextLine[] lines, TextHighlight[] highlights, float width, float height, bool brokeWords)
    {
        Runs = runs;
        GlyphArray = glyphs;
        Formats = [.. runs.Select(r => r.Format)];
        Glyphs = glyphs;
        Lines = lines;
        LineArray = lines;
        Highlights = highlights;
        HighlightArray = highlights;
        Width = width;
        Height = height;
        BrokeWords = brokeWords;
    }

    public static TextLayout Empty { get; } = new([], [], [], [], 0, 0, false);

    public IReadOnlyList<TextRun> Runs { get; }

    /// <summary>Glyphs of the lines kept (see <see cref="TextOverflow.Truncate"/>), in reading order.</summary>
    public IReadOnlyList<LaidOutGlyph> Glyphs { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    public IReadOnlyList<TextHighlight> Highlights { get; }

    /// <summary>Width of the widest line, trailing spaces left out.</summary>
    public float Width { get; }

    /// <summary>Height of all the lines, whether kept or not: the text's preferred height.</summary>
    public float Height { get; }

    /// <summary>Whether a word longer than the box's width had to be broken inside.</summary>
    public bool BrokeWords { get; }

    /// <summary>The format of a glyph.</summary>
    public TextFormat FormatOf(in LaidOutGlyph glyph) => Formats[glyph.Run];

    /// <summary>The glyphs and the formats of the runs, for drawing without copies.</summary>
    internal LaidOutGlyph[] GlyphArray { get; }

    internal TextFormat[] Formats { get; }

    internal TextLine[] LineArray { get; }

    internal TextHighlight[] HighlightArray { get; }

    /// <summary>The characters of a line.</summary>
    public string LineText(int line)
    {
        var l = Lines[line];
        var chars = new System.Text.StringBuilder(l.GlyphCount);
        for (int i = l.FirstGlyph; i < l.FirstGlyph + l.GlyphCount; i++)
        {
            chars.Append(char.ConvertFromUtf32(Glyphs[i].Codepoint));
        }

        return chars.ToString();
    }
}
