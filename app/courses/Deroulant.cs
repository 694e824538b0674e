using System.Collections;
using System.Globalization;
using System.Numerics;
using App.Data;
using App.Db;
using App.Navigation;
using App.Quiz;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Courses;

/// <summary>
/// The oral drill ("Deroulant"): a question (one or two headings) waits for "Voir la réponse",
/// its answer fades in, and "Question suivante" slides the answer out to the left while the
/// next question, loaded while the answer was read, slides in from the right. The series ends
/// at the first question without rows; the button then reads "Retour au menu".
/// </summary>
public sealed class Deroulant : SceneComponent
{
    public const string SceneName = "Deroulant";

    public const string TexteVoirReponse = "Voir la réponse";

    public const string TexteQuestionSuivante = "Question suivante";

    public const string TexteRetourMenu = "Retour au menu";

    /// <summary>The question panel, holding the two headings; its transparency group fades them.</summary>
    public SceneObject? refPanelEcran1 { get; set; }

    public TextLabel? refTextBigTitle { get; set; }

    public TextLabel? refTextSmallTitle { get; set; }

    /// <summary>The scroll content that receives the answer; it carries the transparency group of the fade-in.</summary>
    public SceneObject? refScrollContent { get; set; }

    /// <summary>The scroll view's viewport, moved down to centre a short answer.</summary>
    public SceneObject? refViewport { get; set; }

    public Image? refBackgroundImage { get; set; }

    /// <summary>The single action button.</summary>
    public Button? Button { get; set; }

    public TextLabel? refTextButton { get; set; }

    /// <summary>Seconds of each fade and slide.</summary>
    public float fadeTime { get; set; } = 0.35f;

    /// <summary>Questions loaded by <see cref="FnGetCurrentDataForVerif"/> (the first question of a sheet is loaded without it).</summary>
    public int compteur { get; private set; }

    /// <summary>1 while a question is shown, 2 while its answer is.</summary>
    public int currentPanel { get; private set; } = 1;

    public int CurrentScreenWidth { get; private set; }

    /// <summary>Random series: the series base, 1001 or 1003.</summary>
    public int FicheAleatoire { get; private set; }

    /// <summary>Random series: the category chosen for each loaded question, in order.</summary>
    public List<int> arrayChoix { get; } = [];

    /// <summary>A question came back without rows: the series is over.</summary>
    public bool finDeLaTable { get; private set; }

    /// <summary>The first question had no rows: the screen says so and offers only the way back.</summary>
    public bool SansQuestion { get; private set; }

    /// <summary>The answer is fading in: the question panel still shows, the button takes no touch.</summary>
    public bool EnFondu { get; private set; }

    private bool leaving;

    // A database that stops answering is told once per series, not at every question.
    private bool lectureImpossibleSignalee;

    private int currentScreenHeight;

    private TransparencyGroup? ContentGroup => refScrollContent?.GetComponent<TransparencyGroup>();

    private TransparencyGroup? QuestionGroup => refPanelEcran1?.GetComponent<TransparencyGroup>();

    protected override void Start()
    {
        CurrentScreenWidth = Game!.ScreenWidth;
        currentScreenHeight = Game.ScreenHeight;
        MutualData.orientationRatio = 0.9f;
        if (ContentGroup is { } group)
        {
            group.Alpha = 0;
        }

        bool loaded = LoadFirstQuestion();
        SetBackground();
        if (!loaded || MutualData.currentDataTable is not { Rows.Count: > 0 })
        {
            ShowNoQuestion();
            return;
        }

        FnChangeText1();
        FnChangeTextButton(TexteVoirReponse);
        Button?.OnClick.Add(FadeAndRight);
    }

