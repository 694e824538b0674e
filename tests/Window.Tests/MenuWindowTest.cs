/*
 * Runs the application through a script of steps, then judges the screenshots it leaves by
 * counting pixels of known colours. The test writes the script, waits for the run to end and only
 * then loads the pictures. Load insists on 540×960 because the row and column bands are fixed in
 * pixels of that size. OrangePixels and BrightPixels differ in the colour they accept and both
 * count through Count.
 */
using Engine.Ui;

namespace Window.Tests;

public class MenuWindowTest
{
    // Rows (from the top of a 540×960 window) of the three pager buttons of a page.
    private static readonly (int From, int To)[] ButtonRows = [(520, 580), (620, 670), (715, 770)];

    [Fact]
    public void From_a_fresh_start_the_user_chooses_families_reaches_the_menu_takes_an_exam_and_a_training_and_comes_back()
    {
        string dir = TestFiles.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string script = Path.Combine(dir, "steps.txt");
        File.WriteAllLines(script,
        [
            "scene ChoixDorareDIVAD",
            "tap Toggle r489",
            "tap Toggle aipro",
            "tap ButtonValider",
            "tap AlertDialog/Panel/Button0",
            "scene Menu",
            "wait 100",
            "shot " + Shot("menu"),
            "tap Button2Page1",
            "wait 40",
            "shot " + Shot("page1"),
            "tap Button3Page2",
            "scene QCMCode",
            "wait 30",
            "shot " + Shot("exam"),
            "tap BtnQuitter",
            "tap AlertDialog/Panel/Button1",
            "tap BtnQuitter until Menu",
            "wait 60",
            "shot " + Shot("back"),
            "tap Button2Page1",
            "wait 40",
            "tap Button2Page2",
            "scene QCMEntrainementCode",
            "wait 30",
            "shot " + Shot("training"),
            "tap BtnQuitter",
            "tap AlertDialog/Panel/Button1",
            "tap BtnQuitter until Menu",
            "wait 60",
            "shot " + Shot("final"),
            "quit",
        ]);

        // The data folder lies inside the test's own folder, so the run begins without saved
        // families and the script's first step can expect the choice scene.
        var (exitCode, errors) = AppProcess.Run("--data", Path.Combine(dir, "data"), "--size", "540x960", "--script", script);

        // A step that does not find its scene or its target ends the run with 3.
        Assert.True(exitCode == 0, "the steps did not go through: " + errors + File.ReadAllText(Path.Combine(dir, "data", "caces.log")));
        var menu = Load(Shot("menu"));
        // Page 0 has no button in the first band. A band of 60 rows by 540 columns holds 32,400
        // pixels, so 5,000 orange ones mean a real button and not a few stray edges.
        Assert.Equal([false, true, true], ButtonRows.Select(r => OrangePixels(menu, r) > 5000));
        Assert.True(BrightPixels(menu, 14, 82, 200, 330) > 300, "no title in the header");
        Assert.Equal(0, BrightPixels(menu, 14, 82, 11, 70)); // no back button on page 0

        var page1 = Load(Shot("page1"));
        Assert.All(ButtonRows, r => Assert.True(OrangePixels(page1, r) > 5000, "a page 1 button is missing"));
        Assert.True(BrightPixels(page1, 14, 82, 11, 70) > 200, "no back button on page 1");

        foreach (string test in new[] { "exam", "training" })
        {
            Assert.All(ButtonRows, r => Assert.True(OrangePixels(Load(Shot(test)), r) < 500, $"the {test} screen still shows the menu"));
        }

        foreach (string again in new[] { "back", "final" })
        {
            // This is the pattern of page 0, not of page 1 where all three bands are orange:
            // leaving an exam or a training leads back to the first page.
            Assert.Equal([false, true, true], ButtonRows.Select(r => OrangePixels(Load(Shot(again)), r) > 5000));
        }
    }

    private static Sprite Load(string path)
    {
        var picture = Sprite.Load(path);
        Assert.NotNull(picture);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        return picture;
    }

    // The menu's action buttons are #DB6518.
    private static int OrangePixels(Sprite picture, (int From, int To) rows) =>
        Count(picture, rows.From, rows.To, 0, picture.Width, c => Math.Abs(c.R - (0xDB / 255f)) < 0.06f && Math.Abs(c.G - (0x65 / 255f)) < 0.06f && Math.Abs(c.B - (0x18 / 255f)) < 0.06f);

    /// <summary>
    /// All three channels must pass 0.9, so white text counts while the orange of the buttons, with
    /// green near 0.4, does not.
    /// </summary>
    private static int BrightPixels(Sprite picture, int fromRow, int toRow, int fromColumn, int toColumn) =>
        Count(picture, fromRow, toRow, fromColumn, toColumn, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f);

    /// <summary>
    /// Takes rows before columns, whereas Pixels.Count wants x before y, so the arguments change
    /// places here.
    /// </summary>
    private static int Count(Sprite picture, int fromRow, int toRow, int fromColumn, int toColumn, Func<Color, bool> match) =>
        Pixels.Count(picture, fromColumn, fromRow, toColumn, toRow, match);
}
