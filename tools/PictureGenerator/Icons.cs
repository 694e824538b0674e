/*
 * Paints the interface symbols, one PNG per symbol. Write pairs each output path with a painting
 * callback, and Draw runs that callback at once on a fresh transparent square canvas, then saves
 * it. The callbacks combine small shape helpers, of which Cross, Check and Speaker serve several
 * pictures. Later shapes replace earlier ones, so backgrounds, rims and holes depend on the order
 * of the calls. Coordinates assume the 128-pixel square, with its middle at (64, 64).
 */
using System.Numerics;
using Raylib_cs;

namespace PictureGenerator;

/// <summary>Interface symbols: white on transparent unless the picture is a coloured button.</summary>
internal static class Icons
{
    private const int Size = 128;
    private const int Quality = 4;
    private static readonly Color White = Color.White;
    private static readonly Color Green = Canvas.Hex("289A2F");
    private static readonly Color Red = Canvas.Hex("C53737");
    private static readonly Color Slate = Canvas.Hex("2F3E52");
    private static readonly Color Mark = Canvas.Hex("0E1420");

    public static void Write(Func<string, string> output)
    {
        // Verdict tiles of the colour-blind mode: the tile takes the verdict's colour, and its
        // symbol keeps to the band under the cell's number, which stays readable over the plain tile.
        Draw(output("images/croix.png"), c => VerdictTile(c, () => Cross(c, 64, 114, 8, 5, Mark)));
        // At scale 0.22 the heart reaches 9.9 pixels above and below y 114, so it fills about 104
        // to 124 and keeps to the lower band.
        Draw(output("images/coeur.png"), c => VerdictTile(c, () => Heart(c, 64, 114, 0.22f, Mark)));
        Draw(output("images/cercle.png"), c => VerdictTile(c, () => c.Ring(64, 114, 11, 6.5f, Mark)));
        foreach (var letter in "ABCD")
        {
            Draw(output($"images/bouton{letter}.png"), c =>
            {
                Button(c, Slate);
                c.Text(letter.ToString(), 64, 64, 66, White, bold: true);
            });
        }
        Draw(output("images/boutonvalid.png"), c =>
        {
            Button(c, Green);
            Check(c, 64, 66, 30, 13, White);
        });
        Draw(output("images/boutonfaux.png"), c =>
        {
            Button(c, Red);
            Cross(c, 64, 64, 26, 13, White);
        });
        Draw(output("images/check.png"), c => Check(c, 64, 66, 48, 18, White));
        Draw(output("images/chrono.png"), Stopwatch);
        // Made outside Draw because it needs 256 pixels and not Size. Despite the file name it is
        // a filled disc; radius 127 leaves one pixel of margin.
        using (var ring = new Canvas(256, 256, Quality, Canvas.Clear))
        {
            ring.Disc(128, 128, 127, White);
            ring.Save(output("images/ring.png"));
        }
        Draw(output("images/circle.png"), c => c.Disc(64, 64, 60, White));
        Draw(output("images/arrow_right.png"), c => Arrow(c, 1));
        Draw(output("images/arrow_left.png"), c => Arrow(c, -1));
        Draw(output("images/back.png"), Back);
        Draw(output("images/stats.png"), Stats);
        Draw(output("images/settings.png"), Gear);
        // Speaker ends at x 62, which leaves the right half free for the waves here and for the
        // cross of the muted version.
        Draw(output("images/sound_on.png"), c =>
        {
            Speaker(c);
            c.Ring(58, 64, 36, 26, White, -45, 45);
            c.Ring(58, 64, 58, 48, White, -45, 45);
        });
        Draw(output("images/sound_off.png"), c =>
        {
            Speaker(c);
            Cross(c, 95, 64, 15, 10, White);
        });
    }

    private static void Draw(string path, Action<Canvas> paint)
    {
        using var canvas = new Canvas(Size, Size, Quality, Canvas.Clear);
        paint(canvas);
        canvas.Save(path);
    }

    /// <summary>
    /// half is measured along each axis, not along the stroke: with 26 around 64 the strokes run
    /// from 38 to 90. The thickness comes on top of that.
    /// </summary>
    public static void Cross(Canvas c, float cx, float cy, float half, float thick, Color color)
    {
        c.Line(cx - half, cy - half, cx + half, cy + half, thick, color);
        c.Line(cx - half, cy + half, cx + half, cy - half, thick, color);
    }

    /// <summary>
    /// The corner sits left of the centre, so the right arm is the longer one. For centre (64, 66)
    /// and half 30 the points are (34, 66), (55, 85.5) and (94, 45).
    /// </summary>
    public static void Check(Canvas c, float cx, float cy, float half, float thick, Color color)
    {
        c.Polyline(thick, color, new Vector2(cx - half, cy), new Vector2(cx - half * 0.3f, cy + half * 0.65f),
            new Vector2(cx + half, cy - half * 0.7f));
    }