    protected override void Update()
    {
        var game = Game!;
        if (AlertDialog.OpenDialogs(game).Count > 0)
        {
            return;
        }

        if (CustomInputs.FnCheckBackInputKey())
        {
            LeaveDeroulant();
            return;
        }

        var input = game.Input;
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter))
        {
            // One press, one step: a focused button must not take the same key again.
            input.Consume(Key.Space);
            input.Consume(Key.Enter);
            Button?.Click();
        }

        // The page keys, and the arrows the keyboard focus leaves, move a long answer.
        if (currentPanel == 2 && Button is { OnClick.Count: > 0 })
        {
            refViewport?.Parent?.GetComponent<ScrollView>()?.ScrollWithPageKeys(input);
        }
    }

    protected override void OnRectSizeChanged()
    {
        if (!HasStarted || SansQuestion || (MutualData.ModeDeJeu == 5 && arrayChoix.Count == 0))
        {
            return;
        }

        var game = Game!;
        if (game.ScreenWidth == CurrentScreenWidth)
        {
            // Only the height changed (a desktop window can do that): the same layout, centred anew.
            if (game.ScreenHeight != currentScreenHeight)
            {
                currentScreenHeight = game.ScreenHeight;
                CenterAnswer();
            }

            return;
        }

        CurrentScreenWidth = game.ScreenWidth;
        currentScreenHeight = game.ScreenHeight;
        if (currentPanel == 2)
        {
            FnChangeText2(true);
            PlaceQuestionPanel(new Vector2(game.ScreenWidth, 0));
        }
        else if (EnFondu)
        {
            // The answer fading in was laid out for the old width; the current table is still its question.
            FnChangeText2(false);
        }
    }

    /// <summary>Starts the show-answer task.</summary>
    public void FadeAndRight() => StartTask(ShowAnswer());

    /// <summary>At the end of the series, leaves the scene; otherwise starts the next-question task.</summary>
    public void SlideAndRecenter()
    {
        if (finDeLaTable)
        {
            LeaveDeroulant();
            return;
        }

        StartTask(NextQuestion());
    }

    /// <summary>The exit control: gives the course elements back to their pools and opens the menu.</summary>
    public void LeaveDeroulant()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        CoursPoolerGenerator.FreeAll();
        CustomSceneManager.FnLoadScene("Menu", (float)Clock.TimeSinceSceneLoad, LoadSceneMode.Single);
    }

    /// <summary>Loads the next question into the current table and counts it, or marks the end of the series.</summary>
    public void FnGetCurrentDataForVerif()
    {
        GetCustomCompteurData(compteur, false);
        if (MutualData.currentDataTable is not { Rows.Count: > 0 })
        {
            finDeLaTable = true;
        }
        else
        {
            compteur++;
        }
    }

    /// <summary>
    /// Loads one question into the current table. In the random series, <paramref name="compteurChoisi"/>
    /// is the question's index (its category is drawn and recorded) or, when
    /// <paramref name="orientation"/> is true, the category of a question already drawn; otherwise
    /// the question is sub-sheet <paramref name="compteurChoisi"/> + 2 of the chosen sheet.
    /// </summary>
    public void GetCustomCompteurData(int compteurChoisi, bool orientation)
    {
        try
        {
            if (MutualData.ModeDeJeu == 5)
            {
                if (!orientation)
                {
                    compteurChoisi = FicheAleatoire + (compteurChoisi * 100) + Random.Shared.Next(2);
                    arrayChoix.Add(compteurChoisi);
                }

                MutualData.currentDataTable = SQLConnector.FnGetCours(compteurChoisi, 0);
            }
            else
            {
                MutualData.currentDataTable = SQLConnector.FnGetCours(MutualData.indexSelectedCours, compteurChoisi + 2);
            }
        }
        catch (SqliteException error)
        {
            // The series ends where the database stopped answering, and the user is told why
            // instead of finding the way back where the next question should be.
            Log.Error($"The oral drill could not read question {compteurChoisi} of sheet {MutualData.indexSelectedCours}: {error.Message}");
            MutualData.currentDataTable = null;
            if (!lectureImpossibleSignalee)
            {
                lectureImpossibleSignalee = true;
                Notices.Tell(Localisation.Get("deroulant_titre"), Localisation.Get("deroulant_erreur_lecture"));
            }
        }
    }

    /// <summary>
    /// The headings from the current table: the first question of a sheet fills the big heading
    /// with row 0 and the small one with row 1; any other question fills the small heading with
    /// row 0 and leaves the big heading as it was.
    /// </summary>
    public void FnChangeText1()
    {
        if (MutualData.currentDataTable is not { Rows.Count: > 0 } table)
        {
            return;
        }

        if (MutualData.ModeDeJeu != 5 && Convert.ToString(table[0]["sous_cat"], CultureInfo.InvariantCulture) == "1")
        {
            SetText(refTextBigTitle, Heading(table, 0, "\"h1\"", "\"h1d\""));
            // A first question of a single row has no second heading: the small one stays empty.
            SetText(refTextSmallTitle, table.Rows.Count > 1 ? Heading(table, 1, "\"h2\"", "\"h2d\"") : "");
        }
        else
        {
            SetText(refTextSmallTitle, Heading(table, 0, "\"h2\"", "\"h2d\""));
        }
    }

    public void FnChangeTextButton(string letexte) => SetText(refTextButton, Unescape(letexte));

    /// <summary>
    /// Lays out the answer of the current table without its title rows; with
    /// <paramref name="orientation"/> (a width change while an answer shows) the shown question
    /// is loaded again for that, then the next one is made current again. A short answer is centred.
    /// </summary>
    public void FnChangeText2(bool orientation)
    {
        if (refScrollContent == null)
        {
            return;
        }

        if (orientation)
        {
            bool mode5 = MutualData.ModeDeJeu == 5;
            int shown = finDeLaTable
                ? (mode5 ? arrayChoix[compteur - 1] : compteur - 1)
                : (mode5 ? arrayChoix[compteur - 2] : compteur - 2);
            GetCustomCompteurData(shown, true);
            ListToPanelView.FnPopulaterefPanelFromDb(refScrollContent, true, false, null);
            if (!finDeLaTable)
            {
                GetCustomCompteurData(mode5 ? arrayChoix[compteur - 1] : compteur - 1, true);
            }
        }
        else
        {
            ListToPanelView.FnPopulaterefPanelFromDb(refScrollContent, true, false, null);
        }

        CenterAnswer();
    }

    private IEnumerator ShowAnswer()
    {
        Button?.OnClick.RemoveAll();
        EnFondu = true;
        if (refScrollContent != null)
        {
            // A new answer starts at its top, whatever the previous one was scrolled to.
            refScrollContent.Rect.AnchoredPosition = new Vector2(refScrollContent.Rect.AnchoredPosition.X, 0);
            refScrollContent.GetComponentInParent<ScrollView>()?.StopMovement();
        }

        FnChangeText2(false);
        var content = ContentGroup;
        var question = QuestionGroup;
        float alpha = content?.Alpha ?? 0;
        while (alpha < 1)
        {
            alpha = Math.Min(1, alpha + (Clock.DeltaTime / fadeTime));
            if (content != null)
            {
                content.Alpha = alpha;
            }

            if (question != null)
            {
                question.Alpha = 1 - alpha;
            }

            if (alpha < 1)
            {
                yield return null;
            }
        }

        PlaceQuestionPanel(new Vector2(Game!.ScreenWidth, 0));
        if (question != null)
        {
            question.Alpha = 1;
        }

        FnGetCurrentDataForVerif();
        currentPanel = 2;
        EnFondu = false;
        if (finDeLaTable)
        {
            FnChangeTextButton(TexteRetourMenu);
        }
        else
        {
            FnChangeTextButton(TexteQuestionSuivante);
            FnChangeText1();
        }

        Button?.OnClick.Add(SlideAndRecenter);
    }

    private IEnumerator NextQuestion()
    {
        Button?.OnClick.RemoveAll();
        var panel = refPanelEcran1;
        var content = refScrollContent;
        var p1 = panel?.Rect.AnchoredPosition ?? Vector2.Zero;
        var p2 = content?.Rect.AnchoredPosition ?? Vector2.Zero;
        float t = 0;
        while (t < 1)
        {
            t += Clock.DeltaTime / fadeTime;
            float k = Math.Clamp(t, 0, 1);
            PlaceQuestionPanel(Vector2.Lerp(p1, Vector2.Zero, k));
            if (content != null)
            {
                // The answer leaves straight to the left, at the height it was read.
                content.Rect.AnchoredPosition = new Vector2(p2.X + ((-Game!.ScreenWidth - p2.X) * k), p2.Y);
            }

            yield return null;
        }

        currentPanel = 1;
        if (ContentGroup is { } group)
        {
            group.Alpha = 0;
        }

        if (content != null)
        {
            content.Rect.AnchoredPosition = p2;
        }

        FnChangeTextButton(TexteVoirReponse);
        Button?.OnClick.Add(FadeAndRight);
    }

    /// <summary>Loads the first question; false when the course database could not answer.</summary>
    private bool LoadFirstQuestion()
    {
        try
        {
            switch (MutualData.ModeDeJeu)
            {
                case 5:
                    FicheAleatoire = Random.Shared.Next(2) == 0 ? 1001 : 1003;
                    MutualData.indexSelectedCours = FicheAleatoire;
                    FnGetCurrentDataForVerif();
                    break;
                case 3:
                    Commun.SetRandomFiche();
                    MutualData.currentDataTable = SQLConnector.FnGetCours(MutualData.indexSelectedCours, compteur + 1);
                    break;
                default:
                    MutualData.currentDataTable = SQLConnector.FnGetCours(MutualData.indexSelectedCours, compteur + 1);
                    break;
            }

            return true;
        }
        catch (SqliteException error)
        {
            Log.Error($"The oral drill could not read sheet {MutualData.indexSelectedCours}: {error.Message}");
            MutualData.currentDataTable = null;
            return false;
        }
    }

    private void SetBackground()
    {
        if (refBackgroundImage == null)
        {
            return;
        }

        var sprite = Commun.GetSpriteFromPath(SpecificData.appName + "/images/cours/bg/", MutualData.indexSelectedCours.ToString(CultureInfo.InvariantCulture) + "_pa.png", true, true);
        if (sprite != null)
        {
            refBackgroundImage.Sprite = sprite;
        }

        refBackgroundImage.Color = SpecificData.colorBGDeroulant;
    }

    /// <summary>A sheet without its first question: a plain message and the single way back, never an empty screen.</summary>
    private void ShowNoQuestion()
    {
        SansQuestion = true;
        finDeLaTable = true;
        Log.Warning($"The oral drill found no question in sheet {MutualData.indexSelectedCours} (mode {MutualData.ModeDeJeu}).");
        SetText(refTextBigTitle, "");
        SetText(refTextSmallTitle, Localisation.Get("deroulant_aucune_question"));
        FnChangeTextButton(TexteRetourMenu);
        Button?.OnClick.Add(LeaveDeroulant);
    }

    /// <summary>Centres an answer shorter than 90 % of the answer view; a longer one starts at the top.</summary>
    private void CenterAnswer()
    {
        if (refViewport == null || refScrollContent == null)
        {
            return;
        }

        float a = refScrollContent.Rect.Height;
        float h = refViewport.Parent?.Rect.Height ?? Game!.ScreenHeight;
        refViewport.Rect.AnchoredPosition = 0.9f * h > a ? new Vector2(0, -(h - a) / 2) : Vector2.Zero;
    }

    private void PlaceQuestionPanel(Vector2 position)
    {
        if (refPanelEcran1 != null)
        {
            refPanelEcran1.Rect.AnchoredPosition = position;
        }
    }

    private static string Heading(DataTable table, int row, string marker, string ours) =>
        QCM.Decode(table[row]["lbl1"]).Replace(marker, ours, StringComparison.Ordinal);

    private static string Unescape(string text)
    {
        try
        {
            return System.Text.RegularExpressions.Regex.Unescape(text);
        }
        catch (ArgumentException)
        {
            return text;
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
