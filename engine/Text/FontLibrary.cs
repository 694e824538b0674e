using System.Diagnostics;
using Engine.Platform;
using Engine.Raylib;

namespace Engine.Text;

/// <summary>
/// Finds and caches fonts. A family name is resolved through fontconfig (the fc-match
/// program); when it is missing, well-known font files are tried; when none is found the
/// text is measured and drawn with the first font that loaded, or not at all. A named family
/// that is not installed is drawn with the default face of its style (a warning once per
/// family); a font file is loaded once whatever the names that lead to it; and only the first
/// <see cref="MaxNamedFamilies"/> names are looked up at all, since texts from outside
/// (a banner, a course row) may name any number of fonts.
/// </summary>
public static class FontLibrary
{
    /// <summary>Base size at which glyphs are read: large enough to stay sharp on high-DPI screens.</summary>
    public const int BaseSize = 64;

    /// <summary>The most distinct family names looked up in a run; later ones get the default face.</summary>
    public const int MaxNamedFamilies = 16;

    private static int defaultsStarted;
    private static readonly object Gate = new();
    private static readonly Dictionary<string, FontFace?> ByFile = new(StringComparer.Ordinal);
    private static int namedLookups;
    private static readonly Dictionary<string, FontFace?> Cache = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> Warned = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Names that stand for a kind of font rather than a family; any match serves them.</summary>
    private static readonly string[] GenericFamilies = ["sans", "sans-serif", "serif", "mono", "monospace", "system-ui"];

    /// <summary>Fallback files, tried in order when fontconfig is not installed.</summary>
    public static readonly string[] FallbackFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    /// <summary>Every character the app's French texts use: Latin-1, the French ligatures and typographic signs.</summary>
    public static int[] FrenchCodepoints { get; } = BuildCodepoints();

    /// <summary>The font for a family name ("sans", "sans:bold", "LiberationSans SDF", …); null when no font file exists at all.</summary>
    public static FontFace? Get(string family)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(family, out var cached))
            {
                return cached;
            }

            var font = LoadFamily(family);
            if (font == null && !family.Equals("sans", StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning($"Font '{family}' not found; using the default font.");
                font = Get("sans");
            }

            Cache[family] = font;
            return font;
        }
    }

    /// <summary>
    /// Starts loading the regular and bold default faces on a worker thread (finding a font
    /// runs fontconfig, reading it rasterises its glyphs); the window host calls it before it
    /// opens the window, so that the first frame finds them ready. Once per run: later calls
    /// do nothing.
    /// </summary>
    public static void LoadDefaultsInBackground()
    {
        if (Interlocked.Exchange(ref defaultsStarted, 1) == 0)
        {
            _ = Task.Run(() =>
            {
                _ = Get("sans");
                _ = Get("sans", bold: true, italic: false);
            });
        }
    }

    /// <summary>How many family names were looked up (tests).</summary>
    internal static int NamedLookups => namedLookups;

    /// <summary>The regular sans-serif font of the app.</summary>
    public static FontFace? Default => Get("sans");

    /// <summary>The bold and/or italic face of a family ("sans", "DejaVu Serif", "LiberationSans SDF", …).</summary>
    public static FontFace? Get(string family, bool bold, bool italic)
    {
        if (!bold && !italic)
        {
            return Get(family);
        }

        return Get(family + (bold ? ":bold" : "") + (italic ? ":italic" : ""));
    }

    private static FontFace? LoadFamily(string family)
    {
        string pattern = family.Replace(" SDF", "", StringComparison.Ordinal);
        int colon = pattern.IndexOf(':', StringComparison.Ordinal);
        string name = (colon < 0 ? pattern : pattern[..colon]).Trim();
        string style = colon < 0 ? "" : pattern[colon..];
        if (!IsGeneric(name))
        {
            return LoadNamed(family, pattern, name, style);
        }

        var matched = FontConfigMatch(pattern);
        foreach (var path in new[] { matched?.File }.Concat(FallbackFiles.Where(File.Exists)))
        {
            if (path != null && LoadFile(family, path) is { } font)
            {
                return font;
            }
        }

        if (family.Equals("sans", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning("No TrueType font found (install fontconfig and a sans-serif font such as DejaVu Sans); texts are not drawn.");
        }

        return null;
    }

    /// <summary>A family asked for by name: its own file when it is installed, else the default face of the style.</summary>
    private static FontFace? LoadNamed(string family, string pattern, string name, string style)
    {
        if (namedLookups >= MaxNamedFamilies)
        {
            WarnMissing(name, $"the default font (more than {MaxNamedFamilies} font names were asked for)");
            return DefaultFor(style);
        }

        namedLookups++;
        var matched = FontConfigMatch(pattern);
        if (matched == null || !matched.Value.Families.Split(',').Any(f => SameName(f, name)))
        {
            WarnMissing(name, "the default font");
            return DefaultFor(style);
        }

        return LoadFile(family, matched.Value.File) ?? DefaultFor(style);
    }

    private static FontFace? DefaultFor(string style) => Get("sans" + style);

    /// <summary>The face of a font file, loaded once: every name that resolves to the file shares it.</summary>
    private static FontFace? LoadFile(string family, string path)
    {
        if (ByFile.TryGetValue(path, out var loaded))
        {
            return loaded;
        }

        try
        {
            var font = RaylibFontLoader.Load(family, path, File.ReadAllBytes(path), BaseSize, FrenchCodepoints);
            if (font != null)
            {
                ByFile[path] = font;
            }

            return font;
        }
        catch (IOException error)
        {
            Log.Warning($"Font file '{path}' could not be read: {error.Message}");
            return null;
        }
    }

    private static bool IsGeneric(string family) => GenericFamilies.Any(g => g.Equals(family, StringComparison.OrdinalIgnoreCase));

    /// <summary>Family names compared without case, spaces or hyphens ("LiberationSans" is "Liberation Sans").</summary>
    private static bool SameName(string a, string b)
    {
        static string Key(string s) => new([.. s.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant)]);
        return Key(a) == Key(b);
    }

    private static void WarnMissing(string family, string used)
    {
        if (Warned.Add(family))
        {
            Log.Warning($"Font '{family}' is not installed; using {used} instead.");
        }
    }

    private static (string File, string Families)? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}\n%{family}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }

            string[] output = process.StandardOutput.ReadToEnd().Trim().Split('\n');
            process.WaitForExit(5000);
            string file = output[0].Trim();
            string families = output.Length > 1 ? output[1].Trim() : "";
            return file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? (file, families) : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x152, 0x153, 0x178, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2192, 0x2212, 0x221A, 0x2264, 0x2265, 0x2610, 0x2611, 0x2713, 0x2717, 0x25B6, 0x25C0, 0x2190, 0x2605]);
        return [.. list];
    }
}
