namespace Engine.Text;

/// <summary>Metrics of one glyph at the font's base size, in pixels.</summary>
public readonly record struct GlyphMetrics(int Codepoint, float Advance, float OffsetX, float OffsetY, int Width, int Height);
