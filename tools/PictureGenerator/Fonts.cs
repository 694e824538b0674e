/*
 * Supplies label fonts through Get, which looks in Cache and only on a miss asks PathOf for the
 * font file and has raylib build an atlas. PathOf runs fc-match once per weight and keeps the
 * answer in Paths. Raylib's window must be open before the first Get, because loading a font
 * uploads its atlas as a texture.
 */
using System.Diagnostics;
using Raylib_cs;

namespace PictureGenerator;

/// <summary>DejaVu Sans loaded once per pixel size: raylib only scales glyphs up, so each size gets its own atlas.</summary>
internal static class Fonts
{
    private static readonly Dictionary<(bool Bold, int Size), Font> Cache = [];
    private static readonly Dictionary<bool, string> Paths = [];

    // Latin-1 plus the typographic signs French labels use.
    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96),
        0x152, 0x153, 0x2019, 0x2013, 0x2014, 0x2026, 0x2192, 0x2190, 0x2264, 0x2265, 0x20AC, 0x2191, 0x2193];

    public static Font Get(bool bold, int size)
    {
        if (Cache.TryGetValue((bold, size), out var font))
        {
            return font;
        }
        font = Raylib.LoadFontEx(PathOf(bold), size, Codepoints, Codepoints.Length);
        if (font.GlyphCount == 0)
        {
            throw new InvalidOperationException($"cannot load font {PathOf(bold)}");
        }
        Cache[(bold, size)] = font;
        return font;
    }

    private static string PathOf(bool bold)
    {
        if (Paths.TryGetValue(bold, out var path))
        {
            return path;
        }
        var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", bold ? "DejaVu Sans:bold" : "DejaVu Sans"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(info) ?? throw new InvalidOperationException("fc-match did not start");
        // Output is read to its end before waiting, since a child blocked on a full pipe would
        // never exit.
        path = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        // fc-match answers with the nearest font when the wanted one is missing, so the file name
        // is checked too.
        if (!File.Exists(path) || !path.Contains("DejaVuSans", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"DejaVu Sans not found (fc-match gave '{path}'); the pictures would differ from the committed ones");
        }
        Paths[bold] = path;
        return path;
    }
}
