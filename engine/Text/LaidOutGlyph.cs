namespace Engine.Text;

/// <summary>
/// One character placed by the layout; x from the box's left edge, y downwards from its top
/// edge, in pixels. <see cref="Run"/> is the index of its run in <see cref="TextLayout.Runs"/>.
/// </summary>
public readonly record struct LaidOutGlyph(int Codepoint, int Run, FontFace Font, float Size, float X, float Baseline, float Advance)
{
    /// <summary>Top of the glyph's line box (its font's ascent above the baseline): where a host draws it from.</summary>
    public float Top => Baseline - (Font.Ascent * Size);

    public bool IsSpace => Codepoint == ' ';
}
