namespace Engine.Text;

/// <summary>
/// A TrueType font read at a base size: the glyph metrics that text layout uses, the same
/// headless and in the window (the window host builds its glyph atlas from the same bytes
/// and base size).
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, GlyphMetrics> glyphs;
    private readonly GlyphMetrics fallback;

    internal FontFace(string name, string? path, byte[] fileData, int baseSize, int[] codepoints, Dictionary<int, GlyphMetrics> glyphs)
    {
        Name = name;
        Path = path;
        FileData = fileData;
        BaseSize = baseSize;
        Codepoints = codepoints;
        this.glyphs = glyphs;
        fallback = glyphs.TryGetValue('?', out var q) ? q : new GlyphMetrics('?', baseSize * 0.5f, 0, 0, 0, 0);
    }

    public string Name { get; }

    /// <summary>The file it was read from; none for a font from bytes.</summary>
    public string? Path { get; }

    public byte[] FileData { get; }

    /// <summary>Pixel size at which the glyphs were measured.</summary>
    public int BaseSize { get; }

    public int[] Codepoints { get; }

    /// <summary>The host's GPU copy, owned by the host.</summary>
    public object? HostFont { get; set; }

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Metrics of a character; characters the font lacks use the glyph of "?".</summary>
    public GlyphMetrics Glyph(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : fallback;

    /// <summary>Horizontal advance of a character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        var g = Glyph(codepoint);
        float advance = g.Advance != 0 ? g.Advance : g.Width + g.OffsetX;
        return advance * size / BaseSize;
    }

    /// <summary>Width of a single line of plain text at <paramref name="size"/> pixels.</summary>
    public float MeasureWidth(string text, float size)
    {
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodePoints.At(text, ref i);
            width += Advance(cp, size);
        }

        return width;
    }

    /// <summary>Height of one line at <paramref name="size"/> pixels.</summary>
    public float LineHeight(float size) => size;
}
