/*
 * Draws two round result stamps and two result faces as PNG files. Write asks the output callback
 * for a path before each drawing, then Stamp or Face builds its own canvas, draws from back to
 * front and saves last.
 */
using Raylib_cs;

namespace PictureGenerator;

/// <summary>The result stamps and the result faces.</summary>
internal static class Stamps
{
    public static void Write(Func<string, string> output)
    {
        Stamp(output("images/recu.png"), "REÇU", Canvas.Hex("289A2F"), -12, 11);
        Stamp(output("images/recale.png"), "RECALÉ", Canvas.Hex("C53737"), 10, 23);
        Face(output("caces/images/good.png"), Canvas.Hex("289A2F"), smile: true);
        Face(output("caces/images/bad.png"), Canvas.Hex("C53737"), smile: false);
    }

    private static void Stamp(string path, string word, Color ink, int degrees, uint seed)
    {
        using var c = new Canvas(512, 512, 2, new Color(ink.R, ink.G, ink.B, (byte)0));
        c.Ring(256, 256, 236, 214, ink);
        c.Ring(256, 256, 200, 192, ink);
        c.Rect(70, 176, 372, 9, ink);
        c.Rect(70, 327, 372, 9, ink);
        var size = 150f;
        // Shrinks the word in steps of 2 until it measures 350 or less, inside the 372-wide bars;
        // one that already fits stays at 150.
        while (c.TextWidth(word, size, bold: true) > 350)
        {
            size -= 2;
        }
        c.Text(word, 256, 256, size, ink, bold: true);
        // Upper dots run from 234 to 306 degrees and lower ones from 54 to 126, centred on 270
        // (top) and 90 (bottom).
        for (var i = 0; i < 5; i++)
        {
            var star = Canvas.Polar(256, 256, 140, Canvas.Rad(234 + i * 18));
            c.Disc(star.X, star.Y, 7, ink);
            var low = Canvas.Polar(256, 256, 140, Canvas.Rad(54 + i * 18));
            c.Disc(low.X, low.Y, 7, ink);
        }
        // Worn ink: small gaps scattered by a fixed sequence so every run gives the same stamp.
        var state = seed;
        for (var i = 0; i < 140; i++)
        {
            // Unsigned overflow wraps here. A gap takes three steps: x, y, then a radius from 1.5
            // to 3.5. Seed 11 first gives 1032213998, so x is 494.
            state = state * 1664525 + 1013904223;
            var x = state % 512;
            state = state * 1664525 + 1013904223;
            var y = state % 512;
            state = state * 1664525 + 1013904223;
            c.Disc(x, y, 1.5f + state % 5 / 2f, new Color(ink.R, ink.G, ink.B, (byte)0));
        }
        c.Rotate(degrees);
        c.Save(path);
    }

    private static void Face(string path, Color colour, bool smile)
    {
        using var c = new Canvas(256, 256, 4, new Color(colour.R, colour.G, colour.B, (byte)0));
        var white = Color.White;
        c.Disc(128, 128, 120, white);
        c.Disc(128, 128, 110, colour);
        c.Disc(92, 100, 14, white);
        c.Disc(164, 100, 14, white);
        if (smile)
        {
            c.Ring(128, 128, 72, 58, white, 25, 155);
            c.Disc(Canvas.Polar(128, 128, 65, Canvas.Rad(25)).X, Canvas.Polar(128, 128, 65, Canvas.Rad(25)).Y, 7, white);
            c.Disc(Canvas.Polar(128, 128, 65, Canvas.Rad(155)).X, Canvas.Polar(128, 128, 65, Canvas.Rad(155)).Y, 7, white);
        }
        else
        {
            // The frown is the top of a circle centred lower, at y 236, so its middle lies near y
            // 171. The radius 7 discs round off the 14-wide band.
            c.Ring(128, 236, 72, 58, white, 235, 305);
            c.Disc(Canvas.Polar(128, 236, 65, Canvas.Rad(235)).X, Canvas.Polar(128, 236, 65, Canvas.Rad(235)).Y, 7, white);
            c.Disc(Canvas.Polar(128, 236, 65, Canvas.Rad(305)).X, Canvas.Polar(128, 236, 65, Canvas.Rad(305)).Y, 7, white);
        }
        c.Save(path);
    }
}
