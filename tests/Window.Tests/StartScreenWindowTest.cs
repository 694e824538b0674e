/*
 * Runs the application for one frame, has it save that frame, and checks the picture by its exact
 * background colour and by counts of near-white pixels in bands of rows. BrightPixels scans whole
 * rows, the last bound excluded, so the bands hold only for the 540×960 size checked first.
 */
using Engine.Ui;

namespace Window.Tests;

public class StartScreenWindowTest
{
    [Fact]
    public void The_first_frame_is_the_start_screen_with_its_title()
    {
        string dir = TestFiles.TempFolder();
        string shot = Path.Combine(dir, "start.png");

        var (exitCode, errors) = AppProcess.Run("--data", Path.Combine(dir, "data"), "--size", "540x960", "--frames", "1", "--screenshot", shot, "--screenshot-frame", "1");

        Assert.True(exitCode == 0, "the app failed: " + errors);
        var picture = Sprite.Load(shot);
        Assert.NotNull(picture);
        Assert.Equal((540, 960), (picture.Width, picture.Height));

        // The home colour fills the background.
        var corner = picture.GetPixel(10, 10);
        // Channels are fractions of 1, scaled back to bytes for an exact comparison. Rounding
        // matters: a bare cast would turn 102.99 into 102 instead of 0x67, which is 103.
        Assert.Equal((0x67, 0x47, 0x16), ((int)Math.Round(corner.R * 255), (int)Math.Round(corner.G * 255), (int)Math.Round(corner.B * 255)));

        // The title is drawn in white in the upper half: its band holds many bright pixels, the band above none.
        Assert.True(BrightPixels(picture, 300, 370) > 500, "no title text in the title band");
        Assert.Equal(0, BrightPixels(picture, 100, 200));
    }

    private static int BrightPixels(Sprite picture, int fromRow, int toRow)
    {
        int count = 0;
        for (int y = fromRow; y < toRow; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
