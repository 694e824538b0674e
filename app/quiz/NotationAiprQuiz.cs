using System.Globalization;
using App.Data;
using App.Db;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Quiz;

/// <summary>
/// The AIPR test as the exam centres mark it, on top of the exam screen: the «Je ne sais pas»
/// control and its key, the marking of the finished test (points, maximum, pass mark, missed
/// priority questions) shown in place of the count of right answers, and its own history.
/// </summary>
public sealed class NotationAiprQuiz : SceneComponent
{
    /// <summary>The key of «Je ne sais pas», by the character the layout types (shown on the control).</summary>
    public const Key KeyJeNeSaisPas = Key.J;

    /// <summary>The colour of a «Je ne sais pas» in the results strip: neither right nor wrong.</summary>
    public static readonly Color DontKnowColor = new(0.45f, 0.5f, 0.6f);

    public QCM? refQCM;

    public Resultats? refResultats;

    public SceneObject? refBtnJeNeSaisPas;

    /// <summary>The line under the results strip naming the priority questions missed.</summary>
    public SceneObject? refPanelPrioritaires;

    private IReadOnlySet<int> prioritaires = new HashSet<int>();

    private AiprResult? shown;

    /// <summary>The marking of this scene's test, or none when the scene is no officially marked test.</summary>
    public static NotationAiprQuiz? In(SceneObject anyObject) => anyObject.Scene?.FindComponent<NotationAiprQuiz>(includeInactive: true);

    /// <summary>Marks the test as it stands.</summary>
    public AiprResult Score()
    {
        var table = MutualData.currentDataTable ?? throw new InvalidOperationException("The quiz has no question table.");
        return NotationAipr.Score(table, MutualData.lastAskedQuestion, prioritaires);
    }

    /// <summary>«Je ne sais pas»: the shown question is validated with no answer, and counts no points.</summary>
    public void JeNeSaisPas()
    {
        if (refQCM == null || MutualData.onResultat || MutualData.currentDataTable is not { } table || !(refBtnJeNeSaisPas?.ActiveInHierarchy ?? false))
        {
            return;
        }

        // Nothing ticked may count: the answer given is «Je ne sais pas», not what was ticked before.
        foreach (var toggle in refQCM.refPanelCheckBoxes?.GetComponentsInChildren<Toggle>(true) ?? [])
        {
            toggle.IsOn = false;
        }

        table[MutualData.currentRowIndexQCM][NotationAipr.ColumnJeNeSaisPas] = true;
        refQCM.FnNextQuestion();
    }

    /// <summary>Adds the finished test to this mode's own history, apart from the exams and training tests.</summary>
    public void AddToHistory()
    {
        var result = Score();
        var history = PersistentDataManager.LocalCopyOfData.stats4;
        history.Add(result.Maximum > 0 ? (int)Math.Floor(100.0 * result.Points / result.Maximum) : 0);
        while (history.Count > SpecificData.maxStatsGraph)
        {
            history.RemoveAt(0);
        }
    }

    /// <summary>
    /// The line put before the explanation of a question reviewed: that «Je ne sais pas» was
    /// given, and that the question is a priority one (the test itself does not say which are).
    /// </summary>
    public string ReviewNote(DataRow row)
    {
        var parts = new List<string>();
        if (NotationAipr.AnswerOf(row) == AiprAnswer.JeNeSaisPas)
        {
            parts.Add(Localisation.Get("aipr_revue_je_ne_sais_pas"));
        }

        if (prioritaires.Contains(Convert.ToInt32(row["ID"], CultureInfo.InvariantCulture)))
        {
            parts.Add(string.Format(CultureInfo.InvariantCulture, Localisation.Get("aipr_revue_prioritaire"), -SpecificData.aiprPointsFauxPrioritaire));
        }

        return parts.Count == 0 ? "" : "<b>" + string.Join(" ", parts) + "</b>\n";
    }

    /// <summary>The stamp's label: «38 points sur 60 — reçu à partir de 36».</summary>
    public static string ScoreText(AiprResult result) =>
        string.Format(CultureInfo.InvariantCulture, Localisation.Get("aipr_score"), result.Points.ToString(CultureInfo.InvariantCulture).Replace('-', '\u2212'), result.Maximum, result.PassMark);

    /// <summary>The line naming the missed priority questions by their place in the test, or saying none was missed.</summary>
    public static string PrioritairesText(AiprResult result, DataTable table)
    {
        if (result.MissedPriority.Count == 0)
        {
            return Localisation.Get("aipr_aucune_prioritaire_manquee");
        }

        var places = result.MissedPriority
            .Select(id => table.Rows.FindIndex(r => Convert.ToInt32(r["ID"], CultureInfo.InvariantCulture) == id) + 1)
            .Order()
            .Select(n => n.ToString(CultureInfo.InvariantCulture));
        return string.Format(CultureInfo.InvariantCulture, Localisation.Get("aipr_prioritaires_manquees"), string.Join(", ", places));
    }

    protected override void Start() => prioritaires = SQLConnector.QuestionsPrioritaires();

    protected override void Update()
    {
        refBtnJeNeSaisPas?.SetActive(!MutualData.onResultat && (refQCM?.refBtnValider?.ActiveSelf ?? false));
        if (Game!.Input.GetKeyDown(KeyJeNeSaisPas) && AlertDialog.OpenDialogs(Game).Count == 0 && !(refQCM?.refPanelBloqueur?.ActiveInHierarchy ?? false))
        {
            JeNeSaisPas();
        }
    }

    // After the results' replay has written the count of right answers: the test is judged by its points instead.
    protected override void LateUpdate()
    {
        var stamp = refResultats?.refTampon;
        if (shown != null || !MutualData.onResultat || stamp is not { ActiveSelf: true } || refResultats!.currentlyAnimatingEnd || MutualData.currentDataTable is not { } table)
        {
            return;
        }

        shown = Score();
        bool everyRowAsked = table.Rows.Count == MutualData.lastAskedQuestion + 1;
        if (stamp.GetComponentInChildren<TextLabel>(true) is { } label && everyRowAsked)
        {
            label.Text = ScoreText(shown);
        }

        if (everyRowAsked)
        {
            string face = SpecificData.appName + "/images/";
            SetPicture(stamp, Commun.GetSpriteFromPath("images/", shown.Passed ? "recu.png" : "recale.png", true, false));
            SetPicture(refResultats.refImageSmiley, Commun.GetSpriteFromPath(face, shown.Passed ? "good.png" : "bad.png", true, false));
        }

        if (refPanelPrioritaires?.GetComponentInChildren<TextLabel>(true) is { } line)
        {
            line.Text = PrioritairesText(shown, table);
            refPanelPrioritaires.SetActive(true);
        }
    }

    private static void SetPicture(SceneObject? holder, Sprite? sprite)
    {
        if (holder?.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }
    }
}
