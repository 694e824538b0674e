using System.Numerics;
using Raylib_cs;

namespace PictureGenerator;

/// <summary>The window's and the launcher's icon: a lift truck on the menu's orange, with a check mark for a passed test.</summary>
internal static class AppIcon
{
    public static void Write(Func<string, string> output)
    {
        using var c = new Canvas(256, 256, 4, Canvas.Clear);
        var orange = Canvas.Hex("DD6A1F");
        var white = Color.White;
        c.RoundRect(8, 8, 240, 240, 52, orange);

        // Mast, carriage and forks.
        c.Rect(168, 58, 12, 140, white);
        c.Rect(184, 116, 8, 82, white);
        c.Rect(184, 190, 48, 8, white);

        // Overhead guard, body, counterweight.
        c.Polyline(9, white, new Vector2(76, 140), new Vector2(88, 70), new Vector2(146, 70), new Vector2(160, 140));
        c.RoundRect(56, 134, 112, 48, 10, white);
        c.RoundRect(36, 120, 44, 70, 14, white);

        // Wheels with hubs of the background colour.
        foreach (var (x, r) in new[] { (78f, 20f), (146f, 24f) })
        {
            c.Disc(x, 214 - r, r, white);
            c.Disc(x, 214 - r, r * 0.42f, orange);
        }

        // A passed test: a green badge with a check mark.
        c.Disc(66, 66, 38, Canvas.Hex("289A2F"));
        c.Ring(66, 66, 38, 33, white);
        Icons.Check(c, 66, 68, 20, 9, white);
        c.Save(output("images/icon.png"));
    }
}
