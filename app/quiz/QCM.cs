using System.Globalization;
using System.Text.RegularExpressions;
using App.Courses;
using App.Data;
using App.Db;
using App.Narration;
using App.Navigation;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Tasks;
using Engine.Ui;
using Engine.Ui.Animation;

namespace App.Quiz;

/// <summary>
/// The quiz screen: shows the rows of <see cref="MutualData.currentDataTable"/> one at a time,
/// scores the ticked answers, ends the test into the results of the same scene and shows
/// corrections. Layouts 0..3 (<see cref="modelSceneQCM"/>) differ in where the texts go, the
/// exam countdown and the correction and training looks.
/// </summary>
public sealed partial class QCM : SceneComponent
{
    public const string HighlightPrefix = "<font=\"LiberationSans SDF\"><mark=#000000FF padding=\"10, 10, 0, 0\" > ";
    public const string HighlightSuffix = "</mark></font>";
    public static readonly Color TrainingBackground = Commun.HexToColor("F6F6F6");

    public SceneObject? refResultats;
    public int chronoAnimStart = 10;
    public SceneObject? refC;
    public SceneObject? refD;
    public SceneObject? refBtnValider;
    public SceneObject? refBtnQuitter;
    public SceneObject? refBtnCorriger;
    public SceneObject? refImageChrono;
    public SceneObject? refPanelCheckBoxes;
    public SceneObject? refPanelReponses1Q;
    public SceneObject? refPanelReponses2Q;
    public SceneObject? refButtonSupTransparent;
    public SceneObject? refPanelExplications;
    public SceneObject? refPanelImageQuestion;
    public SceneObject? refPanelVideoQuestion;
    public SceneObject? refPanelBloqueur;
    public SceneObject? refTestID;

    /// <summary>Label of the position in the test, "Question n / N", beside the question id.</summary>
    public SceneObject? refCompteur;
    public int nbReponsesDonnees;
    public int nbReponsesTotales;
    public int modelSceneQCM;
    public SceneObject? refPanelProgression;
    public SceneObject? refPanelDeuxiemeChance;
    public Animator? FullScreenAnimator;
    public Sprite? sprFondVideo;
    public Toggle? refToggleT2SSound;

    /// <summary>The line saying that reading aloud is not available, shown once per run.</summary>
    public SceneObject? refSoundNotice;

    /// <summary>Seconds the line stays.</summary>
    public const float SoundNoticeSeconds = 6f;

    /// <summary>
    /// Seconds within which a second press makes a double click with the one before: when the
    /// first click moved on to the next question, the second is not meant for that question.
    /// </summary>
    public const float EchoClickSeconds = 0.3f;

    private double questionShownAt = double.NegativeInfinity;

    /// <summary>Whether the click being handled is the second of a double click whose first showed its question: one click, one question.</summary>
    private bool ClickCameTooSoon => Game is { } game
        && game.Events.LastPressTime - game.Events.PreviousPressTime < EchoClickSeconds
        && questionShownAt > game.Events.PreviousPressTime
        && questionShownAt <= game.Events.LastPressTime;

    /// <summary>A click handler for the question's controls that ignores the second click of a double click that moved on (<see cref="ClickCameTooSoon"/>).</summary>
    public Action IgnoringEchoClicks(Action click) => () =>
    {
        if (!ClickCameTooSoon)
        {
            click();
        }
    };

    public List<int> secondesChances = [];
    public bool isShowingSecondeChance;
    public bool mustShowResultatSecondeChance;
    public int tempCurrentRowIndexSecondeChance;
    public bool isFullScreen;
    public int flashSecondeChance = 5;
    public int[] OrdreReponsesQCMModel2 = [1, 0, 3, 2];
    public SceneObject? go1ou2Q;
    public string?[] qEtR = new string?[6];
    public TaskHandle? currentT2SCoroutine;

    /// <summary>The row index of the question on screen (asked, corrected or reviewed).</summary>
    public int ShownIndex { get; private set; }

    private bool videoEndRegistered;

    /// <summary>The shuffle setting as it was when the test opened.</summary>
    private bool shuffleAnswers;

    private static DataTable Table => MutualData.currentDataTable ?? throw new InvalidOperationException("The quiz has no question table.");

    private bool IsExam => MutualData.QCMTimer;

    private bool OddLayout => modelSceneQCM % 2 == 1;

