/*
 * Checks the arithmetic that places a window on a work area; no window is opened. One group covers
 * the first window, built from the area, a wanted height of 960 and the minimum size. Another
 * brings a remembered window back onto the screen, and the last one covers the text form a
 * placement is written to and read from.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class WindowPlacementTests
{
    private const int MinWidth = 360;
    private const int MinHeight = 480;

    /// <summary>Work areas (x, y, width, height) and the first window opened on them.</summary>
    [Theory]
    [InlineData("1366×768 laptop, panel at the top", 0, 27, 1366, 741, 0, 0, 0, 0)]
    [InlineData("1366×768 with no panel", 0, 0, 1366, 768, 0, 0, 0, 0)]
    [InlineData("1920×1080 with a bottom panel", 0, 0, 1920, 1040, 690, 56, 540, 960)]
    [InlineData("second monitor to the right", 1920, 0, 2560, 1440, 2930, 256, 540, 960)]
    public void The_first_window_is_portrait_and_fits_the_work_area_with_its_title_bar(string what, int ax, int ay, int aw, int ah, int x, int y, int w, int h)
    {
        var area = new WindowPlacement(ax, ay, aw, ah);
        var window = WindowPlacement.Default(area, 960, MinWidth, MinHeight);

        // Y is the top of the window's content, so the title bar must fit between it and the top
        // of the area.
        Assert.True(window.Y - WindowPlacement.TitleBar >= area.Y && window.Y + window.Height <= area.Y + area.Height, what + ": taller than the screen");
        Assert.True(window.X >= area.X && window.X + window.Width <= area.X + area.Width, what + ": wider than the screen");
        Assert.Equal(9 / 16.0, window.Width / (double)window.Height, 2);
        // A width of 0 in the data means that no exact placement is given, and only the bounds and
        // the 9:16 shape are checked.
        if (w > 0)
        {
            // For the 1920×1040 area, 960 fits, the width is 960 × 9 / 16 = 540 and x is (1920 -
            // 540) / 2 = 690.
            Assert.Equal(new WindowPlacement(x, y, w, h), window);
        }
    }

    [Fact]
    public void On_a_1366x768_screen_the_window_is_as_tall_as_the_work_area_allows()
    {
        var window = WindowPlacement.Default(new WindowPlacement(0, 0, 1366, 768), 960, MinWidth, MinHeight);
        // 960 does not fit in 768, so the height drops to 720 and the width follows: 720 × 9 / 16
        // = 405.
        Assert.Equal(new WindowPlacement(480, 40, 405, 720), window);
    }

    [Fact]
    public void A_screen_too_small_still_gets_the_minimum_window()
    {
        // A window 480 high fills this area and leaves no room for a title bar, yet the minimum
        // wins over fitting.
        var window = WindowPlacement.Default(new WindowPlacement(0, 0, 800, 480), 960, MinWidth, MinHeight);
        Assert.Equal((MinWidth, MinHeight), (window.Width, window.Height));
    }

    /// <summary>A remembered window (x, y, width, height) brought back on a 1366×768 work area.</summary>
    [Theory]
    [InlineData("fits: unchanged", 100, 60, 500, 640, 100, 60, 500, 640)]
    [InlineData("left on a monitor that is gone", 2500, 300, 540, 960, 826, 40, 540, 720)]
    [InlineData("title bar above the screen", 200, -50, 400, 600, 200, 40, 400, 600)]
    [InlineData("shrunk below the minimum by hand", 10, 100, 200, 150, 10, 100, 360, 480)]
    public void A_remembered_window_comes_back_inside_the_screen(string what, int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var area = new WindowPlacement(0, 0, 1366, 768);
        // The lost-monitor case gives x = 1366 - 540 = 826. Its height is cut to 720 while the
        // width stays 540, so the 9:16 shape is not restored here.
        var back = new WindowPlacement(x, y, w, h).FitInto(area, MinWidth, MinHeight);
        Assert.True(new WindowPlacement(ex, ey, ew, eh) == back, $"{what}: {back}");
    }

    [Theory]
    [InlineData("12,-40,540,960", true)]
    [InlineData("12,40,0,960", false)]
    [InlineData("12,40,540", false)]
    [InlineData("a,b,c,d", false)]
    [InlineData("", false)]
    public void A_placement_reads_back_what_it_writes_and_refuses_anything_else(string text, bool valid)
    {
        // A negative position is valid, as on a monitor to the left or above, but a width of 0 is
        // not.
        Assert.Equal(valid, WindowPlacement.TryParse(text, out var placement));
        if (valid)
        {
            Assert.Equal(text, placement.ToString());
        }
    }
}
