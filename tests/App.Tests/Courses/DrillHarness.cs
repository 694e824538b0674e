using System.Globalization;
using System.Numerics;
using App.Courses;
using App.Data;
using App.Db;
using App.Screens;
using App.Tests.Db;
using App.Tests.Navigation;
using Engine.Headless;
using Engine.Scenes;
using Engine.Ui;

namespace App.Tests.Courses;

/// <summary>
/// The real "Deroulant" scene over a small course database written through the content
/// import, driven by taps and keys over stepped frames; "Menu" is the real menu.
/// </summary>
internal sealed class DrillHarness : IDisposable
{
    private readonly TestFolder folder = new();
    private readonly List<string[]> rows = [];
    private int nextId = 1;

    public DrillHarness()
    {
        MenuScene.Prepare(folder);
        QuestionBank.Create();
        PersistentDataManager.LocalCopyOfData.differentsPermis = ["r489"];
        SQLConnector.CheckChoixPermisSQL();
        Host = new HeadlessHost(SceneCatalog.Create());
    }

    public HeadlessHost Host { get; }

    public Deroulant Drill => Host.FindComponent<Deroulant>();

    public string Button => Drill.refTextButton!.Text;

    public string BigHeading => Drill.refTextBigTitle!.Text;

    public string SmallHeading => Drill.refTextSmallTitle!.Text;

    /// <summary>The button takes a touch: no fade or slide is running.</summary>
    public bool Ready => Drill.Button!.OnClick.Count > 0;

    /// <summary>The texts of the answer view, in layout order.</summary>
    public List<string> AnswerTexts => [.. Drill.refScrollContent!.GetComponentsInChildren<TextLabel>().Select(l => l.Text)];

    /// <summary>Width of the answer's first text element (laid out in pixels of the screen width it was laid out for).</summary>
    public float AnswerTextWidth => Drill.refScrollContent!.GetComponentsInChildren<TextLabel>()[0].Object.Rect.Width;

    public float AnswerAlpha => Drill.refScrollContent!.GetComponent<TransparencyGroup>()!.Alpha;

    public string? ActiveScene => Host.Game.ActiveScene?.Name;

    /// <summary>Adds a question-and-answer row (texteatrou 2) of the r489 family.</summary>
    public void Row(int cat, int sousCat, string text, bool title = false, int texteatrou = 2, string family = "r489", int top = 2)
    {
        string id = (nextId++).ToString(CultureInfo.InvariantCulture);
        rows.Add(
        [
            id, Text(cat), id, "", "", text, "", "100", "", "1.2", "#FFFFFF", "#00000000", "left", Text(top), Text(sousCat), "0", title ? "title" : "", Text(texteatrou),
            .. Permis.All.Select(p => p == family ? "1" : "0"),
        ]);
    }

    /// <summary>A question: its title row, then one answer row per text, each <paramref name="top"/> % of the width below the one before.</summary>
    public void Question(int cat, int sousCat, string question, string[] answer, int top = 2)
    {
        Row(cat, sousCat, question, title: true);
        foreach (string a in answer)
        {
            Row(cat, sousCat, a, top: top);
        }
    }

    public void Question(int cat, int sousCat, string question, params string[] answer) => Question(cat, sousCat, question, answer, 2);

    /// <summary>A sheet of <paramref name="count"/> questions: the sheet title and the first question as headings, then "Réponse k" answers.</summary>
    public void Sheet(int cat, int count)
    {
        Row(cat, 1, SheetTitle(cat), title: true);
        for (int k = 1; k <= count; k++)
        {
            Question(cat, k, QuestionText(cat, k), AnswerText(cat, k));
        }
    }

    public static string SheetTitle(int cat) => $"<style=\"h1\">Fiche {cat}</style>";

    public static string QuestionText(int cat, int k) => $"<style=\"h2\">Question {k} de la fiche {cat} ?</style>";

    public static string AnswerText(int cat, int k) => $"Réponse {k} de la fiche {cat}.";

    /// <summary>Stores the rows and opens the drill in <paramref name="mode"/> on <paramref name="sheet"/>.</summary>
    public void Open(int mode, int sheet = 0)
    {
        if (rows.Count > 0)
        {
            SQLConnector.FnUpdateData(QuestionBank.Elements(rows), "cours");
            rows.Clear();
        }

        MutualData.ModeDeJeu = mode;
        MutualData.indexSelectedCours = sheet;
        Host.Start(DeroulantScreen.Name);
        Host.RunFrames(2);
    }

    /// <summary>Presses the action button (a tap, or a key) and lets the fade or slide end.</summary>
    public void Press(Engine.Input.Key? key = null)
    {
        if (key is { } k)
        {
            Host.Press(k);
        }
        else
        {
            Host.Tap(Drill.Button!.Object);
        }

        if (ActiveScene == DeroulantScreen.Name)
        {
            Host.RunUntil(() => ActiveScene != DeroulantScreen.Name || Ready, "the button to take a touch again", 120);
        }
    }

    /// <summary>The answer content's top and centre and the answer view's, in screen pixels (y up).</summary>
    public (float ContentTop, float ContentCentre, float ViewTop, float ViewCentre) AnswerPlace()
    {
        Host.RunFrames(1);
        var content = Drill.refScrollContent!.Rect.WorldBounds();
        var view = Drill.refViewport!.Parent!.Rect.WorldBounds();
        return (content.Max.Y, (content.Min.Y + content.Max.Y) / 2, view.Max.Y, (view.Min.Y + view.Max.Y) / 2);
    }

    public Vector2 QuestionPanelPosition => Drill.refPanelEcran1!.Rect.AnchoredPosition;

    public void Dispose()
    {
        MutualData.currentDataTable = null;
        MutualData.orientationRatio = 1;
        folder.Dispose();
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
