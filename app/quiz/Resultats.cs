using System.Collections;
using System.Globalization;
using System.Numerics;
using App.Data;
using App.Db;
using App.Navigation;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Ui;
using Engine.Ui.Animation;
using Engine.Ui.Tweens;

namespace App.Quiz;

/// <summary>
/// The progression strip of the quiz scene (one numbered cell per question), the end replay
/// that colours every cell by verdict and stamps pass or fail, and the review by cell.
/// </summary>
public sealed class Resultats : SceneComponent
{
    public const string CellPrefix = "UIButtonInstance";
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);

    public SceneObject? refQCM;
    public SceneObject? refResultats;
    public SceneObject? refImageSmiley;
    public SceneObject? refTextPhrase;
    public SceneObject? refTextScore;
    public SceneObject? refContent;
    public SceneObject? refTampon;
    public Animator? StampAnim;
    public bool currentlyAnimatingEnd;
    public float colonne;
    public float ligne;
    public float tailleBouton = 0.2f;

    /// <summary>The strip's scroll view: fixed during the test, elastic after the end replay.</summary>
    public ScrollView? refScrollView;

    /// <summary>The results panel (strip and stamp): refuses taps until the end replay has finished.</summary>
    public TransparencyGroup? refPanelGroup;

    /// <summary>What the user may do once the end replay is over: redo his mistakes, go back to the menu.</summary>
    public SceneObject? refActionsFin;

    /// <summary>«Refaire mes erreurs», shown only when the test has missed questions.</summary>
    public SceneObject? refBtnRefaireErreurs;

    private readonly Dictionary<int, TaskHandle> fades = [];
    private float stripStart;

    private QCM Quiz => refQCM?.GetComponent<QCM>() ?? throw new InvalidOperationException("The results need the quiz screen.");

    private static float ScreenHeight => Game.Current?.ScreenHeight ?? 0;

    public Image? Cell(int index) => refContent != null && index >= 0 && index < refContent.Children.Count
        ? refContent.Children[index].GetComponent<Image>()
        : null;

    public SceneObject? CellNumber(int index) => Cell(index)?.Object.Children.FirstOrDefault();

    public void InitiateProgressionMode2()
    {
        var table = MutualData.currentDataTable;
        if (refContent == null || table == null)
        {
            return;
        }

        stripStart = refContent.Rect.AnchoredPosition.X;
        for (int i = 0; i < table.Rows.Count; i++)
        {
            CreateButton(refContent, 0, 0, i, Grey);
            colonne++;
        }

        if (table.Rows.Count > 0)
        {
            FadeCell(0, Blue, 0.5f);
            Tweens.ScaleTo(CellNumber(0)!, 1.3f, 0.5f, Ease.SmoothStep);
        }

        refContent.Rect.SetWidth(colonne * ScreenHeight * tailleBouton);
    }

    /// <summary>Creates one cell; <paramref name="x"/> and <paramref name="y"/> have no effect.</summary>
    public SceneObject CreateButton(SceneObject canvas_transform, float x, float y, int number, Color bg_color)
    {
        _ = x;
        _ = y;
        float h = ScreenHeight;
        var cell = canvas_transform.CreateChild(CellPrefix + number.ToString(CultureInfo.InvariantCulture));
        cell.Rect.AnchorMin = cell.Rect.AnchorMax = cell.Rect.Pivot = Vector2.Zero;
        cell.Rect.AnchoredPosition = new Vector2(tailleBouton * h * colonne, 0);
        float side = (tailleBouton - 0.01f) * h;
        cell.Rect.SizeDelta = new Vector2(side, side);
        var picture = cell.AddComponent<Image>();
        picture.Color = bg_color;
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = picture;

        var numberObject = cell.CreateChild("Text");
        numberObject.Rect.SizeDelta = new Vector2(side * 0.7f, side * 0.7f);
        numberObject.Rect.AnchoredPosition = Vector2.Zero;
        var label = numberObject.AddComponent<TextLabel>();
        label.Text = (number + 1).ToString(CultureInfo.InvariantCulture);
        label.ReceivesTouches = false;
        label.Alignment = Engine.Text.HorizontalAlignment.Center;
        label.VerticalAlignment = Engine.Text.VerticalAlignment.Middle;
        label.WordWrap = false;
        label.Overflow = Engine.Text.TextOverflow.Overflow;
        label.AutoSize = true;
        label.FontSizeMax = 1000;
        label.Bold = true;
        label.Color = Color.White;
        button.OnClick.Add(() => LoadResultPageWithFade(int.Parse(label.Text, CultureInfo.InvariantCulture)));
        return cell;
    }

    /// <summary>Fades a cell's colour; a newer fade of the same cell replaces the running one.</summary>
    public void FadeCell(int index, Color color, float duration)
    {
        var cell = Cell(index);
        if (cell == null)
        {
            return;
        }

        if (fades.TryGetValue(index, out var running))
        {
            running.Cancel();
        }

        fades[index] = StartTask(Commun.CrossFadeColorFixed_Coroutine(cell, color, 1, duration));
    }

    public IEnumerator FnMovePanelRModel2(string direction, int units, float length)
    {
        int i = MutualData.currentRowIndexQCM;
        var cell = Cell(i);
        if (cell == null)
        {
            yield break;
        }

        if (!MutualData.onResultat)
        {
            FadeCell(i, Blue, length);
            if (MutualData.QCMTimer && i > 0)
            {
                FadeCell(i - 1, Grey, length);
            }
        }

        // Forward, the strip moves once the current cell is right of the middle. Backward (the end
        // replay) the same test would never move it again, and the replay would run off the
        // screen's left edge: it moves back while the cell is left of the middle and the strip
        // is not at its start.
        var game = Game!;
        float x = cell.Object.Rect.WorldPivot.X;
        bool move = direction == "right"
            ? x > game.ScreenWidth / 2
            : x < game.ScreenWidth / 2 && refContent!.Rect.AnchoredPosition.X < stripStart;
        if (move)
        {
            float dx = tailleBouton * game.ScreenHeight * units;
            Tweens.MoveBy(refContent!, new Vector2(direction == "right" ? -dx : dx, 0), length, Ease.SmoothStep);
        }

        if (i > 0 && CellNumber(i - 1) is { } previous)
        {
            Tweens.ScaleTo(previous, 1f, length, Ease.SmoothStep);
        }

        yield return Tweens.ScaleTo(CellNumber(i)!, 1.3f, length, Ease.SmoothStep);
        yield return null;
    }

    public IEnumerator EndAnimationPanelRModel2(int currentRowIndex)
    {
        currentlyAnimatingEnd = true;
        MutualData.currentRowIndexQCM--;
        var table = MutualData.currentDataTable!;
        bool everyRowAsked = table.Rows.Count == MutualData.lastAskedQuestion + 1;
        if (everyRowAsked)
        {
            Quiz.UpdateAndSaveStats();
        }

        var official = NotationAiprQuiz.In(Object);
        Color Verdict(DataRow row) => official != null && NotationAipr.AnswerOf(row) == AiprAnswer.JeNeSaisPas ? NotationAiprQuiz.DontKnowColor
            : !QCM.AsBool(row["ReponseCorrecte"]) ? MutualData.red
            : QCM.AsBool(row["SecondeChance"]) ? MutualData.orange
            : MutualData.green;

        // The question on screen when the test was left is not replayed; its cell must not keep
        // the colour of the current question. Never validated, it is not judged (grey), unless
        // the test reached its last row, which then counts it as an error.
        if (currentRowIndex < table.Rows.Count)
        {
            var left = table[currentRowIndex];
            FadeCell(currentRowIndex, left["ReponseCorrecte"] != null ? Verdict(left) : everyRowAsked ? MutualData.red : Grey, 0.5f);
        }

        for (int n = 0; n < currentRowIndex; n++)
        {
            int r = MutualData.currentRowIndexQCM;
            Quiz.FnShowQuestion(r);
            FadeCell(r, Verdict(table[r]), 0.5f);
            yield return StartTask(FnMovePanelRModel2("left", 1, 0.3f));
            MutualData.currentRowIndexQCM--;
        }

        if (everyRowAsked)
        {
            bool failed = MutualData.compteurReponsesCorrectes < PassMark(table.Rows.Count);
            string face = SpecificData.appName + "/images/";
            SetPicture(refTampon, Commun.GetSpriteFromPath("images/", failed ? "recale.png" : "recu.png", true, false));
            SetPicture(refImageSmiley, Commun.GetSpriteFromPath(face, failed ? "bad.png" : "good.png", true, false));
        }

        if (refTampon != null)
        {
            var label = refTampon.GetComponentInChildren<TextLabel>(true);
            if (label != null)
            {
                label.Text = ScoreText(MutualData.compteurReponsesCorrectes, MutualData.lastAskedQuestion + 1, everyRowAsked);
            }

            refTampon.SetActive(true);
            if (StampAnim != null)
            {
                StampAnim.Enabled = true;
                if (StampAnim.HasState("Stamp"))
                {
                    StampAnim.Play("Stamp");
                }
            }
        }

        refImageSmiley?.SetActive(true);
        if (refPanelGroup != null)
        {
            refPanelGroup.ReceivesTouches = true;
            refPanelGroup.Interactable = true;
        }

        if (refScrollView != null)
        {
            refScrollView.Movement = ScrollMovement.Elastic;
            refScrollView.DragEnabled = true;
        }

        refActionsFin?.SetActive(true);
        refBtnRefaireErreurs?.SetActive(MissedIds().Count > 0);
        currentlyAnimatingEnd = false;
    }

    /// <summary>The IDs of the questions this test scored wrong, in the test's order; a question never validated is not among them.</summary>
    public static List<int> MissedIds()
    {
        var table = MutualData.currentDataTable;
        if (table == null)
        {
            return [];
        }

        return [.. table.Rows.Take(MutualData.lastAskedQuestion + 1)
            .Where(r => r["ReponseCorrecte"] is { } verdict && !QCM.AsBool(verdict))
            .Select(r => QCM.AsInt(r["ID"]))];
    }

    /// <summary>«Refaire mes erreurs»: a training test on exactly the questions this test missed, in the same order.</summary>
    public void FnRefaireErreurs()
    {
        var ids = MissedIds();
        if (ids.Count == 0)
        {
            return;
        }

        string list = string.Join(",", ids.Select(id => id.ToString(CultureInfo.InvariantCulture)));
        SQLConnector.FnLaunchQCMStringSelectQueryForMutualDataTable(
            SpecificData.baseQuestions,
            "SELECT DISTINCT * FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.[ID]=stats.[ID] WHERE questions_tab_bdd.[ID] IN (" + list + ");");
        if (MutualData.currentDataTable is { } table)
        {
            var order = ids.Select((id, i) => (id, i)).ToDictionary(p => p.id, p => p.i);
            var rows = table.Rows.OrderBy(r => order.GetValueOrDefault(QCM.AsInt(r["ID"]), int.MaxValue)).ToList();
            table.Rows.Clear();
            table.Rows.AddRange(rows);
        }

        MutualData.QCMTimer = false;
        MutualData.onResultat = false;
        CustomSceneManager.FnLoadScene(App.Screens.QuizScreen.TrainingName, (float)Clock.TimeSinceSceneLoad, LoadSceneMode.Single);
    }

    public void LoadResultPageWithFade(int index)
    {
        MutualData.indexResultat = index;
        refQCM?.SetActive(true);
        Quiz.ShowResultPageMode2();
    }

    public void ReloadSceneQCMResultat(int index)
    {
        MutualData.indexResultat = index;
        refQCM?.SetActive(true);
        Quiz.Initiate();
        if (refPanelGroup != null)
        {
            refPanelGroup.ReceivesTouches = false;
        }

        Object.SetActive(false);
    }

    public void LeaveResultats() =>
        CustomSceneManager.FnLoadScene("Menu", (float)Clock.TimeSinceSceneLoad, LoadSceneMode.Single);

    /// <summary>Lays the existing cells out again; <paramref name="forReal"/> has no effect.</summary>
    public void Initiate(bool forReal)
    {
        _ = forReal;
        if (refContent == null)
        {
            return;
        }

        float h = ScreenHeight;
        float side = (tailleBouton - 0.01f) * h;
        for (int a = 0; a < refContent.Children.Count; a++)
        {
            var cell = refContent.Children[a];
            cell.Rect.AnchoredPosition = new Vector2(tailleBouton * h * a, 0);
            cell.Rect.SizeDelta = new Vector2(side, side);
            if (cell.Children.Count > 0)
            {
                cell.Children[0].Rect.SizeDelta = new Vector2(side * 0.7f, side * 0.7f);
            }
        }

        refContent.Rect.SetWidth(refContent.Children.Count * h * tailleBouton);

        // The strip keeps its offset in pixels while its cells change size: the question on
        // screen could be left outside it.
        if (refQCM?.GetComponent<QCM>() is { } quiz && Cell(quiz.ShownIndex) is { } shown)
        {
            refScrollView?.ScrollIntoView(shown.Object);
        }
    }

    protected override void Start()
    {
        tailleBouton = 0.095f;
        MutualData.UpdateResolution();
    }

    protected override void Update()
    {
        var quiz = refQCM?.GetComponent<QCM>();
        if (quiz != null && quiz.modelSceneQCM < 2 && CustomInputs.FnCheckBackInputKey())
        {
            LeaveResultats();
        }

        if (MutualData.CheckResolutionChange())
        {
            MutualData.UpdateResolution();
            Initiate(true);
        }
    }

    /// <summary>Right answers a test of <paramref name="questions"/> questions needs to pass: at most questions ÷ <c>intTestRate</c> errors (integer division).</summary>
    public static int PassMark(int questions) => questions - (questions / SpecificData.intTestRate);

    /// <summary>
    /// The stamp's label: the right answers out of the questions asked and, for a test asked to
    /// its end, the pass mark ("24 bonnes réponses sur 30 — reçu à partir de 25"); a test left
    /// early says so instead, as it is neither passed nor failed.
    /// </summary>
    public static string ScoreText(int right, int asked, bool everyRowAsked)
    {
        string answers = string.Format(CultureInfo.InvariantCulture, Localisation.Get(right > 1 ? "resultats_bonnes_reponses" : "resultats_bonne_reponse"), right);
        return everyRowAsked
            ? string.Format(CultureInfo.InvariantCulture, Localisation.Get("resultats_score"), answers, asked, PassMark(asked))
            : string.Format(CultureInfo.InvariantCulture, Localisation.Get("resultats_score_arrete"), answers, asked);
    }

    private static void SetPicture(SceneObject? holder, Sprite? sprite)
    {
        var image = holder?.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }
    }
}
