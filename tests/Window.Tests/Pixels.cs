using Engine.Ui;

namespace Window.Tests;

/// <summary>Pixel counts in screenshots, the window tests' way to tell what was drawn where.</summary>
internal static class Pixels
{
    /// <summary>The pixels of columns <paramref name="x0"/>..<paramref name="x1"/> and rows <paramref name="y0"/>..<paramref name="y1"/> (ends excluded, kept inside the picture) that <paramref name="match"/> accepts.</summary>
    public static int Count(Sprite picture, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        int count = 0;
        for (int y = y0; y < Math.Min(y1, picture.Height); y++)
        {
            for (int x = x0; x < Math.Min(x1, picture.Width); x++)
            {
                if (match(picture.GetPixel(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
