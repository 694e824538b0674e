using System.Globalization;
using App.Data;
using App.Db;
using Engine.Platform;
using Engine.Ui;

namespace Window.Tests;

/// <summary>A whole exam and a whole training test in the real window, answered by scripted keys.</summary>
public class QuizWindowTest
{
    private const int Width = 540;
    private const int Height = 960;

    [Fact]
    public void A_whole_exam_shows_its_question_countdown_and_stamp_and_records_its_statistics()
    {
        string dir = TestFiles.TempFolder();
        var script = new List<string> { "scene QCMCode", "wait 60", $"shot {dir}/question.png", "show Ring", "wait 60", $"shot {dir}/countdown.png" };

        // The r489 exam has 30 questions; the answers go A, A, B, A, A, B…
        for (int i = 0; i < 30; i++)
        {
            script.AddRange(["key " + "AAB"[i % 3], "wait 2", "key Enter", "wait 20"]);
        }

        script.AddRange(["show Tampon", "wait 60", $"shot {dir}/stamp.png", "quit"]);
        Run(dir, "QCMCode", script);

        var question = Sprite.Load(Path.Combine(dir, "question.png"))!;
        Assert.True(Pixels.Count(question, 0, 70, 100, 170, c => c.B > 0.9f && c.R < 0.1f && c.G < 0.1f) > 2000, "no blue current cell in the strip");
        Assert.True(Pixels.Count(question, 0, 170, 580, 960, IsWhite) > 1500, "no question or answer text");

        // The same question once its ring shows has appeared over the picture's corner.
        var countdown = Sprite.Load(Path.Combine(dir, "countdown.png"))!;
        Assert.True(Pixels.Count(countdown, 415, 180, 535, 300, IsRingColour) - Pixels.Count(question, 415, 180, 535, 300, IsRingColour) > 300, "no countdown ring");

        var stamp = Sprite.Load(Path.Combine(dir, "stamp.png"))!;
        Assert.True(Pixels.Count(stamp, 10, 170, 440, 285, c => !Near(c, new Color(0.086f, 0.137f, 0.227f))) > 5000, "no stamp and score under the strip");
        Assert.True(Pixels.Count(stamp, 0, 70, 540, 170, c => c.G > 0.5f && c.R < 0.3f) + Pixels.Count(stamp, 0, 70, 540, 170, c => c.R > 0.7f && c.G < 0.3f) > 5000, "no verdict colours in the strip");

        var (history, asked, right) = Saved(dir);
        Assert.Single(history.stats1);
        Assert.Equal(30, asked);
        Assert.Equal(30 - right, history.stats1[0]);
    }

    [Fact]
    public void A_whole_training_test_replays_its_mistakes_and_records_its_statistics()
    {
        string dir = TestFiles.TempFolder();
        var script = new List<string> { "scene QCMEntrainementCode", "wait 60", $"shot {dir}/question.png" };

        // Taps A, B, C, D in turn, each once its feedback is over: a question ends at its first wrong
        // tap or when its right answers are all found, so the test goes on whatever it asks; wrong
        // questions come back, and the corrections of those failed again are passed with Enter.
        for (int i = 0; i < 25; i++)
        {
            script.AddRange(["key A", "wait 28", "key B", "wait 28", "key C", "wait 28", "key D", "wait 28", "key Enter", "wait 4"]);
        }

        script.AddRange(["show Tampon", "wait 60", $"shot {dir}/stamp.png", "quit"]);
        Run(dir, "QCMEntrainementCode", script);

        var question = Sprite.Load(Path.Combine(dir, "question.png"))!;
        Assert.True(Pixels.Count(question, 0, 170, 580, 960, IsWhite) > 1500, "no question or answer text");
        var stamp = Sprite.Load(Path.Combine(dir, "stamp.png"))!;
        Assert.True(Pixels.Count(stamp, 10, 170, 440, 285, c => !Near(c, new Color(0.086f, 0.137f, 0.227f))) > 5000, "no stamp and score under the strip");

        var (history, asked, right) = Saved(dir);
        Assert.Empty(history.stats1);
        Assert.Equal([12 - right], history.stats2);
        Assert.Equal(12, asked);
    }

    private static void Run(string dir, string scene, List<string> script)
    {
        string scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllLines(scriptFile, script);
        var (exitCode, errors) = AppProcess.Run("--data", Path.Combine(dir, "data"), "--size", $"{Width}x{Height}", "--scene", scene, "--family", "r489", "--script", scriptFile);
        Assert.True(exitCode == 0, "the steps did not go through: " + errors);
    }

    /// <summary>The save record's histories, and the statistics of the question database: questions asked and answered right.</summary>
    private static (UserPersistentData History, int Asked, int Right) Saved(string dir)
    {
        PlatformPaths.Configure(Path.Combine(dir, "data"));
        PersistentDataManager.Forget();
        SpecificData.Init();
        var record = PersistentDataManager.LocalCopyOfData;
        var sums = new SqliteDatabase(SpecificData.baseQuestions).ExecuteQuery("SELECT SUM(pose) AS pose, SUM(bon) AS bon, MAX(pose) AS most FROM stats")!;
        Assert.Equal(1, Convert.ToInt32(sums[0]["most"], CultureInfo.InvariantCulture));
        return (record, Convert.ToInt32(sums[0]["pose"], CultureInfo.InvariantCulture), Convert.ToInt32(sums[0]["bon"], CultureInfo.InvariantCulture));
    }

    private static bool IsWhite(Color c) => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f;

    // The ring runs from green through orange to red; the background is dark blue.
    private static bool IsRingColour(Color c) => c.B < 0.3f && (c.R > 0.5f || c.G > 0.45f);

    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 0.05f && Math.Abs(a.G - b.G) < 0.05f && Math.Abs(a.B - b.B) < 0.05f;
}
