/*
 * Runs the application twice over one data folder, so that the second start can find the size and
 * place left by the first. Test and application take turns through files: a screenshot tells the
 * test how far the script has come, and a "file" step holds the script until the test writes the
 * named file. In between, xdotool measures, moves and resizes the window from outside.
 */
namespace Window.Tests;

/// <summary>The window on a 1366×768 laptop screen: its first size, F11, and the size and place it is left at, found again on the next start.</summary>
public class WindowPlacementWindowTest
{
    [Fact]
    public void The_first_window_fits_a_1366x768_screen_f11_fills_it_and_the_next_start_opens_where_the_window_was_left()
    {
        string dir = TestFiles.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string data = Path.Combine(dir, "data");
        using var display = new XDisplay("1366x768x24");

        File.WriteAllLines(Path.Combine(dir, "first.txt"),
        [
            "wait 30", "shot " + Shot("first"), "file " + Path.Combine(dir, "moved"), "wait 20",
            "key F11", "wait 30", "shot " + Shot("full"), "key F11", "wait 30", "shot " + Shot("back"), "quit",
        ]);
        using (var first = display.StartApp("--data", data, "--script", Path.Combine(dir, "first.txt")))
        {
            XDisplay.WaitForFile(Shot("first"), first);
            string window = Window(display);
            // The width follows from 720 × 9 / 16 = 405, and the left edge from (1366 − 405) / 2 =
            // 480.5, cut to 480.
            Assert.Equal("480,40 405x720", Geometry(display, window));

            // The user moves the window and makes it larger.
            display.Run("xdotool", "windowmove", window, "100", "30");
            display.Run("xdotool", "windowsize", window, "460", "700");
            // Written only after the move and the resize, as it releases the script to go on to
            // F11 and its remaining pictures.
            File.WriteAllText(Path.Combine(dir, "moved"), "");
            Assert.True(first.WaitForExit(60_000), "the first run did not finish");
            Assert.Equal(0, first.ExitCode);
        }

        Assert.Equal((405, 720), Size(Shot("first")));
        Assert.Equal((1366, 768), Size(Shot("full")));
        Assert.Equal((460, 700), Size(Shot("back")));

        // Next start: the same size and place, the title bar's room kept.
        File.WriteAllLines(Path.Combine(dir, "second.txt"), ["wait 30", "shot " + Shot("second"), "file " + Path.Combine(dir, "seen"), "quit"]);
        using var second = display.StartApp("--data", data, "--script", Path.Combine(dir, "second.txt"));
        XDisplay.WaitForFile(Shot("second"), second);
        // The window was moved to y 30 but opens at 40, the same top as on the first start; x and
        // the size come back unchanged.
        Assert.Equal("100,40 460x700", Geometry(display, Window(display)));
        File.WriteAllText(Path.Combine(dir, "seen"), "");
        Assert.True(second.WaitForExit(60_000), "the second run did not finish");
        Assert.Equal((460, 700), Size(Shot("second")));
    }

    private static string Window(XDisplay display) => display.Run("xdotool", "search", "--name", "CACES").Split('\n')[0].Trim();

    /// <summary>«x,y wxh» of the window, as the X server has it.</summary>
    private static string Geometry(XDisplay display, string window)
    {
        var lines = display.Run("xdotool", "getwindowgeometry", window).Split('\n');
        // From "Position: 480,40 (screen: 0)" the part after the first colon is "480,40 (screen",
        // and its first word is the position.
        string position = lines.First(l => l.Contains("Position:", StringComparison.Ordinal)).Split(':')[1].Trim().Split(' ')[0];
        string size = lines.First(l => l.Contains("Geometry:", StringComparison.Ordinal)).Split(':')[1].Trim();
        return position + " " + size;
    }

    private static (int Width, int Height) Size(string png)
    {
        var picture = Engine.Ui.Sprite.Load(png)!;
        return (picture.Width, picture.Height);
    }
}
