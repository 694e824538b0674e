/*
 * Seeds a course database, has the real app replay a script of taps, scrolls, key presses and
 * window sizes, then judges the run from the screenshots the script took. The database has to be
 * complete before the app starts, because the app is another process that gets only the data
 * folder, the window size and the script path. Screenshots are compared in pairs for changed
 * pixels, or searched for a colour that the seeded rows or the styles put there. The seeded
 * colours and the colours searched for therefore have to change together.
 */
using App.Data;
using App.Db;
using Engine.Ui;

namespace Window.Tests;

public class CoursWindowTest
{
    // Line colour of the fill-in rows of the fixture, and the revealed-word colour of the shipped styles.
    private static readonly Color Line = new(0x20 / 255f, 0x50 / 255f, 0xA0 / 255f, 1);
    private static readonly Color Revealed = new(0x8C / 255f, 0xF2 / 255f, 0x9A / 255f, 1);

    [Fact]
    public void From_the_menu_the_user_reads_and_scrolls_a_sheet_reveals_words_turns_the_window_and_starts_a_training_by_theme()
    {
        string dir = TestFiles.TempFolder();
        string data = Path.Combine(dir, "data");
        SeedCourses(data);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string script = Path.Combine(dir, "steps.txt");
        var steps = new List<string>
        {
            "scene ChoixDorareDIVAD", "tap Toggle r489", "tap ButtonValider", "tap AlertDialog/Panel/Button0", "scene Menu", "wait 20",
            "tap Button3Page1", "wait 20", "tap Button1Page2", "wait 20", "tap Button1Page3", "scene MenuCatCours",
            "tap ButtonText0", "show ContentCours", "wait 10", "shot " + Shot("sheet"),
            "wheel Scroll -12", "wait 10", "shot " + Shot("scrolled"),
            "drag Scroll 300", "wait 20", "shot " + Shot("dragged"),
            "key Escape", "wait 10", "key Escape", "scene Menu", "wait 20",
            "tap Button3Page1", "wait 20", "tap Button2Page2", "wait 20", "tap Button1Page3", "scene MenuCatCours",
            "tap ButtonText0", "show Text_1", "wait 10", "shot " + Shot("fill-in"),
        };
        // Six taps in all, alternating between two texts. Each seeded fill-in row marks two words,
        // and the check below asks only for clearly more green than before, not for an exact
        // number of words.
        for (int i = 0; i < 3; i++)
        {
            steps.AddRange(["tap Text_1", "tap Text_2"]);
        }

        // The categories are shot before the window turns back to portrait, so that picture has
        // the same 960x540 size as the landscape sheet it is compared with.
        steps.AddRange([
            "wait 5", "shot " + Shot("revealed"),
            "resize 960x540", "wait 30", "shot " + Shot("landscape"),
            "key Escape", "wait 10", "shot " + Shot("categories-landscape"),
            "resize 540x960", "wait 10", "key Escape", "scene Menu", "wait 20",
            "tap Button2Page1", "wait 20", "tap Button1Page2", "scene MenuCatCours", "wait 10",
            "shot " + Shot("themes"),
            "tap ButtonText0", "scene QCMEntrainementCode", "wait 10", "shot " + Shot("training"),
            "quit",
        ]);
        File.WriteAllLines(script, steps);

        var (exitCode, errors) = AppProcess.Run("--data", data, "--size", "540x960", "--script", script);

        // The message is built before the assertion runs, so the log is read on a successful run
        // too and has to exist by then.
        Assert.True(exitCode == 0, "the steps did not go through: " + errors + File.ReadAllText(Path.Combine(data, "caces.log")));
        // 20000 pixels are about 4 % of the 540x960 picture, far more than a blinking or redrawn
        // detail would change.
        Assert.True(Changed(Shot("sheet"), Shot("scrolled")) > 20000, "the wheel did not scroll the sheet");
        Assert.True(Changed(Shot("scrolled"), Shot("dragged")) > 20000, "the drag did not scroll the sheet");

        // Counted before the taps, so that green already on the sheet is not taken for a revealed
        // word.
        int before = Count(Sprite.Load(Shot("fill-in"))!, Revealed);
        int revealed = Count(Sprite.Load(Shot("revealed"))!, Revealed);
        Assert.True(revealed > before + 300, $"clicks revealed no word ({before} → {revealed} green pixels)");

        var landscape = Sprite.Load(Shot("landscape"))!;
        Assert.Equal((960, 540), (landscape.Width, landscape.Height));
        // The text is laid out again for the wider window, so the count need not be equal; half of
        // the portrait count still shows that the words stayed revealed.
        Assert.True(Count(landscape, Revealed) > revealed / 2, "the revealed words did not survive the new layout");
        var (left, right) = LineSpan(landscape);
        // The edges are expected around columns 144 and 816, give or take 4: evenly placed about
        // the middle column 480, and 672 apart, which is 70 % of the 960 pixels.
        Assert.InRange(left, 140, 148);
        Assert.InRange(right, 812, 820);

        Assert.True(Changed(Shot("landscape"), Shot("categories-landscape")) > 50000, "the back key did not leave the sheet");
        Assert.True(Changed(Shot("themes"), Shot("training")) > 50000, "the training test did not open");
    }

