namespace Engine.Text;

/// <summary>
/// One laid-out line: its glyphs (<see cref="FirstGlyph"/>, <see cref="GlyphCount"/>), its width
/// without trailing spaces, and its top and baseline measured downwards from the box's top.
/// </summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float Top, float Baseline, float Height, bool EndsParagraph);
