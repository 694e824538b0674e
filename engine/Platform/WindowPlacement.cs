using System.Globalization;

namespace Engine.Platform;

/// <summary>
/// Where a window stands on the desktop: the top-left corner of its inside (below its title
/// bar) and its inside size, in screen pixels; or a screen's work area (the screen less its
/// panels) in the same terms.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>Room kept above a window for the title bar the desktop draws, and below it.</summary>
    public const int TitleBar = 40;

    public const int BottomMargin = 8;

    /// <summary>
    /// The window a first start opens: portrait 9:16, <paramref name="preferredHeight"/> pixels
    /// high or less so that it fits the work area with its title bar, never under the minimum,
    /// centred in the work area.
    /// </summary>
    public static WindowPlacement Default(WindowPlacement workArea, int preferredHeight, int minWidth, int minHeight)
    {
        int room = workArea.Height - TitleBar - BottomMargin;
        int height = Math.Max(Math.Min(preferredHeight, room), minHeight);
        int width = Math.Max((int)Math.Round(height * 9 / 16.0), minWidth);
        return Centred(workArea, width, height);
    }

    /// <summary>
    /// This placement (one remembered from an earlier run) made to fit <paramref name="workArea"/>:
    /// no larger than it and no smaller than the minimum, moved inside it with its title bar
    /// reachable, so that a window closed on a screen that is gone comes back on this one.
    /// </summary>
    public WindowPlacement FitInto(WindowPlacement workArea, int minWidth, int minHeight)
    {
        int width = Math.Max(Math.Min(Width, workArea.Width), minWidth);
        int height = Math.Max(Math.Min(Height, workArea.Height - TitleBar - BottomMargin), minHeight);
        int x = Math.Clamp(X, workArea.X, Math.Max(workArea.X, workArea.X + workArea.Width - width));
        int y = Math.Clamp(Y, workArea.Y + TitleBar, Math.Max(workArea.Y + TitleBar, workArea.Y + workArea.Height - BottomMargin - height));
        return new WindowPlacement(x, y, width, height);
    }

    /// <summary>A window of that size centred in the work area (below room for its title bar).</summary>
    public static WindowPlacement Centred(WindowPlacement workArea, int width, int height)
    {
        int room = workArea.Height - TitleBar - BottomMargin;
        return new WindowPlacement(
            workArea.X + Math.Max(0, (workArea.Width - width) / 2),
            workArea.Y + TitleBar + Math.Max(0, (room - height) / 2),
            width,
            height);
    }

    /// <summary>«x,y,width,height», as <see cref="TryParse"/> reads it back.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}");

    /// <summary>Reads «x,y,width,height»; false for anything else or a size that is not positive.</summary>
    public static bool TryParse(string? text, out WindowPlacement placement)
    {
        placement = default;
        var parts = (text ?? "").Split(',');
        if (parts.Length != 4)
        {
            return false;
        }

        var n = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
            {
                return false;
            }
        }

        placement = new WindowPlacement(n[0], n[1], n[2], n[3]);
        return n[2] > 0 && n[3] > 0;
    }
}
