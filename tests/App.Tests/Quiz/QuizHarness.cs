using System.Collections;
using System.Globalization;
using App.Data;
using App.Db;
using App.Quiz;
using App.Screens;
using App.Tests.Db;
using Engine.Headless;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Tests.Quiz;

/// <summary>A quiz scene over a small question table, driven by taps and keys over stepped frames.</summary>
internal sealed class QuizHarness : IDisposable
{
    private readonly TestFolder folder = new();

    /// <param name="data">The data folder, when it must be another one than the test's own (a small disk).</param>
    public QuizHarness(string? data = null)
    {
        PlatformPaths.Configure(data ?? folder.Data, AppContext.BaseDirectory);

        // Narration requests go to a closed local port: they fail at once, without any network.
        AppSettings.Use(null, null, new Hashtable { [AppSettings.EnvironmentName("narrationServerUrl")] = "http://127.0.0.1:9" });
        QuestionBank.Create();
        MutualData.onResultat = false;
        App.Narration.T2S.instance = null;
        MutualData.indexResultat = 0;
        // A user who has chosen his family (else the save record sends him to the choice screen).
        PersistentDataManager.LocalCopyOfData.differentsPermis.Add("r489");
        var scenes = SceneCatalog.Create();
        foreach (int layout in new[] { 0, 1, 2, 3 })
        {
            scenes.Register("QCMLayout" + layout, scene => QuizScreen.Build(scene, layout, MutualData.QCMTimer));
        }

        Host = new HeadlessHost(scenes);
    }

    public HeadlessHost Host { get; }

    public QCM Quiz => Host.FindComponent<QCM>();

    public Resultats Results => Host.FindComponent<Resultats>();

    public static DataTable Table => MutualData.currentDataTable!;

    /// <summary>A question row: answers "A".."D" (null = absent), the right letters, and optional columns.</summary>
    public static string?[] Row(int id, string rights, int answers = 4, string quest2 = "", string img = "0", string explic = "Parce que.") =>
    [
        Text(id), "Question " + Text(id), quest2, "Réponse A" + Text(id), "Réponse B" + Text(id),
        answers > 2 ? "Réponse C" + Text(id) : "", answers > 3 ? "Réponse D" + Text(id) : "",
        rights.Contains('A') ? "1" : "0", rights.Contains('B') ? "1" : "0", rights.Contains('C') ? "1" : "0", rights.Contains('D') ? "1" : "0",
        img, "1", explic, "1", "0", "0", "0", "0", "0", "0",
    ];

    /// <summary>Stores the rows, makes them the question table in this order and opens the scene.</summary>
    public void Open(bool exam, params string?[][] rows) => OpenScene(exam ? QuizScreen.ExamName : QuizScreen.TrainingName, exam, rows);

    /// <summary>Opens a quiz scene of any layout in either mode (the app pairs layout 2 with the exam and 3 with training).</summary>
    public void OpenLayout(int layout, bool exam, params string?[][] rows) => OpenScene("QCMLayout" + layout, exam, rows);

    /// <summary>Stores the rows, makes them the question table in this order and opens the named scene.</summary>
    public void OpenScene(string scene, bool exam, string?[][] rows)
    {
        QuestionBank.Add(rows.Select(r => r.Select(v => v ?? "").ToArray()));
        LoadTable(rows.Select(r => r[0]!).ToArray());
        MutualData.QCMTimer = exam;
        Host.Start(scene);
        Host.RunFrames(2);
    }

    /// <summary>Opens <paramref name="count"/> questions whose right answer is A.</summary>
    public void OpenSimple(bool exam, int count) =>
        Open(exam, [.. Enumerable.Range(1, count).Select(i => Row(i, "A"))]);

    public static void LoadTable(string[] ids)
    {
        SQLConnector.FnLaunchQCMStringSelectQueryForMutualDataTable(
            SpecificData.baseQuestions,
            "SELECT DISTINCT * FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.[ID]=stats.[ID] WHERE questions_tab_bdd.ID IN (" + string.Join(",", ids) + ");");
        var byId = Table.Rows.ToDictionary(r => Convert.ToString(r["ID"], CultureInfo.InvariantCulture)!);
        var ordered = ids.Select(id => byId[id]).ToList();
        Table.Rows.Clear();
        Table.Rows.AddRange(ordered);
    }

    public SceneObject Slot(char letter) => Host.Find("Slot" + letter);

    public bool Ticked(char letter) => Host.Find("Toggle" + letter).GetComponent<Toggle>()!.IsOn;

    /// <summary>Taps the answer slot of the letter, as a reader would after the question showed, and lets its feedback finish.</summary>
    public void Tap(char letter)
    {
        Host.RunFor(App.Quiz.QCM.EchoClickSeconds);
        Host.Tap(Slot(letter));
        Host.RunUntil(() => !Host.Find("PanelBloqueur").ActiveSelf, "the feedback to end", 120);
    }

    /// <summary>Taps «Valider», as a reader would after the question showed.</summary>
    public void Validate()
    {
        Host.RunFor(App.Quiz.QCM.EchoClickSeconds);
        Host.Tap(Host.Find("BtnValider"));
    }

    public void Answer(string letters)
    {
        foreach (char l in letters)
        {
            Host.Press(Key.A + (l - 'A'));
        }

        Host.Press(Key.Enter);
    }

    public string Shown => Host.Find("TestID").GetComponent<TextLabel>()!.Text;

    public Color CellColor(int index) => Results.Cell(index)!.Color;

    public void RunUntilReplayEnds()
    {
        Host.RunUntil(() => MutualData.onResultat && !Results.currentlyAnimatingEnd, "the end replay", 60 * 60);
        Host.RunFrames(40);
    }

    public static (int Pose, int Bon)? Stats(int id) => QuestionBank.Stats(QuestionBank.QuestionsFile, id);

    public void Dispose()
    {
        MutualData.currentDataTable = null;
        folder.Dispose();
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
