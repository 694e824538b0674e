namespace Engine.Text;

/// <summary>
/// A TrueType font read at a base size: the glyph metrics that text layout uses, the same
/// headless and in the window (the window host builds its glyph atlas from the same bytes
/// and base size). Sizes given to its methods are em sizes in pixels, as in typography: a
/// line of text at size s is <see cref="LineHeight"/>(s) high, usually a little more than s.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, GlyphMetrics> glyphs;
    private readonly GlyphMetrics fallback;
    private readonly float boxPerEm;

    internal FontFace(string name, string? path, byte[] fileData, int baseSize, int[] codepoints, Dictionary<int, GlyphMetrics> glyphs)
    {
        Name = name;
        Path = path;
        FileData = fileData;
        BaseSize = baseSize;
        Codepoints = codepoints;
        this.glyphs = glyphs;
        fallback = glyphs.TryGetValue('?', out var q) ? q : new GlyphMetrics('?', baseSize * 0.5f, 0, 0, 0, 0);

        // The loader scales glyphs so that ascender - descender fills the base size.
        if (FontMetricsReader.Read(fileData) is var (unitsPerEm, ascender, descender, lineGap))
        {
            float box = ascender - descender;
            boxPerEm = box / unitsPerEm;
            Ascent = ascender / (float)unitsPerEm;
            Descent = -descender / (float)unitsPerEm;
            LineGap = lineGap / (float)unitsPerEm;
        }
        else
        {
            boxPerEm = 1f;
            Ascent = 0.8f;
            Descent = 0.2f;
        }
    }

    public string Name { get; }

    /// <summary>The file it was read from; none for a font from bytes.</summary>
    public string? Path { get; }

    public byte[] FileData { get; }

    /// <summary>Pixel height (ascender to descender) at which the glyphs were measured.</summary>
    public int BaseSize { get; }

    public int[] Codepoints { get; }

    /// <summary>
    /// The glyphs as the loader rasterised them for the metrics, kept until a window's glyph
    /// atlas takes them, so that a face is rasterised once; none once taken.
    /// </summary>
    internal IReadOnlyList<GlyphBitmap>? Bitmaps { get; set; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    /// <summary>Extra space between lines, in ems.</summary>
    public float LineGap { get; }

    /// <summary>The host's GPU copy, owned by the host.</summary>
    public object? HostFont { get; set; }

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Metrics of a character at the base size; characters the font lacks use the glyph of "?".</summary>
    public GlyphMetrics Glyph(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : fallback;

    /// <summary>Horizontal advance of a character at em size <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        var g = Glyph(codepoint);
        float advance = g.Advance != 0 ? g.Advance : g.Width + g.OffsetX;
        return advance * DrawSize(size) / BaseSize;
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

    /// <summary>Distance between the baselines of two lines at <paramref name="size"/> pixels.</summary>
    public float LineHeight(float size) => size * (Ascent + Descent + LineGap);

    /// <summary>
    /// The glyph loader's size (ascender to descender, in pixels) for em size <paramref name="size"/>:
    /// what a host passes to a loader-sized glyph atlas; a glyph drawn at that size has the top of
    /// its line box, <see cref="Ascent"/> above the baseline, at the drawing position.
    /// </summary>
    public float DrawSize(float size) => size * boxPerEm;
}