    /// <summary>
    /// The smaller disc covers the white one except for a rim 7 pixels wide, so the white must come
    /// first.
    /// </summary>
    private static void Button(Canvas c, Color fill)
    {
        c.Disc(64, 64, 60, White);
        c.Disc(64, 64, 53, fill);
    }

    /// <summary>
    /// The white square has to precede the symbol or it would hide it. White takes on a tint fully,
    /// while the dark symbol stays dark. The symbol callback has no parameter because it captures
    /// the same canvas.
    /// </summary>
    private static void VerdictTile(Canvas c, Action symbol)
    {
        c.Rect(0, 0, Size, Size, White);
        symbol();
    }

    /// <summary>A heart of about 100 × 90 pixels times <paramref name="scale"/>, centred on (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    private static void Heart(Canvas c, float cx, float cy, float scale, Color color)
    {
        // Two lobes and a point whose sides touch the lobes, drawn around the heart's middle.
        Vector2 At(float x, float y) => new(cx + (x - 64) * scale, cy + (y - 67) * scale);
        // At scales positions only, so the radius needs its own scaling.
        float r = 26 * scale;
        var left = At(40, 48);
        var right = At(88, 48);
        c.Disc(left.X, left.Y, r, color);
        c.Disc(right.X, right.Y, r, color);
        // As 0.93² + 0.38² is about 1, the outer corners lie on the edges of the lobes, the left
        // one near (15.8, 57.9) before scaling.
        c.Polygon(color, At(40 - 26 * 0.93f, 48 + 26 * 0.38f), At(64, 48), At(88 + 26 * 0.93f, 48 + 26 * 0.38f), At(64, 112));
    }

    private static void Stopwatch(Canvas c)
    {
        c.Ring(64, 72, 46, 36, White);
        c.Rect(55, 12, 18, 9, White);
        c.Rect(60, 20, 8, 8, White);
        c.Line(96, 32, 104, 24, 9, White);
        c.Line(64, 72, 64, 46, 8, White);
        c.Line(64, 72, 80, 80, 8, White);
        for (var i = 0; i < 12; i++)
        {
            var a = Canvas.Rad(i * 30);
            // The dots reach 32 + 2.2 = 34.2 from the centre and so stay clear of the rim, which
            // starts at 36.
            var p = Canvas.Polar(64, 72, 32, a);
            c.Disc(p.X, p.Y, 2.2f, White);
        }
    }

    /// <summary>
    /// direction is 1 for right and -1 for left, and mirrors each x offset about 64. For 1 the tip
    /// is at 106 and the shaft stops at 92, so that its thick end does not stick out past the
    /// point.
    /// </summary>
    private static void Arrow(Canvas c, int direction)
    {
        var tipX = 64 + direction * 42;
        c.Line(64 - direction * 40, 64, 64 + direction * 28, 64, 16, White);
        c.Line(tipX, 64, tipX - direction * 32, 32, 16, White);
        c.Line(tipX, 64, tipX - direction * 32, 96, 16, White);
    }

    private static void Back(Canvas c)
    {
        // The half ring spans y 30 to 44 at its top and 92 to 106 at its bottom, the same as the
        // two bars that continue it.
        c.Ring(76, 68, 38, 24, White, -90, 90);
        c.Rect(50, 30, 26, 14, White);
        c.Rect(30, 92, 46, 14, White);
        c.Polygon(White, new Vector2(16, 37), new Vector2(50, 12), new Vector2(50, 62));
    }

    private static void Stats(Canvas c)
    {
        // Each bar's y and height add up to 110, which gives the three a common foot above the
        // base line.
        c.RoundRect(18, 70, 22, 40, 4, White);
        c.RoundRect(53, 44, 22, 66, 4, White);
        c.RoundRect(88, 20, 22, 90, 4, White);
        c.Rect(10, 114, 108, 6, White);
    }

    private static void Gear(Canvas c)
    {
        for (var i = 0; i < 8; i++)
        {
            var a = Canvas.Rad(i * 45);
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // n is u turned by a quarter, so the offsets along n give a tooth its width: 24 at
            // radius 30, tapering to 18 at radius 56.
            var n = new Vector2(-u.Y, u.X);
            var centre = new Vector2(64, 64);
            c.Polygon(White, centre + u * 30 + n * 12, centre + u * 56 + n * 9, centre + u * 56 - n * 9, centre + u * 30 - n * 12);
        }
        // Covers the roots of the teeth, which start at radius 30, and joins them into one body.
        c.Disc(64, 64, 42, White);
        // Painting with the clear colour cuts the hub hole, because drawing replaces pixels and
        // does not blend; it must stay last.
        c.Disc(64, 64, 17, Canvas.Clear);
    }

    private static void Speaker(Canvas c)
    {
        c.Rect(14, 48, 22, 32, White);
        // Starts at x 30, inside the box that ends at 36, so no seam shows between box and cone.
        c.Polygon(White, new Vector2(30, 48), new Vector2(62, 20), new Vector2(62, 108), new Vector2(30, 80));
    }
}
