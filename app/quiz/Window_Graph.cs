using System.Globalization;
using System.Numerics;
using App.Data;
using App.Db;
using App.Navigation;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Quiz;

/// <summary>
/// One score-history graph (errors per finished test, oldest first): a point per test, fewer
/// errors higher, coloured by the pass marks, joined by lines. Built once when it starts.
/// </summary>
#pragma warning disable CA1707 // The design's name.
public sealed class Window_Graph : SceneComponent
#pragma warning restore CA1707
{
    /// <summary>Picture of a data point.</summary>
    public Sprite? circle { get; set; }

    /// <summary>Makes a data point under the given parent: a picture with a text label below it.</summary>
    public Func<SceneObject, SceneObject>? prefabCircle { get; set; }

    /// <summary>Makes a connecting line (a picture) under the given parent.</summary>
    public Func<SceneObject, SceneObject>? prefabDotConnection { get; set; }

    /// <summary>True: the training history; false: the exam history.</summary>
    public bool entrainement { get; set; }

    /// <summary>The child named "graphContainer", found at start.</summary>
    public SceneObject? graphContainer { get; private set; }

    /// <summary>The label that says what the vertical axis counts and over how many questions.</summary>
    public TextLabel? refAxe { get; set; }

    /// <summary>The labels of the scale's ends: 0 faults at the top guide, every question missed at the bottom one.</summary>
    public TextLabel? refGraduationHaut { get; set; }

    public TextLabel? refGraduationBas { get; set; }

    // The history drawn, and the number of questions at the bottom of the scale.
    private List<int> values = [];
    private int scale = 1;

    /// <summary>
    /// Where entry <paramref name="i"/> of <paramref name="count"/>, of <paramref name="errors"/>
    /// faults in a test of <paramref name="questions"/>, sits in a graph of width
    /// <paramref name="w"/> and height <paramref name="h"/>: evenly spread across, on a fixed
    /// scale from no fault at 0.95 h to every question missed at 0.05 h.
    /// </summary>
    /// <remarks>A scale from the user's own best to worst put a 27-fault exam at the top beside "moins de fautes".</remarks>
    public static Vector2 PointPosition(int errors, int i, int count, int questions, float w, float h)
    {
        int n = Math.Max(questions, 1);
        float step = w / (count + 1);
        return new Vector2(step + (step * i), (0.05f * h) + (0.9f * h * (n - Math.Clamp(errors, 0, n)) / n));
    }

    /// <summary>
    /// The number of questions of the test the graph stands for: a training test's, or the exam
    /// of the active family (30 for a CACES family, 20 for an AIPR one); an entry saved without
    /// its own count is judged against it.
    /// </summary>
    public static int TestLength(bool entrainement)
    {
        if (entrainement)
        {
            return SpecificData.nbQuestionsQCMEntrainement;
        }

        SpecificData.FnFrequenceCategoriesQCMCACES();
        int exam = SpecificData.frequenceCategoriesQCM?.Sum() ?? 0;
        return exam > 0 ? exam : SpecificData.nbQuestionsQCMExamen;
    }

    /// <summary>Red above n ÷ <c>intTestRate</c> errors, orange above n ÷ <c>intTestPassable</c>, else green (integer divisions).</summary>
    public static Color PointColor(int errors, int questions)
    {
        if (errors > questions / SpecificData.intTestRate)
        {
            return MutualData.red;
        }

        return errors > questions / SpecificData.intTestPassable ? MutualData.orange : MutualData.green;
    }

    /// <summary>Direction in degrees of <paramref name="dir"/>, 0 ≤ angle &lt; 360 (0 for a null vector).</summary>
    public static float GetAngleFromVectorFloat(Vector2 dir)
    {
        dir = Normalised(dir);
        float n = MathF.Atan2(dir.Y, dir.X) * 57.29578f;
        if (n < 0)
        {
            n += 360;
        }

        return n;
    }

    /// <summary>Starts an exam of the active family's questions most often missed, or explains that there is none.</summary>
    public void FnLaunchBadQCMWithTimer()
    {
        string query = "SELECT DISTINCT * FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.[ID]=stats.[ID] WHERE (stats.[pose]-stats.bon)>0 AND cat>0"
            + SQLConnector.CoursPermisSQL()
            + "ORDER BY (stats.[pose]-stats.bon) desc LIMIT "
            + SpecificData.nbQuestionsQCMExamen.ToString(CultureInfo.InvariantCulture) + ";";
        SQLConnector.FnLaunchQCMStringSelectQueryForMutualDataTable(SpecificData.baseQuestions, query);
        MutualData.QCMTimer = true;
        if (MutualData.currentDataTable is { Rows.Count: > 0 })
        {
            CustomSceneManager.FnLoadScene("QCMCode", 0, LoadSceneMode.Single);
        }
        else
        {
            Commun.MessageBox(Localisation.Get("stats_pas_peine"), Localisation.Get("stats_pas_fautes"), Localisation.Get("other_ok"), null);
        }
    }

    /// <summary>
    /// The number of questions of each entry of a history: the count saved with it, or, for an
    /// entry saved before counts were kept, the test the graph stands for (as it was judged then).
    /// </summary>
    public static List<int> EntryLengths(bool entrainement)
    {
        var record = PersistentDataManager.LocalCopyOfData;
        var values = entrainement ? record.stats2 : record.stats1;
        int fallback = TestLength(entrainement);
        var lengths = new List<int>(values.Count);
        for (int i = 0; i < values.Count; i++)
        {
            int n = record.QuestionsOf(!entrainement, i);
            lengths.Add(n > 0 ? n : fallback);
        }

        return lengths;
    }

    protected override void Start()
    {
        graphContainer = Object.FindChild("graphContainer")
            ?? throw new InvalidOperationException($"'{Object.Path}' has no child named graphContainer.");
        var record = PersistentDataManager.LocalCopyOfData;
        values = [.. entrainement ? record.stats2 : record.stats1];
        if (values.Count == 0)
        {
            var message = graphContainer.GetChild(0).GetChild(0);
            var label = message.GetComponent<TextLabel>();
            if (label != null)
            {
                label.Text = Localisation.Get("stats_pas_data");
            }

            message.SetActive(true);

            // With no point, the guides and their captions would only cross the message.
            foreach (string part in new[] { "Guides", "LegendeHaut", "LegendeHautFleche", "LegendeBas", "LegendeBasFleche" })
            {
                Object.FindChild(part)?.SetActive(false);
            }

            return;
        }

        // Each entry is judged against its own test; the scale reaches the longest one.
        var lengths = EntryLengths(entrainement);
        scale = lengths.Max();
        int shortest = lengths.Min();
        SetText(refAxe, shortest == scale
            ? string.Format(CultureInfo.InvariantCulture, Localisation.Get("stats_axe_fautes"), scale)
            : string.Format(CultureInfo.InvariantCulture, Localisation.Get("stats_axe_fautes_tailles"), shortest, scale));
        SetText(refGraduationHaut, "0");
        SetText(refGraduationBas, scale.ToString(CultureInfo.InvariantCulture));
        var lines = graphContainer.GetChild(1);
        var points = graphContainer.GetChild(2);
        for (int i = 0; i < values.Count; i++)
        {
            CreateCircle(points, values[i], PointColor(values[i], lengths[i]));
            if (i > 0)
            {
                Make(prefabDotConnection, lines, nameof(prefabDotConnection));
            }
        }

        Place();
    }

    /// <summary>The window changed size: the points follow the graph's new width and height.</summary>
    protected override void OnRectSizeChanged()
    {
        if (graphContainer != null && values.Count > 0)
        {
            Place();
        }
    }

    private void Place()
    {
        float h = graphContainer!.Rect.Height;
        float w = Root(Object).Rect.Width;
        var lines = graphContainer.GetChild(1);
        var points = graphContainer.GetChild(2);
        Vector2? previous = null;
        for (int i = 0; i < values.Count && i < points.Children.Count; i++)
        {
            var position = PointPosition(values[i], i, values.Count, scale, w, h);
            points.GetChild(i).Rect.AnchoredPosition = position;
            if (previous is { } a && i - 1 < lines.Children.Count)
            {
                PlaceDotConnection(lines.GetChild(i - 1), a, position);
            }

            previous = position;
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private void CreateCircle(SceneObject parent, int value, Color color)
    {
        var point = Make(prefabCircle, parent, nameof(prefabCircle));
        var image = point.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = circle;
            image.Color = color;
        }

        var label = point.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (label != null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }

        point.Rect.AnchorMin = Vector2.Zero;
        point.Rect.AnchorMax = Vector2.Zero;
        point.Rect.SizeDelta = new Vector2(22, 22);
    }

    private static void PlaceDotConnection(SceneObject line, Vector2 a, Vector2 b)
    {
        float d = Vector2.Distance(a, b);
        var dir = Normalised(b - a);
        line.Rect.AnchorMin = Vector2.Zero;
        line.Rect.AnchorMax = Vector2.Zero;
        line.Rect.SizeDelta = new Vector2(d, 3);
        line.Rect.AnchoredPosition = a + (dir * d * 0.5f);
        line.Rect.Rotation = GetAngleFromVectorFloat(dir);
    }

    private SceneObject Make(Func<SceneObject, SceneObject>? template, SceneObject parent, string name) =>
        (template ?? throw new InvalidOperationException($"{nameof(Window_Graph)} on '{Object.Path}' has no {name}."))(parent);

    private static Vector2 Normalised(Vector2 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector2.Zero;
    }

    private static SceneObject Root(SceneObject o)
    {
        while (o.Parent != null)
        {
            o = o.Parent;
        }

        return o;
    }
}
