/*
 * Measures what the exam screen adds to a frame by running two unthrottled windows in turn, one
 * with an empty scene and one with the screen, and comparing their median engine times. The screen
 * reads its questions from static MutualData fields, so the scene builder fills them before
 * building it. A small Fader component then keeps a colour fade going, so that the frames include
 * animation work.
 */
using System.Globalization;
using App.Data;
using App.Db;
using App.Quiz;
using App.Screens;
using Engine.Scenes;

namespace Benchmarks;

/// <summary>
/// Engine CPU time of a frame of the exam screen with a 30-cell strip while an answer fade
/// runs (one cell's colour fade restarted every half second), beside an empty frame. Needs a
/// display (use xvfb-run).
/// </summary>
public sealed class QuizBenchmark : IBenchmark
{
    private const int Questions = 30;

    public string Name => "quiz";

    public string Description => "engine CPU time per frame of the exam screen (30-cell strip, an answer fade running) vs an empty frame (goal: under 2 ms more; needs a display)";

    public void Run(string[] args)
    {
        using var folder = Measure.TempFolder();
        Engine.Platform.PlatformPaths.Configure(folder.Path);
        SpecificData.Init();
        PersistentDataManager.LocalCopyOfData.differentsPermis.Add("r489");
        var (empty, _) = Measure.WindowFrames(_ => { });
        // The table and the flags must be set before BuildExam is called. The flush time that
        // WindowFrames also returns is discarded, as only the engine's share is judged.
        var (quiz, _) = Measure.WindowFrames(scene =>
        {
            MutualData.currentDataTable = Table();
            MutualData.QCMTimer = true;
            MutualData.onResultat = false;
            QuizScreen.BuildExam(scene);
            scene.CreateObject("Fader").AddComponent<Fader>();
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine CPU per frame, median: empty {empty * 1000:F3} ms, exam screen {quiz * 1000:F3} ms"));
        // Medians are in seconds, hence the factor of 1000: 0.0012 against 0.0004 gives a
        // difference of 0.800 ms, OK, and a ratio of 3.0.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"difference {(quiz - empty) * 1000:F3} ms (goal < 2 ms) {((quiz - empty) * 1000 < 2 ? "OK" : "MISSED")}, ratio {quiz / empty:F1}"));
    }

    /// <summary>
    /// Each row lists its 13 values in the order of the columns added above it. Both repA and repC
    /// are 1, so each question has two right answers, and quest2 is null.
    /// </summary>
    private static DataTable Table()
    {
        var table = new DataTable();
        table.Columns.AddRange(["ID", "quest1", "quest2", "A", "B", "C", "D", "repA", "repB", "repC", "repD", "img", "explic"]);
        for (int i = 0; i < Questions; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            table.AddRow([i + 1, Commun.Rot39("Question " + n + " : que vérifiez-vous avant la prise de poste du chariot ?"), null,
                Commun.Rot39("Les fourches et le tablier"), Commun.Rot39("Rien"), Commun.Rot39("Le niveau d’huile et les freins"), Commun.Rot39("La couleur du siège"),
                1, 0, 1, 0, 0, Commun.Rot39("Parce que.")]);
        }

        return table;
    }

    private sealed class Fader : SceneComponent
    {
        /// <summary>
        /// The first fade starts after 0.2 s and the next ones every 0.5 s, which is also the
        /// length of a fade, so one begins as the previous ends.
        /// </summary>
        protected override void Start() => InvokeRepeating(nameof(Fade), 0.2f, 0.5f);

        private void Fade()
        {
            // The lookup is made at each call, and a scene without a Resultats component is simply
            // left alone.
            var results = Object.Scene!.FindComponent<Resultats>();
            results?.FadeCell(1, MutualData.green, 0.5f);
        }
    }
}
