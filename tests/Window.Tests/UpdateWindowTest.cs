/*
 * Starts a reference content server, points the application at it through environment variables,
 * and checks a content update from three sides: the requests the server logged, the screenshots,
 * and the question database in the data folder. The server must be up before the application
 * starts, because its addresses go into the environment. The log and the database are read once
 * the run has ended, when the pass is over.
 */
using ContentServer;
using Engine.Ui;

namespace Window.Tests;

public class UpdateWindowTest
{
    [Fact]
    public async Task Pointed_at_the_reference_server_the_app_shows_the_progress_panel_during_a_pass_then_the_menu()
    {
        string dir = TestFiles.TempFolder();
        var log = new StringWriter();

        // The questions answer comes after a second, so that the panel is on screen for a while.
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = Path.Combine(AppContext.BaseDirectory, "data"),
            NarrationCache = Path.Combine(dir, "t2s"),
            StallSeconds = 1.5f,
        };
        options.Failures.Set("questions", FailureMode.Stall);
        // Port 0 in the options lets the system pick a free port, so the real address is known
        // only from the started server.
        await using var server = await ReferenceServer.StartAsync(options, log);

        string Shot(string name) => Path.Combine(dir, name + ".png");
        string script = Path.Combine(dir, "steps.txt");
        File.WriteAllLines(script,
        [
            "scene ChoixDorareDIVAD",
            "tap Toggle r486",
            "tap ButtonValider",
            "tap AlertDialog/Panel/Button0",
            "scene Menu",
            "show PanelAActiver",
            "wait 20",
            "shot " + Shot("panel"),
            "hidden PanelAActiver",
            "wait 30",
            "shot " + Shot("menu"),
            "quit",
        ]);

        var (exitCode, errors) = AppProcess.RunWith(
            new Dictionary<string, string>
            {
                ["CACES_CONTENT_SERVER_URL"] = server.BaseUrl,
                ["CACES_NARRATION_SERVER_URL"] = server.BaseUrl,
                ["CACES_REMOTE_SETTINGS_URL"] = server.RemoteSettingsUrl,
            },
            "--data", Path.Combine(dir, "data"), "--size", "540x960", "--script", script);

        Assert.True(exitCode == 0, "the steps did not go through: " + errors + File.ReadAllText(Path.Combine(dir, "data", "caces.log")));
        // Keeps the third word of each log line, then drops repeats while holding the order of
        // first appearance. Requests logged as remote, questions, cours, cours would give three
        // names, so the check covers the order of the steps but not how often each was asked.
        string[] scripts = [.. log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[2]).Distinct()];
        Assert.Equal(["remote", "questions", "cours", "bundle-version", "bundle"], scripts);

        // The panel: its box (the pop-up colour, #6C4E14) across the middle with the step's text in
        // its upper part; afterwards the menu without it, its pager button in place.
        static bool Box(Color c) => Math.Abs(c.R - (0x6C / 255f)) < 0.01f && Math.Abs(c.G - (0x4E / 255f)) < 0.01f && Math.Abs(c.B - (0x14 / 255f)) < 0.01f;
        static bool Light(Color c) => c.R > 0.7f && c.G > 0.7f && c.B > 0.7f;
        var panel = Load(Shot("panel"));
        var menu = Load(Shot("menu"));
        // The area is 280 rows by 420 columns, 117,600 pixels: the 60,000 asked for below is just
        // over half of it, and the 5,000 allowed afterwards about 4 %.
        int boxBefore = Count(panel, 340, 620, 60, 480, Box);
        int boxAfter = Count(menu, 340, 620, 60, 480, Box);
        int text = Count(panel, 370, 430, 60, 480, Light);
        Assert.True(boxBefore > 60_000 && boxAfter < 5_000, $"panel box pixels: {boxBefore} during the pass, {boxAfter} after");
        Assert.True(text > 50, $"no step text on the panel ({text} light pixels)");
        // Red and green are enough here: the panel's box has a red of about 0.42, far from the
        // button's 0.86.
        Assert.True(Count(menu, 620, 670, 0, 540, c => Math.Abs(c.R - (0xDB / 255f)) < 0.06f && Math.Abs(c.G - (0x65 / 255f)) < 0.06f) > 5000, "the menu's button is missing");

        // The new questions are in the working database.
        var added = App.Db.SqliteDatabase.ForNewFile(Path.Combine(dir, "data", "caces_questions_v3.db")).ExecuteQuery("SELECT COUNT(*) AS n FROM questions_tab_bdd WHERE ID >= 90001")!;
        Assert.Equal(3, added[0]["n"]);
    }

    private static Sprite Load(string path)
    {
        var picture = Sprite.Load(path);
        Assert.NotNull(picture);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        return picture;
    }

    /// <summary>
    /// Callers give rows first; Pixels.Count expects x0, y0, x1, y1, hence the crossed order.
    /// </summary>
    private static int Count(Sprite picture, int fromRow, int toRow, int fromColumn, int toColumn, Func<Color, bool> match) =>
        Pixels.Count(picture, fromColumn, fromRow, toColumn, toRow, match);
}
