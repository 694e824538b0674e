namespace Engine.Raylib;

/// <summary>
/// A glyph in the shared atlas: its quad at the font's base size, in pixels from the top-left
/// of its line box (padding included), and its atlas texture and coordinates.
/// </summary>
internal readonly record struct AtlasGlyph(uint Texture, float Left, float Top, float Width, float Height, float U0, float V0, float U1, float V1);
