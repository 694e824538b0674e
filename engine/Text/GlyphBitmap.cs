namespace Engine.Text;

/// <summary>One glyph rasterised at the font's base size: its coverage, one byte a pixel, row by row from the top.</summary>
public sealed record GlyphBitmap(int Codepoint, int OffsetX, int OffsetY, int Width, int Height, byte[] Alpha);
