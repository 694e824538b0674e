using Engine.Ui;

namespace Window.Tests;

/// <summary>An exam answered with a French keyboard layout and a click with no hold, sent by the X server itself.</summary>
public class FrenchKeyboardWindowTest
{
    // The column, near the slots' left edge, where they are looked for, from the strip's bottom to the validate band.
    private const int SlotColumn = 24;

    [Fact]
    public void Azerty_letters_and_unshifted_digits_tick_their_answers_and_a_quick_click_validates()
    {
        string dir = TestFiles.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string Go(string name) => Path.Combine(dir, name);
        string script = Path.Combine(dir, "steps.txt");
        File.WriteAllLines(script,
        [
            "scene QCMCode",
            "wait 30",
            "shot " + Shot("start"),
            "file " + Go("keys-sent"),
            "wait 10",
            "shot " + Shot("ticked"),
            "file " + Go("click-sent"),
            "wait 40",
            "shot " + Shot("validated"),
            "quit",
        ]);

        using var display = new XDisplay();
        using var app = display.StartApp("--data", Path.Combine(dir, "data"), "--size", "540x960", "--scene", "QCMCode", "--family", "r489", "--script", script);
        XDisplay.WaitForFile(Shot("start"), app);
        display.Run("setxkbmap", "fr");
        string window = display.Run("xdotool", "search", "--name", "CACES").Split('\n')[0].Trim();
        display.Run("xdotool", "mousemove", "--window", window, "270", "400");
        display.Run("xdotool", "windowfocus", window);

        // On AZERTY the key marked Q sits where QWERTY has A: it must tick nothing. The key marked B
        // ticks B, the top-row key 3 (« " » without Shift) ticks C.
        display.Run("xdotool", "key", "q");
        display.Run("xdotool", "key", "b");
        display.Run("xdotool", "key", "quotedbl");
        File.WriteAllText(Go("keys-sent"), "");
        XDisplay.WaitForFile(Shot("ticked"), app);

        // Press and release at once on "Valider".
        display.Run("xdotool", "mousemove", "--window", window, "270", "897", "click", "1");
        File.WriteAllText(Go("click-sent"), "");
        Assert.True(app.WaitForExit(60_000), "the app did not finish its steps");
        Assert.Equal(0, app.ExitCode);

        var start = Sprite.Load(Shot("start"))!;
        var ticked = Sprite.Load(Shot("ticked"))!;
        var validated = Sprite.Load(Shot("validated"))!;
        Assert.Equal([false, false, false, false], Ticks(start));
        Assert.Equal([false, true, true, false], Ticks(ticked));

        // Validated: the next question is shown, nothing ticked, the second cell of the strip is current.
        Assert.Equal([false, false, false, false], Ticks(validated));
        Assert.True(IsCurrentCell(validated.GetPixel(140, 90)), "the strip did not move to question 2");
        Assert.False(IsCurrentCell(validated.GetPixel(50, 90)));
    }

    /// <summary>
    /// Whether each answer slot, from the top, is ticked (blue) rather than not (white). The slots
    /// are as tall as their answers, so they are found as the runs of slot colour down the column;
    /// a question of three answers reads as if its missing fourth were not ticked.
    /// </summary>
    private static bool[] Ticks(Sprite shot)
    {
        // Upwards from the validate band; the slots stand 6 pixels apart, and a wider gap is the question above them.
        var slots = new List<bool>();
        int gap = 0;
        for (int y = 839; y > 170 && (slots.Count == 0 || gap <= 12); y--)
        {
            var c = shot.GetPixel(SlotColumn, y);
            bool white = c.R > 0.9f && c.G > 0.9f && c.B > 0.9f;
            bool blue = c.B > 0.7f && c.R < 0.4f;
            if ((white || blue) && (gap > 0 || slots.Count == 0))
            {
                slots.Insert(0, blue);
            }

            gap = white || blue ? 0 : gap + 1;
        }

        Assert.InRange(slots.Count, 3, 4);
        return [.. slots, .. Enumerable.Repeat(false, 4 - slots.Count)];
    }

    private static bool IsCurrentCell(Color c) => c.B > 0.9f && c.R < 0.1f && c.G < 0.1f;
}
