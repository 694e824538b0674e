using App.Data;
using Engine.Platform;
using Engine.Ui;

namespace Window.Tests;

/// <summary>A random oral drill from the menu in the real window, by keys and clicks, in portrait then in landscape, and back to the menu.</summary>
public class DeroulantWindowTest
{
    [Fact]
    public void From_the_menu_a_random_oral_drill_goes_question_answer_question_by_keys_and_clicks_and_back()
    {
        string dir = TestFiles.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string script = Path.Combine(dir, "steps.txt");
        File.WriteAllLines(script,
        [
            "scene ChoixDorareDIVAD",
            "tap Toggle r489",
            "tap ButtonValider",
            "tap AlertDialog/Panel/Button0",
            "scene Menu",
            "wait 60",
            "tap Button3Page1",
            "wait 40",
            "tap Button3Page2",
            "scene Deroulant",
            "wait 30",
            "shot " + Shot("question1"),
            "key Space",
            "wait 40",
            "shot " + Shot("answer1"),
            "resize 960x540",
            "wait 20",
            "shot " + Shot("answer1-landscape"),
            "tap ButtonDeroulant",
            "wait 40",
            "shot " + Shot("question2-landscape"),
            "tap ButtonDeroulant",
            "wait 40",
            "key Enter",
            "wait 40",
            "resize 540x960",
            "wait 20",
            "shot " + Shot("question3"),
            "key Space",
            "wait 40",
            "shot " + Shot("answer3"),
            "tap ButtonDeroulant until Menu",
            "wait 60",
            "shot " + Shot("menu"),
            "quit",
        ]);

        var (exitCode, errors) = AppProcess.Run("--data", Path.Combine(dir, "data"), "--size", "540x960", "--script", script);

        // A step that does not find its scene or its target ends the run with 3.
        Assert.True(exitCode == 0, "the steps did not go through: " + errors + File.ReadAllText(Path.Combine(dir, "data", "caces.log")));
        foreach (var (name, width, height) in new[] { ("question1", 540, 960), ("answer1", 540, 960), ("answer1-landscape", 960, 540), ("question2-landscape", 960, 540), ("question3", 540, 960), ("answer3", 540, 960) })
        {
            var picture = Load(Shot(name), width, height);
            // Between the header (its title is text too) and the button.
            Assert.True(Pixels.Count(picture, 0, (int)(height * 0.11f), width, (int)(height * 0.91f), IsText) > 30, $"no text on {name}");
            Assert.True(Pixels.Count(picture, 0, (int)(height * 0.915f), width, height, IsAction) > 3000, $"no action button on {name}");
        }

        // The answer replaces the question on screen; the next question replaces the answer.
        Assert.True(Difference(Load(Shot("question1"), 540, 960), Load(Shot("answer1"), 540, 960)) > 2000, "the answer did not show");
        Assert.True(Difference(Load(Shot("question3"), 540, 960), Load(Shot("answer3"), 540, 960)) > 2000, "the third answer did not show");
        Assert.True(Difference(Load(Shot("answer1-landscape"), 960, 540), Load(Shot("question2-landscape"), 960, 540)) > 2000, "the second question did not show");
        // Back on the menu: its pager buttons, and no action button of the drill.
        var menu = Load(Shot("menu"), 540, 960);
        Assert.True(Pixels.Count(menu, 0, 600, 540, 790, IsAction) > 5000, "the menu is not back");
        Assert.Equal(0, Pixels.Count(menu, 0, (int)(960 * 0.915f), 540, 960, IsAction));

        // The time spent in the drill counts in the save record.
        PlatformPaths.Configure(Path.Combine(dir, "data"));
        PersistentDataManager.Forget();
        SpecificData.Init();
        Assert.True(PersistentDataManager.LocalCopyOfData.ocarina > 2, "the drill's time was not counted");
    }

    private static Sprite Load(string path, int width, int height)
    {
        var picture = Sprite.Load(path);
        Assert.NotNull(picture);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        return picture;
    }

    private static bool IsText(Color c) => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f;

    // The action button is #DB6518.
    private static bool IsAction(Color c) => Math.Abs(c.R - (0xDB / 255f)) < 0.06f && Math.Abs(c.G - (0x65 / 255f)) < 0.06f && Math.Abs(c.B - (0x18 / 255f)) < 0.06f;

    private static int Difference(Sprite a, Sprite b)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 0.3f)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
