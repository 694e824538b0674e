using Raylib_cs;

namespace PictureGenerator;

/// <summary>Common look of the question diagrams: 1024 × 768, light paper, a dark title band.</summary>
internal static class Board
{
    public const int Width = 1024;
    public const int Height = 768;
    public static readonly Color Paper = Canvas.Hex("FAF7F2");
    public static readonly Color Band = Canvas.Hex("2F3E52");
    public static readonly Color Text = Canvas.Hex("222222");
    public static readonly Color Muted = Canvas.Hex("6B6358");

    public static Canvas New(string title)
    {
        var c = new Canvas(Width, Height, 2, Paper);
        c.Rect(0, 0, Width, 72, Band);
        c.Text(title, Width / 2f, 36, 32, Color.White, bold: true);
        return c;
    }

    /// <summary>Round number tag used to name the situations of a picture.</summary>
    public static void Badge(Canvas c, float x, float y, string label)
    {
        c.Disc(x, y, 26, Band);
        c.Text(label, x, y, 30, Color.White, bold: true);
    }

    public static void Note(Canvas c, float x, float y, float w, float h, string text, float size, Color fill, Color ink, bool bold = false)
    {
        c.RoundRect(x, y, w, h, 12, fill);
        c.Text(text, x + w / 2, y + h / 2, size, ink, bold);
    }
}
