/*
 * Saves a user's results from the test process, lets the application draw its graph page from
 * them, and checks the coloured points in the screenshot. PrepareUser must come first: it writes
 * the record the run reads, and it lays out the menu headless so that Band can turn the graphs'
 * rectangles into picture bands. Count and Centre both rest on Matching, which yields the pixels
 * of a band close to a colour. Band tuples hold both columns first, then both rows.
 */
using System.Numerics;
using App.Data;
using App.Screens;
using Engine.Headless;
using Engine.Platform;
using Engine.Ui;

namespace Window.Tests;

public class StatsWindowTest
{
    [Fact]
    public void After_two_exams_and_a_training_test_the_graph_page_shows_their_points()
    {
        string dir = TestFiles.TempFolder();
        string data = Path.Combine(dir, "data");
        string shot = Path.Combine(dir, "stats.png");
        string script = Path.Combine(dir, "steps.txt");
        var bands = PrepareUser(data);
        File.WriteAllLines(script, ["scene Menu", "wait 100", "tap ButtonStats", "wait 120", "shot " + shot, "quit"]);

        var (exitCode, errors) = AppProcess.Run("--data", data, "--size", "540x960", "--script", script);

        // The message is built before the check is made, so the log is read after a successful run
        // too and has to exist.
        Assert.True(exitCode == 0, "the steps did not go through: " + errors + File.ReadAllText(Path.Combine(data, "caces.log")));
        var picture = Sprite.Load(shot);
        Assert.NotNull(picture);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        var (exam, training) = bands;
        Assert.True(Count(picture, exam, MutualData.red) > 150, "no red point of 12 errors in the exam graph");
        Assert.True(Count(picture, exam, MutualData.green) > 150, "no green point of 1 error in the exam graph");
        // The exam results give only a red point (12) and a green one (1); orange belongs to the 2
        // errors of the training graph.
        Assert.Equal(0, Count(picture, exam, MutualData.orange));
        Assert.True(Count(picture, training, MutualData.orange) > 150, "no orange point of 2 errors in the training graph");
        Assert.Equal(0, Count(picture, training, MutualData.red));

        // The later exam, with fewer errors, is drawn higher and further right.
        var red = Centre(picture, exam, MutualData.red);
        var green = Centre(picture, exam, MutualData.green);
        // Picture rows grow downwards, so the higher point is the one with the smaller Y.
        Assert.True(green.Y < red.Y - 50 && green.X > red.X + 50, $"green at {green}, red at {red}");

        // Their values are written in white just above the points.
        Assert.True(Count(picture, (exam.Item1, exam.Item2, (int)red.Y - 30, (int)red.Y - 12), new Color(1, 1, 1)) > 10, "no value above the red point");
    }

    /// <summary>
    /// Saves an r489 user with two exam results of 30 questions (12 errors, then 1) and one training result (2)
    /// in <paramref name="data"/>, and gives the picture rows and columns of the two plots, laid
    /// out headless at the window's size (picture rows run downwards).
    /// </summary>
    private static ((int, int, int, int) Exam, (int, int, int, int) Training) PrepareUser(string data)
    {
        PlatformPaths.Configure(data, AppContext.BaseDirectory);
        Localisation.SetLanguage("fr");
        SpecificData.Init();
        var record = PersistentDataManager.LocalCopyOfData;
        record.differentsPermis = ["r489"];
        record.stats1 = [12, 1];
        record.stats2 = [2];
        // The application gets these results only through the data folder, so they must be saved
        // before it starts.
        PersistentDataManager.SaveData();
        try
        {
            var host = new HeadlessHost(SceneCatalog.Create(), 540, 960);
            host.Start(MenuScreen.Name);
            host.RunFrames(2);
            return (Band(host, "GraphExamen"), Band(host, "GraphEntrainement"));
        }
        finally
        {
            // Both are static state that would outlive this method; the finally block clears them
            // even when the layout throws.
            Engine.Scenes.Game.Current = null;
            PersistentDataManager.Forget();
        }
    }

    private static (int, int, int, int) Band(HeadlessHost host, string graph)
    {
        var (min, max) = host.Find(graph).FindChild("graphContainer")!.Rect.WorldBounds();
        // World Y grows upwards and picture rows downwards, so the top row comes from max.Y.
        // Bounds from Y 300 to 500 give rows 435 to 665, with 25 rows added above and 5 below.
        return ((int)min.X, (int)max.X, 960 - (int)max.Y - 25, 960 - (int)min.Y + 5);
    }

    /// <summary>
    /// Clips the band to the picture and accepts a difference of up to 11 in each byte channel,
    /// ignoring alpha: a channel of 200 matches 189 to 211.
    /// </summary>
    private static IEnumerable<(int X, int Y)> Matching(Sprite picture, (int X0, int X1, int Y0, int Y1) band, Color colour)
    {
        var (r, g, b, _) = colour.ToBytes();
        for (int y = Math.Max(0, band.Y0); y < Math.Min(picture.Height, band.Y1); y++)
        {
            for (int x = Math.Max(0, band.X0); x < Math.Min(picture.Width, band.X1); x++)
            {
                var (pr, pg, pb, _) = picture.GetPixel(x, y).ToBytes();
                if (Math.Abs(pr - r) < 12 && Math.Abs(pg - g) < 12 && Math.Abs(pb - b) < 12)
                {
                    yield return (x, y);
                }
            }
        }
    }

    private static int Count(Sprite picture, (int, int, int, int) band, Color colour) => Matching(picture, band, colour).Count();

    private static Vector2 Centre(Sprite picture, (int, int, int, int) band, Color colour)
    {
        // The list lets two averages share one scan. Average throws on an empty list, so callers
        // first check that the colour is present.
        var points = Matching(picture, band, colour).ToList();
        return new Vector2((float)points.Average(p => p.X), (float)points.Average(p => p.Y));
    }
}