    // Written straight into the file: the test process's own static paths are shared with the other window tests running beside it.
    private static void SeedCourses(string data)
    {
        SpecificData.Init();
        string path = Path.Combine(data, SpecificData.baseCours);
        DatabaseSchema.Create(path, DatabaseSchema.Cours);
        var rows = new List<string>();
        const string Columns = "INSERT INTO cours (ID, cat, ordre, img1, img2, lbl1, lbl2, width, fontsize, fontcolor, backgroundcolor, fontalign, top, sous_cat, type, texteatrou, permis_r489) VALUES ";
        // Rows with texteatrou 0 take the IDs 1 to 41 and those with 1 take 100 to 103, so adding
        // lines must not let the two ranges meet.
        rows.Add(Columns + $"(1, 1, 0, '', '', '{Stored("<style=\"h1\">Réglementation</style>")}', '', 100, 1.2, '#FFFFFF', '#00000000', 'center', 3, 0, 'title', 0, 1)");
        for (int i = 1; i <= 40; i++)
        {
            // The two backgrounds differ by 28/255, about 0.11, in red and in blue. That is over
            // the 0.05 that Near allows, so a line moved onto its neighbour's place counts as
            // changed.
            string colour = i % 2 == 0 ? "#1E2A3A" : "#3A2A1E";
            rows.Add(Columns + $"({i + 1}, 1, {i}, '', '', '{Stored("Ligne " + i + " du cours : le conducteur vérifie son chariot à chaque prise de poste.")}', '', 100, 0.9, '#FFFFFF', '{colour}', 'left', 1, 0, '', 0, 1)");
        }

        rows.Add(Columns + $"(100, 1, 0, '', '', '{Stored("<style=\"h1\">À compléter</style>")}', '', 100, 1.2, '#FFFFFF', '#00000000', 'center', 3, 0, 'title', 1, 1)");
        for (int i = 1; i <= 3; i++)
        {
            string text = "Il faut une <style=\"mr\">autorisation de conduite</style> écrite délivrée par l’<style=\"mr\">employeur</style> du site.";
            // The background #2050A0 is the colour held in Line, which LineSpan looks for;
            // changing one without the other leaves it nothing to find.
            rows.Add(Columns + $"({100 + i}, 1, {i}, '', '', '{Stored(text)}', '', 100, 1, '#FFFFFF', '#2050A0', 'left', 2, 0, '', 1, 1)");
        }

        // The raw SQLite calls need their native provider set, so this comes before the first of
        // them.
        SQLitePCL.Batteries_V2.Init();
        Assert.Equal(SQLitePCL.raw.SQLITE_OK, SQLitePCL.raw.sqlite3_open(path, out var db));
        try
        {
            foreach (string row in rows)
            {
                // Rows go in one statement at a time, so a bad row fails the test at that row, and
                // each insert is committed before the app opens the file.
                Assert.Equal(SQLitePCL.raw.SQLITE_OK, SQLitePCL.raw.sqlite3_exec(db, row));
            }
        }
        finally
        {
            SQLitePCL.raw.sqlite3_close(db);
        }
    }

    /// <summary>
    /// Quotes are doubled after the encoding, because it is the encoded text that stands between
    /// quotes in the SQL.
    /// </summary>
    private static string Stored(string text) => Commun.Rot39(text).Replace("'", "''", StringComparison.Ordinal);

    private static int Count(Sprite picture, Color colour)
    {
        int count = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                if (Near(picture.GetPixel(x, y), colour))
                {
                    count++;
                }
            }
        }

        return count;
    }

    // The columns where the fill-in lines' colour starts and ends on the row that holds most of it.
    private static (int Left, int Right) LineSpan(Sprite picture)
    {
        (int Left, int Right, int Count) best = (0, 0, 0);
        for (int y = 0; y < picture.Height; y++)
        {
            // -1 means that no matching pixel has been met on this row yet.
            int left = -1, right = -1, count = 0;
            for (int x = 0; x < picture.Width; x++)
            {
                if (Near(picture.GetPixel(x, y), Line))
                {
                    // Keeps the first match while right follows the last one, so letters drawn
                    // over the line do not cut the span; they only lower the count.
                    left = left < 0 ? x : left;
                    right = x;
                    count++;
                }
            }

            // Strictly more, so the uppermost of equal rows wins and a row without a match never
            // does. A picture without the colour gives (0, 0).
            if (count > best.Count)
            {
                best = (left, right, count);
            }
        }

        return (best.Left, best.Right);
    }

    /// <summary>
    /// Compares only the area both pictures have, from the top-left corner; pictures of different
    /// sizes are not refused.
    /// </summary>
    private static int Changed(string a, string b)
    {
        var first = Sprite.Load(a)!;
        var second = Sprite.Load(b)!;
        int changed = 0;
        for (int y = 0; y < Math.Min(first.Height, second.Height); y++)
        {
            for (int x = 0; x < Math.Min(first.Width, second.Width); x++)
            {
                if (!Near(first.GetPixel(x, y), second.GetPixel(x, y)))
                {
                    changed++;
                }
            }
        }

        return changed;
    }

    /// <summary>
    /// Each channel may be off by just under 0.05, about 12 steps of 255; alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 0.05f && Math.Abs(a.G - b.G) < 0.05f && Math.Abs(a.B - b.B) < 0.05f;
}