    private Resultats Results => refResultats?.GetComponent<Resultats>() ?? throw new InvalidOperationException("The quiz screen needs its results component.");

    private Timer? Countdown => refImageChrono?.GetComponentInChildren<Timer>(true);

    /// <summary>Reads a row value as the quiz does: true, a non-zero number or "1"/"true" are true; anything else false.</summary>
    public static bool AsBool(object? value) => value switch
    {
        bool b => b,
        int n => n != 0,
        long n => n != 0,
        double d => d != 0,
        string s => s == "1" || s.Equals("true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    /// <summary>Reads a row value as a whole number; none or text that is not a number reads as 0.</summary>
    public static int AsInt(object? value) => value switch
    {
        bool b => b ? 1 : 0,
        int n => n,
        long n => (int)n,
        double d => (int)d,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) => n,
        _ => 0,
    };

    /// <summary>A stored text as shown: unscrambled, then its backslash escapes resolved.</summary>
    public static string Decode(object? stored)
    {
        string text = Commun.Rot39(Convert.ToString(stored, CultureInfo.InvariantCulture));
        try
        {
            return Regex.Unescape(text);
        }
        catch (ArgumentException)
        {
            // A lone backslash in an old row: show the text as stored rather than nothing.
            return text;
        }
    }

    /// <summary>
    /// The "img" value of a row: "0", a video id or a picture file name. The content import stores
    /// every text value scrambled, names included, so a text is unscrambled here; without it no
    /// imported picture would ever be found. Numbers (0, video ids) are stored as they are.
    /// </summary>
    public static string PictureName(object? img) => img switch
    {
        null or DBNull => "0",
        string s => Commun.Rot39(s),
        _ => Convert.ToString(img, CultureInfo.InvariantCulture) ?? "0",
    };

    private static bool HasValue(DataRow row, string column) => row[column] is { } v && v is not DBNull && !(v is string s && s.Length == 0);

    public void Initiate()
    {
        var prefs = PreferenceStore.Default;
        if (prefs.HasKey("hasSound") && refToggleT2SSound != null)
        {
            refToggleT2SSound.IsOn = prefs.GetString("hasSound") == "True";
        }

        ShowSoundNoticeOnce();
        shuffleAnswers = AnswerOrder.Enabled;

        // An empty question table (a launcher whose draw found nothing) would leave the screen
        // without a question: say so and go back to the menu instead.
        if (MutualData.currentDataTable is not { Rows.Count: > 0 })
        {
            Log.Warning("The quiz started without any question; back to the menu.");
            Commun.MessageBox(Localisation.Get("quiz_aucune_question"), "", Localisation.Get("other_ok"), () =>
                CustomSceneManager.FnLoadScene("Menu", (float)Clock.TimeSinceSceneLoad, LoadSceneMode.Single));
            return;
        }

        Results.InitiateProgressionMode2();
        if (!IsExam)
        {
            FnReinitalisationBoutonReponseEntrainement();
        }

        FnReinitalisationBoutonReponse();
        if (MutualData.onResultat)
        {
            FnShowQuestion(MutualData.indexResultat - 1);
            return;
        }

        MutualData.currentRowIndexQCM = 0;
        MutualData.compteurReponsesCorrectes = 0;
        MutualData.lastAskedQuestion = 0;
        FnShowQuestion(0);
    }

    public void FnReinitalisationBoutonReponse()
    {
        currentT2SCoroutine?.Cancel();
        Narration?.StopAllAudio();
        foreach (var slot in Slots())
        {
            var toggle = SlotToggle(slot);
            if (toggle != null)
            {
                toggle.IsOn = false;
            }
        }
    }

    public void FnShowQuestion(int index)
    {
        questionShownAt = Game != null ? Clock.Time : double.NegativeInfinity;

        // A question that moves on while its picture is full screen (the countdown, a key) must not leave the next one with hidden controls.
        if (isFullScreen)
        {
            FnImageToFullScreen();
        }

        var row = Table[index];
        ShownIndex = index;
        qEtR = new string?[6];
        nbReponsesDonnees = 0;
        nbReponsesTotales = 0;
        if (!IsExam)
        {
            FnReinitalisationBoutonReponseEntrainement();
        }

        FnReinitalisationBoutonReponse();

        // A question being asked gets a new order; its correction and its review keep the one it was answered in.
        if (shuffleAnswers && !MutualData.onResultat && !mustShowResultatSecondeChance)
        {
            row[AnswerOrder.Column] = AnswerOrder.Draw(ShownPositions(row), row[AnswerOrder.Column] as string, Random.Shared);
        }

        FnAttributeQuestion(index);
        SetText(refTestID, Convert.ToString(row["ID"], CultureInfo.InvariantCulture) ?? "");
        SetText(refCompteur, string.Format(CultureInfo.InvariantCulture, Localisation.Get("quiz_compteur"), index + 1, Table.Rows.Count));
        if (!MutualData.onResultat && MutualData.lastAskedQuestion < index)
        {
            MutualData.lastAskedQuestion = index;
        }

        string img = PictureName(row["img"]);
        bool video = img != "0" && img.StartsWith("99999", StringComparison.Ordinal);
        if (video)
        {
            var background = refPanelVideoQuestion?.GetComponent<Image>();
            if (background != null)
            {
                background.Sprite = sprFondVideo;
            }

            FnShowQuestionVideo(img);
        }
        else
        {
            if (img != "0" && img.Length > 0)
            {
                FnShowQuestionImage(row, img);
            }
            else
            {
                FnShowQuestionWithNoPicure(row);
            }

            if (IsExam && !MutualData.onResultat && modelSceneQCM >= 2)
            {
                Countdown?.ChronoReinitalize(true);
            }
        }

        nbReponsesTotales += AsInt(row["rep" + AnswerOrder.Letter(row, 0)]) + AsInt(row["rep" + AnswerOrder.Letter(row, 1)]);
        if (modelSceneQCM < 2 && IsExam && !MutualData.onResultat)
        {
            InvokeRepeating(nameof(FnAnimeChrono), SpecificData.chronoLength - chronoAnimStart, 1);
            Invoke(nameof(FnNextQuestion), SpecificData.chronoLength);
        }

        if (!IsExam)
        {
            FnReinitalisationBoutonReponseEntrainement();
        }

        FnCheckandCreatePanelModeOnResultat(index);
        if (!MutualData.onResultat && !mustShowResultatSecondeChance && !video)
        {
            ReadT2SQuestion(index);
        }
    }

    public void ShowResultPageMode2() => FnShowQuestion(MutualData.indexResultat - 1);

    public void FnAttributeQuestion(int index)
    {
        var row = Table[index];
        if (modelSceneQCM >= 2)
        {
            qEtR[0] = Decode(row["quest1"]);
            bool twoLines = false;
            if (HasValue(row, "quest2"))
            {
                string second = Decode(row["quest2"]);
                if (second.Length > 0 && second != "null")
                {
                    twoLines = true;
                    qEtR[3] = second;
                }
            }

            go1ou2Q = twoLines ? refPanelReponses2Q : refPanelReponses1Q;
            (twoLines ? refPanelReponses1Q : refPanelReponses2Q)?.SetActive(false);
            go1ou2Q?.SetActive(true);
            if (go1ou2Q == null)
            {
                return;
            }

            SetText(go1ou2Q.GetChild(0), qEtR[0]!);
            if (twoLines)
            {
                SetText(go1ou2Q.GetChild(1), qEtR[3]!);
            }

            qEtR[1] = Decode(row[AnswerOrder.Letter(row, 0)]);
            qEtR[2] = Decode(row[AnswerOrder.Letter(row, 1)]);
            SetText(AnswerText(0), HighlightPrefix + qEtR[1] + HighlightSuffix);
            SetText(AnswerText(1), HighlightPrefix + qEtR[2] + HighlightSuffix);
            AnswerRow(0)?.SetActive(true);
            AnswerRow(1)?.SetActive(true);
            FillOptional(row, 2, AnswerOrder.Letter(row, 2), 4);
            FillOptional(row, 3, AnswerOrder.Letter(row, 3), 5);
            return;
        }

        qEtR[1] = Decode(row[AnswerOrder.Letter(row, 0)]);
        qEtR[2] = Decode(row[AnswerOrder.Letter(row, 1)]);
        SetTagged("TextA", qEtR[1]!);
        SetTagged("TextB", qEtR[2]!);
        string c = AnswerOrder.Letter(row, 2);
        string d = AnswerOrder.Letter(row, 3);
        if (!HasValue(row, c))
        {
            refC?.SetActive(false);
            refD?.SetActive(false);
            return;
        }

        refC?.SetActive(true);
        qEtR[4] = Decode(row[c]);
        SetTagged("TextC", qEtR[4]!);
        nbReponsesTotales += AsInt(row["rep" + c]);
        if (!HasValue(row, d))
        {
            refD?.SetActive(false);
            return;
        }

        refD?.SetActive(true);
        qEtR[5] = Decode(row[d]);
        SetTagged("TextD", qEtR[5]!);
        nbReponsesTotales += AsInt(row["rep" + d]);
    }

    public void FnShowQuestionImage(DataRow row, string img)
    {
        refPanelImageQuestion?.SetActive(true);
        refPanelVideoQuestion?.SetActive(false);
        if (modelSceneQCM < 2)
        {
            qEtR[0] = Decode(row["quest1"]);
            SetTagged("TextQuestionAvecImage", qEtR[0]!);
        }

        var picture = refPanelImageQuestion?.Children.Count > 0 ? refPanelImageQuestion.GetChild(0).GetComponent<Image>() : null;
        if (picture != null)
        {
            Sprite? sprite = null;
            try
            {
                sprite = Commun.GetSpriteFromPath(SpecificData.appName + "/images/quest/", img, true, false);
            }
            catch (FileNotFoundException error)
            {
                Log.Warning($"Question picture '{img}' not found: {error.Message}");
            }

            picture.Sprite = sprite;
            picture.Color = sprite == null ? Color.Clear : Color.White;
            if (sprite != null)
            {
                var fitter = picture.GetComponent<AspectFitter>();
                if (fitter != null)
                {
                    fitter.AspectRatio = sprite.Width / (float)sprite.Height;
                }
            }
        }
    }

    public void FnShowQuestionWithNoPicure(DataRow row)
    {
        qEtR[0] = Decode(row["quest1"]);
        SetTagged("TextQuestionAvecImage", qEtR[0]!);
        refPanelImageQuestion?.SetActive(false);
        refPanelVideoQuestion?.SetActive(false);
    }

    public void FnShowQuestionVideo(string img)
    {
        bool training = !IsExam;
        if (training && !MutualData.onResultat)
        {
            refPanelBloqueur?.SetActive(true);
        }

        refPanelImageQuestion?.SetActive(false);
        refPanelVideoQuestion?.SetActive(true);
        if (!MutualData.onResultat && !mustShowResultatSecondeChance)
        {
            go1ou2Q?.SetActive(false);
            refPanelCheckBoxes?.SetActive(false);
        }

        refBtnValider?.SetActive(false);
        refBtnQuitter?.SetActive(false);
        var player = refPanelVideoQuestion?.GetComponentInChildren<StreamVideo>(true);
        if (player == null)
        {
            OnVideoEnded();
            return;
        }

        if (!videoEndRegistered)
        {
            videoEndRegistered = true;
            player.VideoEnded += OnVideoEnded;
        }

        player.Location = Media.GetVideoClipAndroid(img, "");
        player.StartTask(player.PlayVideo());
    }

    /// <summary>End of a question's video: the question becomes answerable (and, in an exam, timed).</summary>
    public void OnVideoEnded()
    {
        if (!MutualData.onResultat && !mustShowResultatSecondeChance)
        {
            go1ou2Q?.SetActive(true);
            refBtnQuitter?.SetActive(true);
            refPanelCheckBoxes?.SetActive(true);
            ReadT2SQuestion(MutualData.currentRowIndexQCM);
            if (IsExam)
            {
                refBtnValider?.SetActive(true);
                if (modelSceneQCM >= 2)
                {
                    Countdown?.ChronoReinitalize(true);
                }
            }
        }

        if (!IsExam)
        {
            refPanelBloqueur?.SetActive(false);
        }
    }

    public void FnAnimeChrono()
    {
        if (refImageChrono != null)
        {
            refImageChrono.SetActive(!refImageChrono.ActiveSelf);
        }
    }

    public void PanelReponseClicked(string tag)
    {
        var toggle = Object.SelfAndDescendants().FirstOrDefault(o => o.Tag == tag)?.GetComponentInChildren<Toggle>(true);
        if (toggle == null)
        {
            return;
        }

        if (modelSceneQCM == 2)
        {
            toggle.Invert();
        }
        else
        {
            toggle.IsOn = true;
        }
    }

    public void ToggleSoundT2S()
    {
        bool on = refToggleT2SSound?.IsOn ?? true;
        PreferenceStore.Default.SetString("hasSound", on ? "True" : "False");
        var output = Narration?.audioSource ?? Object.Scene?.FindComponent<Engine.Audio.AudioOutput>();
        if (output != null)
        {
            output.Mute = !on;
        }

        ShowSoundNoticeOnce();
    }

    /// <summary>With the sound on but nothing to read aloud (no narration server, no speech program), says so once in the run.</summary>
    private void ShowSoundNoticeOnce()
    {
        if (!(refToggleT2SSound?.IsOn ?? false) || T2S.CanSpeak || T2S.unavailableNoticeShown || refSoundNotice == null || !Object.ActiveInHierarchy)
        {
            return;
        }

        T2S.unavailableNoticeShown = true;
        refSoundNotice.SetActive(true);
        StartTask(HideSoundNotice());
    }

    private System.Collections.IEnumerator HideSoundNotice()
    {
        yield return new WaitForSeconds(SoundNoticeSeconds);
        refSoundNotice?.SetActive(false);
    }

    public void FnImageToFullScreen()
    {
        var picture = refPanelImageQuestion?.Children.Count > 0 ? refPanelImageQuestion.GetChild(0) : null;
        var fitter = picture?.GetComponent<AspectFitter>();
        var controls = BottomControls;
        string layout = modelSceneQCM.ToString(CultureInfo.InvariantCulture);
        if (!isFullScreen)
        {
            var sprite = picture?.GetComponent<Image>()?.Sprite;
            if (fitter != null && sprite != null && sprite.Width / (float)sprite.Height < 0.7f)
            {
                fitter.Mode = AspectMode.HeightControlsWidth;
            }

            // The controls fade as a whole (their own panel is see-through), and take no tap while hidden.
            if (controls != null)
            {
                controls.ReceivesTouches = false;
                Engine.Ui.Tweens.Tweens.FadeTo(controls, 0, 0.3f, Engine.Ui.Tweens.Ease.Linear);
            }

            FullScreenAnimator?.Play("ImageToFullScreenAller" + layout);
            isFullScreen = true;
        }
        else
        {
            if (controls != null)
            {
                controls.ReceivesTouches = true;
                Engine.Ui.Tweens.Tweens.FadeTo(controls, 1, 0.3f, Engine.Ui.Tweens.Ease.Linear);
            }

            FullScreenAnimator?.Play("ImageToFullScreenRetour" + layout);
            isFullScreen = false;
            if (fitter != null)
            {
                fitter.Mode = AspectMode.FitInParent;
            }
        }
    }

    /// <summary>The transparency group of <see cref="refBtnCorriger"/>, added on first use.</summary>
    private TransparencyGroup? BottomControls =>
        refBtnCorriger == null ? null : refBtnCorriger.GetComponent<TransparencyGroup>() ?? refBtnCorriger.AddComponent<TransparencyGroup>();

    public void StopAllAnimations()
    {
        foreach (var animator in Object.Scene?.Roots.SelectMany(r => r.GetComponentsInChildren<Animator>(true)) ?? [])
        {
            animator.Stop();
            animator.Object.Rect.Scale = System.Numerics.Vector2.One;
        }
    }

    protected override void Start() => Initiate();

    protected override void Update()
    {
        var input = Game!.Input;
        if (CustomInputs.FnCheckBackInputKey())
        {
            // Escape closes what lies on top first: the enlarged picture, then the test.
            if (AlertDialog.OpenDialogs(Game!).Count == 0)
            {
                if (isFullScreen)
                {
                    FnImageToFullScreen();
                }
                else
                {
                    BoutonSortieMultiMode();
                }
            }

            return;
        }

        if (AlertDialog.OpenDialogs(Game!).Count > 0 || (refPanelBloqueur?.ActiveInHierarchy ?? false) || MutualData.onResultat)
        {
            return;
        }

        for (int i = 0; i < 4; i++)
        {
            if (input.GetKeyDown(Key.D1 + i) || input.GetKeyDown(Key.A + i))
            {
                KeyAnswer(i);
            }
        }

        if (mustShowResultatSecondeChance && input.GetKeyDown(Key.Space))
        {
            ButtonRaycastTarget();
        }
        else if (input.GetKeyDown(Key.Enter))
        {
            if (mustShowResultatSecondeChance)
            {
                ButtonRaycastTarget();
            }
            else if (IsExam && (refBtnValider?.ActiveInHierarchy ?? false) && AnyAnswerTicked())
            {
                // A stray Enter must not throw away a question: the key validates only a chosen answer; "Valider" still validates an empty one.
                FnNextQuestion();
            }
        }
    }

    private static T2S? Narration => T2S.instance is { IsDestroyed: false } t ? t : null;

    private void KeyAnswer(int letter)
    {
        // Keys reach no slot that a tap could not: not under the transparent control of a correction.
        if (refPanelCheckBoxes is not { ActiveInHierarchy: true } || letter >= refPanelCheckBoxes.Children.Count || (refButtonSupTransparent?.ActiveInHierarchy ?? false))
        {
            return;
        }

        var slot = refPanelCheckBoxes.GetChild(letter);
        if (!slot.ActiveInHierarchy || (modelSceneQCM >= 2 && AnswerRow(letter) is { ActiveInHierarchy: false }))
        {
            return;
        }

        if (!IsExam)
        {
            slot.GetComponent<Button>()?.Click();
        }
        else if (SlotToggle(slot) is { } toggle)
        {
            if (modelSceneQCM == 2)
            {
                toggle.Invert();
            }
            else
            {
                toggle.IsOn = true;
            }
        }
    }

    private void FillOptional(DataRow row, int letter, string column, int slot)
    {
        var answerRow = AnswerRow(letter);
        if (HasValue(row, column))
        {
            qEtR[slot] = Decode(row[column]);
            SetText(AnswerText(letter), HighlightPrefix + qEtR[slot] + HighlightSuffix);
            answerRow?.SetActive(true);
            nbReponsesTotales += AsInt(row["rep" + column]);
            refPanelCheckBoxes?.Children.ElementAtOrDefault(letter)?.SetActive(true);
        }
        else
        {
            answerRow?.SetActive(false);
            refPanelCheckBoxes?.Children.ElementAtOrDefault(letter)?.SetActive(false);
        }
    }

    /// <summary>The positions the layout shows for the row: A and B, C and D when present (layouts 0 and 1 show D only after a C).</summary>
    private List<int> ShownPositions(DataRow row)
    {
        var shown = new List<int> { 0, 1 };
        bool c = HasValue(row, "C");
        if (c)
        {
            shown.Add(2);
        }

        if (HasValue(row, "D") && (c || modelSceneQCM >= 2))
        {
            shown.Add(3);
        }

        return shown;
    }

    private SceneObject? AnswerRow(int letter) =>
        go1ou2Q != null && OrdreReponsesQCMModel2[letter] + 2 < go1ou2Q.Children.Count ? go1ou2Q.GetChild(OrdreReponsesQCMModel2[letter] + 2) : null;

    private SceneObject? AnswerText(int letter) => AnswerRow(letter) is { Children.Count: > 1 } r ? r.GetChild(1) : null;

    private IEnumerable<SceneObject> Slots() => refPanelCheckBoxes?.Children.ToArray() ?? [];

    private bool AnyAnswerTicked() => Slots().Any(slot => slot.ActiveInHierarchy && (SlotToggle(slot)?.IsOn ?? false));

    private static Toggle? SlotToggle(SceneObject slot) => slot.Children.Count > 0 ? slot.GetChild(0).GetComponent<Toggle>() : null;

    private static void SetText(SceneObject? target, string text)
    {
        var label = target?.GetComponent<TextLabel>() ?? target?.GetComponentInChildren<TextLabel>(true);
        if (label != null)
        {
            label.Text = text;
        }
    }

    private void SetTagged(string tag, string text)
    {
        foreach (var o in Object.Scene?.AllObjects() ?? [])
        {
            if (o.Tag == tag)
            {
                SetText(o, text);
            }
        }
    }

    private void ReadT2SQuestion(int index)
    {
        var narration = Narration;
        if (narration != null && Object.ActiveInHierarchy)
        {
            currentT2SCoroutine = StartTask(narration.ReadQuestion(qEtR, index));
        }
    }

    private void ReadT2SExplic(string explic, int index)
    {
        var narration = Narration;
        if (narration != null && Object.ActiveInHierarchy && !Results.currentlyAnimatingEnd)
        {
            currentT2SCoroutine = StartTask(narration.ReadExplic(explic, index));
        }
    }
}
