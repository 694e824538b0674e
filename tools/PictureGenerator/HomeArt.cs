/*
 * Paints the layers of the home screen and a neutral placeholder picture, each on its own canvas
 * that is saved to the path the caller's resolver returns. Within a method the order of the calls
 * is the depth order: far shapes come first and nearer ones cover them, so moving a call changes
 * what hides what. Backdrop fills its whole canvas, while Forklift, Front and Back start from a
 * fully transparent one. Coordinates are absolute pixels, and many shapes meet only because their
 * numbers agree.
 */
using System.Numerics;
using Raylib_cs;

namespace PictureGenerator;

/// <summary>Home screen layers in the home brown (#674716): backdrop, the animated lift truck, front and back decor.</summary>
internal static class HomeArt
{
    private static readonly Color Home = Canvas.Hex("674716");

    public static void Write(Func<string, string> output)
    {
        Backdrop(output("specific/caces/images/mainImage.png"));
        Forklift(output("specific/caces/images/imgAnim.png"));
        Front(output("specific/caces/images/imgDvt.png"));
        Back(output("specific/caces/images/imgDer.png"));
        Placeholder(output("specific/caces/images/default.png"));
    }

    /// <summary>
    /// Linear blend of all four channels, alpha included; t has to stay within 0 to 1 because the
    /// byte casts do not clamp. Halfway from 8A6428 to 674716, red runs from 138 to 103, giving
    /// 120.5, which MathF.Round takes to the even 120.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
        (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)MathF.Round(a.A + (b.A - a.A) * t));

    private static void Backdrop(string path)
    {
        using var c = new Canvas(1080, 1920, 2, Home);
        var top = Canvas.Hex("8A6428");
        var low = Canvas.Hex("4E350F");
        for (var y = 0; y < 1920; y += 8)
        {
            var t = y / 1920f;
            // Two gradients joined at mid-height: at y 480, t is 0.25 and the shade lies halfway
            // between top and Home. At y 960 the second branch starts with exactly Home, so no
            // step shows at the join.
            c.Rect(0, y, 1080, 8, t < 0.5f ? Mix(top, Home, t * 2) : Mix(Home, low, (t - 0.5f) * 2));
        }
        c.Disc(760, 560, 190, Canvas.Hex("7E5B24"));
        c.Disc(760, 560, 150, Canvas.Hex("8F6A2E"));

        // Far hills and town.
        var far = Canvas.Hex("5C4014");
        c.Disc(160, 1420, 330, far);
        c.Disc(620, 1480, 380, far);
        c.Disc(1040, 1400, 300, far);
        foreach (var (x, w, h) in new[] { (40f, 90f, 180f), (150f, 70f, 240f), (640f, 110f, 200f), (980f, 80f, 260f) })
        {
            // Height h + 200 puts each foot at y 1440 whatever h is, so only the skyline varies.
            c.Rect(x, 1240 - h, w, h + 200, far);
        }

        // Tower crane.
        var crane = Canvas.Hex("4A320E");
        c.Rect(880, 640, 26, 880, crane);
        // Each pass crosses one 52-pixel panel of the mast, so neighbouring crosses share their
        // corners.
        for (var y = 660; y < 1500; y += 52)
        {
            c.Line(880, y, 906, y + 52, 5, crane);
            c.Line(906, y, 880, y + 52, 5, crane);
        }
        c.Rect(560, 640, 500, 20, crane);
        c.Rect(560, 600, 500, 8, crane);
        for (var x = 560; x < 1060; x += 40)
        {
            c.Line(x, 604, x + 40, 656, 4, crane);
        }
        c.Rect(960, 662, 90, 60, crane);
        c.Polygon(crane, new Vector2(893, 560), new Vector2(870, 640), new Vector2(916, 640));
        c.Line(893, 560, 600, 640, 4, crane);
        c.Line(893, 560, 1050, 604, 4, crane);
        c.Line(650, 660, 650, 900, 4, crane);
        c.Rect(620, 900, 60, 40, crane);

        // Warehouse with a saw-tooth roof and dock doors.
        var hall = Canvas.Hex("422C0C");
        c.Rect(60, 1200, 760, 400, hall);
        for (var i = 0; i < 5; i++)
        {
            var x = 60 + i * 152f;
            // Five teeth of 152 make 760, the width of the hall, so the roof ends flush at x 820.
            c.Polygon(hall, new Vector2(x, 1200), new Vector2(x + 152, 1110), new Vector2(x + 152, 1200));
        }
        var door = Canvas.Hex("674716");
        for (var i = 0; i < 4; i++)
        {
            var x = 110 + i * 180f;
            // The doors end at 1390 + 210 = 1600, where the yard begins.
            c.Rect(x, 1390, 120, 210, door);
            for (var y = 1400; y < 1600; y += 24)
            {
                c.Rect(x, y, 120, 4, hall);
            }
        }
        c.Rect(60, 1250, 760, 14, Canvas.Hex("5A3D12"));

        // Yard and lane markings.
        c.Rect(0, 1600, 1080, 320, Canvas.Hex("33230A"));
        c.Rect(0, 1600, 1080, 10, Canvas.Hex("8A6428"));
        for (var x = 20; x < 1080; x += 120)
        {
            c.Rect(x, 1745, 70, 14, Canvas.Hex("B08A3E"));
        }
        c.Save(path);
    }

    private static void Forklift(string path)
    {
        using var c = new Canvas(512, 512, 4, Canvas.Clear);
        var body = Canvas.Hex("F2B632");
        var dark = Canvas.Hex("2B2118");
        var steel = Canvas.Hex("6E6A64");
        // Mast, carriage and forks.
        c.Rect(360, 96, 20, 322, steel);
        c.Rect(384, 72, 16, 346, Canvas.Hex("58544E"));
        c.Rect(402, 250, 14, 172, dark);
        // The top edge of the forks, y 410, is also where the pallet blocks end (402 + 8); move
        // both together or the load floats.
        c.Rect(402, 410, 102, 12, dark);
        // Pallet and load.
        var wood = Canvas.Hex("A8743A");
        c.Rect(416, 388, 90, 8, wood);
        c.Rect(416, 402, 16, 8, wood);
        c.Rect(453, 402, 16, 8, wood);
        c.Rect(490, 402, 16, 8, wood);
        c.RoundRect(420, 272, 84, 114, 4, Canvas.Hex("D9B57A"));
        c.Rect(420, 318, 84, 10, Canvas.Hex("B8935A"));
        // Overhead guard.
        c.Polyline(12, dark, new Vector2(150, 300), new Vector2(176, 128), new Vector2(316, 128), new Vector2(340, 300));
        c.Rect(176, 122, 140, 12, dark);
        // Body and counterweight.
        c.RoundRect(100, 290, 262, 112, 16, body);
        c.RoundRect(56, 262, 96, 150, 26, Canvas.Hex("D99A1E"));
        c.Rect(186, 250, 60, 48, dark);
        c.Rect(232, 214, 14, 76, dark);
        c.Line(280, 246, 306, 214, 8, dark);
        c.Line(292, 212, 322, 224, 8, dark);
        c.Rect(100, 340, 262, 10, Canvas.Hex("D99A1E"));
        // Wheels.
        foreach (var (x, r) in new[] { (146f, 44f), (322f, 50f) })
        {
            // Centring at 440 - r makes both wheels touch the ground at y 440: the centres lie at
            // 396 and 390 for radii 44 and 50.
            c.Disc(x, 440 - r, r, dark);
            c.Disc(x, 440 - r, r * 0.45f, Canvas.Hex("A39D94"));
        }
        c.Save(path);
    }

    private static void Front(string path)
    {
        // Fully transparent, yet with the red, green and blue of the ground colour 33230A, so that
        // filtering which averages neighbouring pixels pulls the edges towards brown and not
        // black.
        using var c = new Canvas(1080, 600, 2, new Color(51, 35, 10, 0));
        var ground = Canvas.Hex("33230A");
        var stack = Canvas.Hex("241806");
        c.Rect(0, 500, 1080, 100, ground);
        c.Rect(0, 494, 1080, 8, Canvas.Hex("8A6428"));
        // Pallet stacks on the left.
        for (var level = 0; level < 3; level++)
        {
            // One level is 92 of load plus 18 of pallet, 110 in all, so the tops fall at 390, 280
            // and 170 and the levels touch without a gap.
            var y = 500 - (level + 1) * 110f;
            c.Rect(20, y, 200, 92, stack);
            c.Rect(20, y + 92, 200, 18, stack);
            c.Rect(40, y + 40, 160, 6, ground);
        }
        c.Rect(230, 390, 160, 92, stack);
        c.Rect(230, 482, 160, 18, stack);
        // Cones and a barrier on the right.
        var cone = Canvas.Hex("D9822B");
        foreach (var x in new[] { 700f, 840f, 980f })
        {
            c.Polygon(cone, new Vector2(x, 380), new Vector2(x + 34, 490), new Vector2(x - 34, 490));
            c.Rect(x - 44, 488, 88, 12, cone);
            // The stripe follows the cone's slope: 38 pixels below the tip the half width is 34 *
            // 38 / 110, about 12, and 58 below it is about 18.
            c.Polygon(Color.White, new Vector2(x - 12, 418), new Vector2(x + 12, 418), new Vector2(x + 18, 438), new Vector2(x - 18, 438));
        }
        c.Rect(740, 410, 8, 90, stack);
        c.Rect(930, 410, 8, 90, stack);
        for (var i = 0; i < 8; i++)
        {
            // Eight segments of 28 run from x 730 to 954, past both posts, and are drawn after
            // them so that the board hides their tops.
            var x = 730 + i * 28f;
            c.Polygon(i % 2 == 0 ? Color.White : Canvas.Hex("C53737"), new Vector2(x, 390), new Vector2(x + 28, 390), new Vector2(x + 28, 420), new Vector2(x, 420));
        }
        c.Save(path);
    }

    private static void Back(string path)
    {
        // Same device as in Front: the transparent pixels carry the hill colour 5C4014.
        using var c = new Canvas(1080, 600, 2, new Color(92, 64, 20, 0));
        var hill = Canvas.Hex("5C4014", 210);
        var town = Canvas.Hex("6E4D1B", 230);
        foreach (var (x, w, h) in new[] { (30f, 70f, 230f), (120f, 110f, 160f), (250f, 60f, 280f), (330f, 130f, 190f), (520f, 80f, 250f), (640f, 140f, 150f), (820f, 70f, 300f), (910f, 130f, 200f) })
        {
            // Subtracting h from 600 stands each building on the lower edge of the canvas; the
            // hills drawn later cover some of the feet.
            c.Rect(x, 600 - h, w, h, town);
        }
        c.Rect(870, 160, 18, 140, town);
        c.Disc(170, 820, 420, hill);
        c.Disc(760, 860, 460, hill);
        c.Save(path);
    }

    private static void Placeholder(string path)
    {
        using var c = new Canvas(512, 512, 2, Canvas.Hex("E4DED3"));
        var ink = Canvas.Hex("B3A891");
        c.RoundRect(89, 129, 334, 254, 31, ink);
        // The inner panel is inset by 14 on each side and its radius drops by the same 14, from 31
        // to 17, which keeps the frame equally thick round the corners.
        c.RoundRect(103, 143, 306, 226, 17, Canvas.Hex("E4DED3"));
        c.Disc(330, 210, 30, ink);
        c.Polygon(ink, new Vector2(120, 352), new Vector2(220, 230), new Vector2(320, 352));
        c.Polygon(ink, new Vector2(260, 352), new Vector2(330, 280), new Vector2(396, 352));
        c.Save(path);
    }
}
