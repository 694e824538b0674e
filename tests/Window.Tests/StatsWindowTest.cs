using System.Numerics;
using App.Data;
using App.Screens;
using Engine.Platform;
using Engine.Raylib;
using Engine.Scenes;
using Engine.Ui;

namespace Window.Tests;

public class StatsWindowTest
{
    [Fact]
    public void After_two_exams_and_a_training_test_the_graph_page_shows_their_points()
    {
        string dir = Directory.CreateTempSubdirectory("caces-window-stats-").FullName;
        string shot = Path.Combine(dir, "stats.png");
        PlatformPaths.Configure(Path.Combine(dir, "data"), AppContext.BaseDirectory);
        Localisation.SetLanguage("fr");
        SpecificData.Init();
        var record = PersistentDataManager.LocalCopyOfData;
        record.differentsPermis = ["r489"];
        record.stats1 = [4, 1]; // exam: red, then green
        record.stats2 = [2]; // training: orange
        PersistentDataManager.SaveData();

        var host = new RaylibHost(new RaylibHostOptions { Title = "stats", Sound = false, MaxFrames = 200, ScreenshotPath = shot, ScreenshotFrame = 190 });
        using (new VirtualDisplay())
        {
            host.Run(SceneCatalog.Create(), MenuScreen.Name, game => game.SceneLoaded += scene => scene.CreateObject("Opener").AddComponent<StatsOpener>());
        }

        var game = host.Game!;
        Game.Current = null;
        PersistentDataManager.Forget();
        var picture = Sprite.Load(shot);
        Assert.NotNull(picture);
        Assert.True(game.AllObjects().First(o => o.Name == "GOStats").ActiveInHierarchy, "the statistics did not open");

        var exam = Band(game, "GraphExamen", picture.Height);
        var training = Band(game, "GraphEntrainement", picture.Height);
        Assert.True(Count(picture, exam, MutualData.red) > 150, "no red point of 4 errors in the exam graph");
        Assert.True(Count(picture, exam, MutualData.green) > 150, "no green point of 1 error in the exam graph");
        Assert.Equal(0, Count(picture, exam, MutualData.orange));
        Assert.True(Count(picture, training, MutualData.orange) > 150, "no orange point of 2 errors in the training graph");
        Assert.Equal(0, Count(picture, training, MutualData.red));

        // The green point (fewer errors) is drawn above the red one, on its right.
        var red = Centre(picture, exam, MutualData.red);
        var green = Centre(picture, exam, MutualData.green);
        Assert.True(green.Y < red.Y - 50 && green.X > red.X + 50, $"green at {green}, red at {red}");
    }

    /// <summary>Rows and columns of the picture covered by a graph's plot (picture rows run downwards).</summary>
    private static (int X0, int X1, int Y0, int Y1) Band(Game game, string graph, int height)
    {
        var container = game.AllObjects().First(o => o.Name == graph).FindChild("graphContainer")!;
        var (min, max) = container.Rect.WorldBounds();
        return ((int)min.X, (int)max.X, height - (int)max.Y - 25, height - (int)min.Y + 5);
    }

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
        var points = Matching(picture, band, colour).ToList();
        return new Vector2((float)points.Average(p => p.X), (float)points.Average(p => p.Y));
    }

    /// <summary>Taps the menu's statistics button once the menu has settled, as the user would.</summary>
    private sealed class StatsOpener : SceneComponent
    {
        private int frames;

        protected override void Update()
        {
            if (++frames == 90)
            {
                Game!.AllObjects().First(o => o.Name == "ButtonStats").GetComponent<Button>()!.Click();
            }
        }
    }
}
