using System.Numerics;
using Raylib_cs;

namespace PictureGenerator;

/// <summary>
/// Pictures of the course screens: the audio and reading-mode buttons (white on transparent, as
/// the other symbols), the sheet backgrounds and the category page's backdrop. A sheet background is tinted by the sheet's dark
/// background colour, so it is drawn in light tones: white becomes that colour and the motif only
/// a slightly darker shade of it, which keeps white text readable everywhere.
/// </summary>
internal static class CourseSheetArt
{
    /// <summary>Sheet numbers of the category files: twelve topics, then the checks sheets.</summary>
    public const int LastSheet = 17;

    private const int IconSize = 128;
    private const int Quality = 4;
    private static readonly Color White = Color.White;
    private static readonly Color Paper = Canvas.Hex("F4F6FA");
    private static readonly Color Motif = Canvas.Hex("D5DBE6");
    private static readonly Color Dots = Canvas.Hex("E2E7EF");

    public static void Write(Func<string, string> output)
    {
        Icon(output("images/speaker.png"), Speaker);
        Icon(output("images/repeat0.png"), c => Loop(c, new Color(255, 255, 255, 110)));
        Icon(output("images/repeat1.png"), c => Loop(c, White));
        Icon(output("images/repeat2.png"), c =>
        {
            Loop(c, White);
            c.Text("1", 64, 64, 40, White, bold: true);
        });
        for (int sheet = 1; sheet <= LastSheet; sheet++)
        {
            SheetBackground(output($"caces/images/cours/bg/{sheet}_pa.png"), sheet);
        }

        Tile(output("caces/images/cours/tile_cours.png"));
        CategoryBackground(output("caces/images/cours/bg/bg_cat_cours.png"));
    }

    private static void Icon(string path, Action<Canvas> paint)
    {
        using var canvas = new Canvas(IconSize, IconSize, Quality, Canvas.Clear);
        paint(canvas);
        canvas.Save(path);
    }

    private static void Speaker(Canvas c)
    {
        c.Rect(16, 50, 20, 28, White);
        c.Polygon(White, new Vector2(30, 50), new Vector2(58, 24), new Vector2(58, 104), new Vector2(30, 78));
        c.Ring(60, 64, 26, 17, White, -50, 50);
        c.Ring(60, 64, 44, 35, White, -50, 50);
        c.Ring(60, 64, 62, 53, White, -50, 50);
    }

    // Two half loops whose arrows chase each other: the usual sign of a repeated reading.
    private static void Loop(Canvas c, Color color)
    {
        const float outer = 30, inner = 19, mid = (outer + inner) / 2, half = (outer - inner) / 2;
        c.Ring(44, 64, outer, inner, color, 180, 270);
        c.Rect(44, 64 - mid - half, 38, half * 2, color);
        c.Polygon(color, new Vector2(80, 64 - mid - 17), new Vector2(104, 64 - mid), new Vector2(80, 64 - mid + 17));
        c.Ring(84, 64, outer, inner, color, 0, 90);
        c.Rect(46, 64 + mid - half, 38, half * 2, color);
        c.Polygon(color, new Vector2(48, 64 + mid - 17), new Vector2(48, 64 + mid + 17), new Vector2(24, 64 + mid));
    }

    // Portrait size of the window; a landscape window stretches it, which rings and dots bear well.
    private static void SheetBackground(string path, int sheet)
    {
        const int w = 540, h = 960;
        using var c = new Canvas(w, h, 2, Paper);

        // Wide rings from one corner, the corner and the spacing changing from sheet to sheet.
        int corner = (sheet - 1) % 4;
        float cx = corner is 0 or 3 ? -40 : w + 40;
        float cy = corner < 2 ? h + 60 : -60;
        float step = 64 + ((sheet - 1) % 3 * 14);
        for (int i = 1; i <= 9; i++)
        {
            float r = i * step;
            c.Ring(cx, cy, r + 7, r - 7, Motif);
        }

        // A faint grid of dots on the opposite side, so that no part of the sheet is bare.
        float ox = corner is 0 or 3 ? w * 0.55f : 24;
        float oy = corner < 2 ? 40 : h * 0.55f;
        for (float y = oy; y < oy + (h * 0.4f); y += 36)
        {
            for (float x = ox; x < ox + (w * 0.42f); x += 36)
            {
                c.Disc(x, y, 4, Dots);
            }
        }

        c.Save(path);
    }

    // Behind the category rows, which are grey and translucent: dark and warm like the header,
    // so that the white labels stay readable, with the sheets' rings and dots in a faint amber.
    private static void CategoryBackground(string path)
    {
        const int w = 540, h = 960, band = 8;
        var top = Canvas.Hex("3B2C14");
        var bottom = Canvas.Hex("17130E");
        var amber = Canvas.Hex("E0A43A");

        // The image primitives do not blend, so the faint shades are mixed here.
        static Color Mix(Color a, Color b, float t) => new(
            (byte)(a.R + ((b.R - a.R) * t)),
            (byte)(a.G + ((b.G - a.G) * t)),
            (byte)(a.B + ((b.B - a.B) * t)),
            (byte)255);

        using var c = new Canvas(w, h, 2, bottom);
        for (int y = 0; y < h; y += band)
        {
            c.Rect(0, y, w, band, Mix(top, bottom, y / (float)h));
        }

        var rings = Mix(Mix(top, bottom, 0.7f), amber, 0.16f);
        for (int i = 1; i <= 11; i++)
        {
            float r = i * 78;
            c.Ring(w + 30, h + 40, r + 6, r - 6, rings);
        }

        var dots = Mix(Mix(top, bottom, 0.2f), amber, 0.22f);
        for (float y = 36; y < h * 0.45f; y += 36)
        {
            for (float x = 24; x < w * 0.5f; x += 36)
            {
                c.Disc(x, y, 3.5f, dots);
            }
        }

        c.Save(path);
    }

    // Seamless: every motif lies wholly inside the tile or repeats across its edges.
    private static void Tile(string path)
    {
        const int size = 128;
        using var c = new Canvas(size, size, 2, Paper);
        foreach (var (x, y) in new[] { (0f, 0f), (size, 0f), (0f, size), (size, size), (size / 2f, size / 2f) })
        {
            c.Ring(x, y, 22, 16, Motif);
        }

        c.Disc(size / 2f, 0, 4, Dots);
        c.Disc(size / 2f, size, 4, Dots);
        c.Disc(0, size / 2f, 4, Dots);
        c.Disc(size, size / 2f, 4, Dots);
        c.Save(path);
    }
}
