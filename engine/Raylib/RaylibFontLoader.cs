using Engine.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Reads glyph metrics from TrueType bytes with Raylib's CPU font loader (no window needed), keeping the glyphs it rasterised for the window's atlas.</summary>
public static class RaylibFontLoader
{
    private const int NoBreakSpace = 0xA0;

    private static readonly object Gate = new();

    /// <summary>The metrics of <paramref name="codepoints"/> at <paramref name="baseSize"/>; null when the bytes are not a font.</summary>
    public static unsafe FontFace? Load(string name, string? path, byte[] ttf, int baseSize, int[] codepoints)
    {
        lock (Gate)
        {
            RaylibNative.QuietLogs();
            GlyphInfo* infos;
            fixed (byte* data = ttf)
            fixed (int* cps = codepoints)
            {
                infos = RL.LoadFontData(data, ttf.Length, baseSize, cps, codepoints.Length, FontType.Default);
            }

            if (infos == null)
            {
                return null;
            }

            var glyphs = new Dictionary<int, GlyphMetrics>();
            var bitmaps = new List<GlyphBitmap>(codepoints.Length);
            try
            {
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var g = infos[i];
                    var alpha = new byte[g.Image.Width * g.Image.Height];
                    if (alpha.Length > 0)
                    {
                        new ReadOnlySpan<byte>(g.Image.Data, alpha.Length).CopyTo(alpha);
                    }

                    bitmaps.Add(new GlyphBitmap(g.Value, g.OffsetX, g.OffsetY, g.Image.Width, g.Image.Height, alpha));

                    // stb_truetype gives glyph 0 (an empty box) for characters the font lacks.
                    bool missing = g.Value != ' ' && g.AdvanceX == 0 && g.Image.Width == 0;
                    if (!missing)
                    {
                        glyphs[g.Value] = new GlyphMetrics(g.Value, g.AdvanceX, g.OffsetX, g.OffsetY, g.Image.Width, g.Image.Height);
                    }
                }
            }
            finally
            {
                RL.UnloadFontData(infos, codepoints.Length);
            }

            // The no-break space has no outline, so it reads as missing and would take the width
            // of "?"; French texts put one before every ":", ";", "?" and "!", so it is a space.
            if (!glyphs.ContainsKey(NoBreakSpace) && glyphs.TryGetValue(' ', out var space))
            {
                glyphs[NoBreakSpace] = space with { Codepoint = NoBreakSpace };
            }

            return new FontFace(name, path, ttf, baseSize, codepoints, glyphs) { Bitmaps = bitmaps };
        }
    }
}
