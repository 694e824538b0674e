using System.Numerics;
using App.Data;
using App.Narration;
using App.Quiz;
using Engine.Audio;
using Engine.Platform;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;
using Engine.Ui.Animation;
using Engine.Video;

namespace App.Screens;

/// <summary>
/// The two quiz scenes: "QCMCode" (exam, layout 2: toggles, validate control, countdown ring)
/// and "QCMEntrainementCode" (training, layout 3: answers judged at each tap, second chances).
/// Portrait first; every element is placed by anchors so that a landscape window stays usable.
/// </summary>
public static class QuizScreen
{
    public const string ExamName = "QCMCode";
    public const string TrainingName = "QCMEntrainementCode";

    private static readonly Color Background = new(0.086f, 0.137f, 0.227f);
    private static readonly Color Bar = new(0.055f, 0.09f, 0.15f);
    private static readonly Color Accent = new(0.18f, 0.435f, 0.84f);

    /// <summary>The colour of the answers' highlight markup.</summary>
    private static readonly Color AnswerCard = Color.Black;

    // Answer row insides in pixels: the text's margins (the highlight reaches 10 beyond the text on each side) and the letter column.
    private const float AnswerTextLeft = 16;
    private const float AnswerTextRight = 12;
    private const float AnswerLetterWidth = 58;

    public static void BuildExam(Scene scene) => Build(scene, 2, exam: true);

    public static void BuildTraining(Scene scene) => Build(scene, 3, exam: false);

    /// <summary>
    /// The quiz scene in any of the four layouts. Layouts 0 and 1 find their texts by tags
    /// ("TextQuestionAvecImage", "TextA".."TextD") and hide answers C and D through their slots.
    /// </summary>
    public static void Build(Scene scene, int layout, bool exam)
    {
        // The narration starts before the quiz screen, which reads its first question at once.
        var narration = scene.CreateObject("Narration");
        narration.AddComponent<AudioOutput>();
        narration.AddComponent<T2S>();

        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        canvas.AddComponent<Image>().Color = Background;

        // The results component starts before the quiz screen: the strip's cell size is set by its start.
        var resultsHolder = canvas.CreateChild("Resultats");
        resultsHolder.Rect.Stretch();
        var results = resultsHolder.AddComponent<Resultats>();
        var quiz = new QCM { modelSceneQCM = layout, refResultats = resultsHolder, chronoAnimStart = 10 };
        results.refQCM = canvas;

        // Top bar: quit, question number, sound.
        var top = Panel(canvas, "TopBar", new(0, 0.93f), new(1, 1), Bar);
        var quit = Panel(top, "BtnQuitter", new(0.02f, 0.12f), new(0.3f, 0.88f), new Color(0.6f, 0.2f, 0.2f));
        Label(quit, "Text", Localisation.Get("quiz_quitter"), 22, Color.White);
        quit.AddComponent<Button>().OnClick.Add(quiz.BoutonSortieMultiMode);
        var counter = Label(top, "Compteur", "", 22, Color.White);
        Anchor(counter.Object, new(0.31f, 0), new(0.64f, 1));
        counter.Bold = true;
        counter.WordWrap = false;
        counter.AutoSize = true;
        counter.FontSizeMin = 14;
        counter.FontSizeMax = 22;
        var testId = Label(top, "TestID", "", 18, new Color(0.8f, 0.85f, 0.95f));
        Anchor(testId.Object, new(0.64f, 0), new(0.84f, 1));
        testId.WordWrap = false;
        testId.AutoSize = true;
        testId.FontSizeMin = 12;
        testId.FontSizeMax = 18;
        var sound = Panel(top, "SoundToggle", new(0.85f, 0.1f), new(0.98f, 0.9f), Color.Clear);
        var soundOff = Panel(sound, "Off", Vector2.Zero, Vector2.One, Color.White);
        soundOff.GetComponent<Image>()!.Sprite = Resources.LoadSprite("images/sound_off");
        soundOff.GetComponent<Image>()!.PreserveAspect = true;
        soundOff.GetComponent<Image>()!.ReceivesTouches = false;
        soundOff.SetActive(false);
        var soundOn = Panel(sound, "On", Vector2.Zero, Vector2.One, Color.White);
        soundOn.GetComponent<Image>()!.Sprite = Resources.LoadSprite("images/sound_on");
        soundOn.GetComponent<Image>()!.PreserveAspect = true;
        soundOn.GetComponent<Image>()!.ReceivesTouches = false;
        var soundToggle = sound.AddComponent<Toggle>();
        soundToggle.Checkmark = soundOn.GetComponent<Image>();
        soundToggle.SetIsOnWithoutNotify(true);
        soundToggle.OnValueChanged.Add(on => soundOff.SetActive(!on));
        soundToggle.OnValueChanged.Add(_ => quiz.ToggleSoundT2S());

        // Progression strip (the results' row of cells), refusing taps until the end replay is over.
        var strip = Panel(canvas, "PanelResultats", new(0, 0.83f), new(1, 0.925f), Bar.WithAlpha(0.6f));
        var group = strip.AddComponent<TransparencyGroup>();
        group.ReceivesTouches = false;
        var content = strip.CreateChild("Content");
        content.Rect.AnchorMin = Vector2.Zero;
        content.Rect.AnchorMax = new Vector2(0, 1);
        content.Rect.Pivot = Vector2.Zero;
        content.Rect.AnchoredPosition = new Vector2(8, 4);
        content.Rect.SizeDelta = new Vector2(100, -8);
        var scroll = strip.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Movement = ScrollMovement.Unrestricted;
        scroll.DragEnabled = false;
        results.refContent = content;
        results.refScrollView = scroll;
        results.refPanelGroup = group;
        results.refResultats = strip;

        // Question video; the picture comes after the answers, over which it shows full screen.
        var videoPanel = Panel(canvas, "PanelVideoQuestion", new(0.03f, 0.53f), new(0.97f, 0.82f), Color.Black);
        var videoImage = videoPanel.CreateChild("Video");
        videoImage.Rect.Stretch();
        var raw = videoImage.AddComponent<RawImage>();
        raw.Color = Color.Clear;
        var videoMessage = Label(videoPanel, "Message", "", 22, Color.White);
        var stream = videoPanel.AddComponent<StreamVideo>();
        stream.rawImage = raw;
        stream.videoPlayer = videoPanel.AddComponent<VideoPlayer>();
        stream.refMessage = videoMessage;
        videoPanel.SetActive(false);

        // Answer panels (one-line and two-line question) and the answer slots beside their rows.
        var oneLine = AnswerPanel(canvas, "PanelReponses1Q", false, quiz, exam);
        if (layout < 2)
        {
            oneLine.GetChild(0).Tag = "TextQuestionAvecImage";
            foreach (char l in "ABCD")
            {
                oneLine.Find("Reponse" + l + "/Text")!.Tag = "Text" + l;
            }
        }

        var twoLines = AnswerPanel(canvas, "PanelReponses2Q", true, quiz, exam);
        twoLines.SetActive(false);
        var boxes = canvas.CreateChild("PanelCheckBoxes");
        Anchor(boxes, new(0.03f, 0.13f), new(0.97f, 0.825f));
        for (int i = 0; i < 4; i++)
        {
            Slot(boxes, i, quiz, exam);
        }

        // Question picture: in its place above the question, or full screen over a backdrop that also takes the tap back.
        var picturePanel = canvas.CreateChild("PanelImageQuestion");
        Anchor(picturePanel, new(0.03f, 0.53f), new(0.97f, 0.82f));
        var backdrop = picturePanel.AddComponent<Image>();
        backdrop.Color = Color.Clear;
        backdrop.ReceivesTouches = false;
        picturePanel.AddComponent<Button>().OnClick.Add(quiz.FnImageToFullScreen);
        var picture = picturePanel.CreateChild("Picture");
        picture.Rect.Stretch();
        var pictureImage = picture.AddComponent<Image>();
        pictureImage.PreserveAspect = true;
        pictureImage.Color = Color.Clear;
        picture.AddComponent<AspectFitter>().Mode = AspectMode.FitInParent;
        picture.AddComponent<Button>().OnClick.Add(quiz.FnImageToFullScreen);
        var fullScreen = picturePanel.AddComponent<Animator>();
        foreach (int l in new[] { 2, 3 })
        {
            fullScreen.AddClip(new AnimationClip("ImageToFullScreenAller" + l).AddScale("", (0, new Vector2(0.92f)), (0.3f, Vector2.One)));
            fullScreen.AddClip(new AnimationClip("ImageToFullScreenRetour" + l).AddScale("", (0, new Vector2(1.08f)), (0.3f, Vector2.One)));
        }

        // Countdown ring over the picture's top-right corner, drawn over a full-screen picture too.
        var chrono = canvas.CreateChild("Chrono");
        chrono.Rect.AnchorMin = chrono.Rect.AnchorMax = new Vector2(0.88f, 0.76f);
        chrono.Rect.SizeDelta = new Vector2(96, 96);
        var ring = chrono.CreateChild("Ring");
        ring.Rect.Stretch();
        var ringBack = ring.AddComponent<Image>();
        ringBack.Color = new Color(0, 0, 0, 0.55f);
        ringBack.Sprite = Resources.LoadSprite("images/circle");
        var fill = ring.CreateChild("Fill");
        fill.Rect.Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = Resources.LoadSprite("images/ring");
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Radial360;
        fillImage.FillOrigin = FillOrigin.Top;
        var hole = ring.CreateChild("Hole");
        Anchor(hole, new(0.16f, 0.16f), new(0.84f, 0.84f));
        var holeImage = hole.AddComponent<Image>();
        holeImage.Sprite = Resources.LoadSprite("images/circle");
        holeImage.Color = Bar;
        var icon = ring.CreateChild("Icon");
        Anchor(icon, new(0.28f, 0.28f), new(0.72f, 0.72f));
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = Resources.LoadSprite("images/chrono");
        iconImage.PreserveAspect = true;
        // The seconds left, left of the ring and shown with it.
        var seconds = Label(ring, "Secondes", "", 28, Color.White);
        seconds.Object.Rect.AnchorMin = new Vector2(-1.05f, 0.2f);
        seconds.Object.Rect.AnchorMax = new Vector2(-0.05f, 0.8f);
        seconds.Alignment = HorizontalAlignment.Right;
        seconds.Bold = true;
        seconds.WordWrap = false;
        var timer = chrono.AddComponent<App.Quiz.Timer>();
        timer.timeText = seconds;
        timer.fillImg = fillImage;
        timer.GOImage = ring;
        timer.gradient = t => t < 0.5f ? Color.Lerp(MutualData.green, MutualData.orange, t * 2) : Color.Lerp(MutualData.orange, MutualData.red, (t - 0.5f) * 2);
        timer.onTimerEnded = quiz.FnNextQuestion;
        ring.SetActive(false);
        chrono.SetActive(exam);

        // Bottom: validate (exam) and the explanation that replaces it in a correction.
        var bottom = Panel(canvas, "BtnCorriger", new(0, 0.01f), new(1, 0.12f), Color.Clear);
        var validate = Panel(bottom, "BtnValider", new(0.25f, 0.34f), new(0.75f, 0.96f), Accent);
        Label(validate, "Text", Localisation.Get("quiz_valider"), 28, Color.White).Bold = true;
        validate.AddComponent<Button>().OnClick.Add(quiz.IgnoringEchoClicks(quiz.FnNextQuestion));
        validate.SetActive(exam);

        // The keys, for a desktop user who would not guess them.
        var hint = Label(bottom, "AideClavier", Localisation.Get(exam ? "quiz_aide_clavier_examen" : "quiz_aide_clavier_entrainement"), 15, new Color(0.7f, 0.76f, 0.87f));
        Anchor(hint.Object, new(0, 0), new(1, exam ? 0.32f : 0.6f));
        hint.Alignment = HorizontalAlignment.Center;
        hint.VerticalAlignment = VerticalAlignment.Middle;
        hint.WordWrap = false;
        hint.ReceivesTouches = false;
        var explanation = Panel(canvas, "PanelExplications", new(0.02f, 0.005f), new(0.98f, 0.13f), Bar);
        // Its panel is as tall as the text needs at 17 px (the question area makes room above it).
        var explanationText = Label(explanation, "Text", "", 17, Color.White);
        Anchor(explanationText.Object, new(0.02f, 0.04f), new(0.98f, 0.96f));
        explanationText.AutoSize = true;
        explanationText.FontSizeMin = 14;
        explanationText.FontSizeMax = 18;
        explanationText.Alignment = HorizontalAlignment.Left;
        explanation.SetActive(false);

        var banner = Panel(canvas, "PanelDeuxiemeChance", new(0.15f, 0.745f), new(0.85f, 0.805f), MutualData.orange);
        Label(banner, "Text", Localisation.Get("quiz_deuxieme_chance"), 26, Color.White).Bold = true;
        banner.SetActive(false);

        var transparent = Panel(canvas, "ButtonSupTransparent", new(0, 0.13f), new(1, 0.825f), Color.Clear);
        transparent.AddComponent<Button>().OnClick.Add(quiz.ButtonRaycastTarget);
        transparent.SetActive(false);

        // The end of the test, in a band under the strip that the question area leaves while it
        // shows: the stamp, the score with the pass mark beside it, the face; under them what to do next.
        var stamp = canvas.CreateChild("Tampon");
        Anchor(stamp, new(0.02f, 0.755f), new(0.27f, 0.825f));
        var stampImage = stamp.AddComponent<Image>();
        stampImage.PreserveAspect = true;

        // No picture until the end replay sets one (a test left early gets only its score).
        stampImage.Color = Color.Clear;
        stampImage.ReceivesTouches = false;
        var score = Label(stamp, "Score", "", 26, Color.White);
        // From the stamp's right edge to the face, in the stamp's own fractions.
        Anchor(score.Object, new(1.04f, 0.05f), new(3.1f, 0.95f));
        score.Bold = true;
        score.AutoSize = true;
        score.FontSizeMin = 14;
        score.FontSizeMax = 28;
        var stampAnim = stamp.AddComponent<Animator>();
        stampAnim.AddClip(new AnimationClip("Stamp").AddScale("", (0, new Vector2(2.2f)), (0.35f, new Vector2(0.9f)), (0.5f, Vector2.One)));
        stampAnim.Enabled = false;
        stamp.SetActive(false);
        var face = canvas.CreateChild("Smiley");
        Anchor(face, new(0.82f, 0.76f), new(0.98f, 0.82f));
        face.AddComponent<Image>().PreserveAspect = true;
        face.GetComponent<Image>()!.Color = Color.Clear;
        face.GetComponent<Image>()!.ReceivesTouches = false;
        face.SetActive(false);
        var next = canvas.CreateChild("ActionsFin");
        Anchor(next, new(0.02f, 0.69f), new(0.98f, 0.748f));
        var redo = ScreenKit.Button(next, "BtnRefaireErreurs", Localisation.Get("resultats_refaire_erreurs"), Vector2.Zero, new(0.62f, 1), Accent, results.FnRefaireErreurs, 20);
        var menu = ScreenKit.Button(next, "BtnMenu", Localisation.Get("resultats_menu"), new(0.65f, 0), Vector2.One, Bar, results.LeaveResultats, 20);
        foreach (var button in new[] { redo, menu })
        {
            var text = button.Object.GetComponentInChildren<TextLabel>()!;
            text.AutoSize = true;
            text.FontSizeMin = 14;
            text.FontSizeMax = 20;
            text.WordWrap = false;
        }

        next.SetActive(false);
        results.refActionsFin = next;
        results.refBtnRefaireErreurs = redo.Object;
        results.refTampon = stamp;
        results.refImageSmiley = face;
        results.StampAnim = stampAnim;

        var blocker = canvas.CreateChild("PanelBloqueur");
        blocker.Rect.Stretch();
        blocker.AddComponent<InputBlocker>();
        blocker.SetActive(false);

        canvas.AddComponent(new QuestionAreaFitter { AnswerPanels = [oneLine, twoLines], Slots = boxes, Picture = picturePanel, Video = videoPanel, Stamp = stamp, TopUnderStamp = 0.685f, Followers = [transparent], Explanation = explanation, PictureFullScreen = () => quiz.isFullScreen, BannerShown = () => quiz.isShowingSecondeChance, Corner = chrono, Backdrop = Background.WithAlpha(0.94f) });
        if (layout < 2)
        {
            quiz.refC = boxes.GetChild(2);
            quiz.refD = boxes.GetChild(3);
        }

        // Said once, under the sound switch, when nothing can read aloud; made last so that it shows over the strip.
        var notice = Panel(canvas, "SoundNotice", new(0.2f, 0.855f), new(0.99f, 0.925f), Bar);
        Label(notice, "Text", Localisation.Get("quiz_lecture_indisponible"), 16, new Color(1f, 0.85f, 0.6f));
        notice.SetActive(false);
        quiz.refSoundNotice = notice;

        quiz.refBtnQuitter = quit;
        quiz.refBtnValider = validate;
        quiz.refBtnCorriger = bottom;
        quiz.refImageChrono = chrono;
        quiz.refPanelCheckBoxes = boxes;
        quiz.refPanelReponses1Q = oneLine;
        quiz.refPanelReponses2Q = twoLines;
        quiz.refButtonSupTransparent = transparent;
        quiz.refPanelExplications = explanation;
        quiz.refPanelImageQuestion = picturePanel;
        quiz.refPanelVideoQuestion = videoPanel;
        quiz.refPanelBloqueur = blocker;
        quiz.refTestID = testId.Object;
        quiz.refCompteur = counter.Object;
        quiz.refPanelProgression = content;
        quiz.refPanelDeuxiemeChance = banner;
        quiz.FullScreenAnimator = fullScreen;
        quiz.refToggleT2SSound = soundToggle;
        canvas.AddComponent(quiz);

    }

    private static SceneObject AnswerPanel(SceneObject canvas, string name, bool twoLines, QCM quiz, bool exam)
    {
        // Rows and slots are placed by the question area's layout; only their insides are fixed here.
        var panel = canvas.CreateChild(name);
        Anchor(panel, new(0.03f, 0.13f), new(0.97f, 0.825f));
        // Measured at 22 to share the space with a picture, drawn up to 24 when the space allows.
        var question = Label(panel, "Question", "", 22, Color.White);
        question.AutoSize = true;
        question.FontSizeMin = 14;
        question.FontSizeMax = 24;
        question.Bold = true;
        var second = panel.CreateChild("Question2");
        if (twoLines)
        {
            var secondText = second.AddComponent<TextLabel>();
            secondText.FontSize = 18;
            secondText.Italic = true;
            secondText.Color = new Color(1, 0.9f, 0.6f);
            secondText.AutoSize = true;
            secondText.FontSizeMin = 14;
            secondText.FontSizeMax = 18;
        }

        // Rows in child order B, A, D, C.
        foreach (int letter in new[] { 1, 0, 3, 2 })
        {
            string l = ((char)('A' + letter)).ToString();
            var row = panel.CreateChild("Reponse" + l);
            row.AddComponent<Image>().Color = Color.Clear;

            // The answer's card is the colour of its highlight, so that the marked lines read as one card, edged in the quiz's accent.
            var bg = Panel(row, "Bg", Vector2.Zero, Vector2.One, AnswerCard);
            bg.GetComponent<Image>()!.ReceivesTouches = false;
            var edge = Panel(bg, "Bord", Vector2.Zero, new(0, 1), Accent);
            edge.Rect.SizeDelta = new Vector2(4, 0);
            edge.Rect.Pivot = Vector2.Zero;
            edge.GetComponent<Image>()!.ReceivesTouches = false;

            // The text keeps clear of the letter column at the right, where the check mark of a correction shows.
            var text = Label(row, "Text", "", 20, Color.White);
            Inset(text.Object, AnswerTextLeft, AnswerLetterWidth + AnswerTextRight, QuestionAreaFitter.RowPadding);
            text.Alignment = HorizontalAlignment.Left;
            var mark = row.CreateChild("Lettre");
            mark.Rect.AnchorMin = new Vector2(1, 0);
            mark.Rect.AnchorMax = Vector2.One;
            mark.Rect.Pivot = new Vector2(1, 0.5f);
            mark.Rect.AnchoredPosition = new Vector2(-4, 0);
            mark.Rect.SizeDelta = new Vector2(AnswerLetterWidth, 0);
            var letterLabel = Label(mark, "Label", l, 20, new Color(0.7f, 0.75f, 0.85f));
            Anchor(letterLabel.Object, new(0.55f, 0), Vector2.One);
            var check = Panel(mark, "Check", new(0, 0.5f), new(0, 0.5f), MutualData.green);
            check.Rect.Pivot = new Vector2(0, 0.5f);
            check.Rect.SizeDelta = new Vector2(26, 26);
            check.GetComponent<Image>()!.Sprite = Resources.LoadSprite("images/check");
            check.GetComponent<Image>()!.PreserveAspect = true;
            check.SetActive(false);
            int captured = letter;
            row.AddComponent<Button>().OnClick.Add(quiz.IgnoringEchoClicks(() =>
            {
                if (exam)
                {
                    quiz.PanelReponseClicked("Toggle" + l);
                }
                else
                {
                    quiz.refPanelCheckBoxes?.GetChild(captured).GetComponent<Button>()?.Click();
                }
            }));
        }

        return panel;
    }

    private static void Slot(SceneObject boxes, int letter, QCM quiz, bool exam)
    {
        string l = ((char)('A' + letter)).ToString();
        var slot = Panel(boxes, "Slot" + l, Vector2.Zero, Vector2.Zero, Color.White);
        var toggleObject = slot.CreateChild("Toggle" + l);
        toggleObject.Tag = "Toggle" + l;
        toggleObject.Rect.Stretch();
        var toggle = toggleObject.AddComponent<Toggle>();
        var letterText = Label(toggleObject, "Letter", l, 30, Color.Black);
        letterText.Bold = true;
        var look = toggleObject.AddComponent<ToggleQCMCode>();
        look.myToggle = toggle;
        look.bgOff = new Color(0.96f, 0.96f, 0.96f);
        look.textOff = Color.Black;
        look.bgOn = Accent;
        look.textOn = Color.White;
        var button = slot.AddComponent<Button>();
        var animator = slot.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("ButtonGood").AddScale("", (0, Vector2.One), (0.15f, new Vector2(1.2f)), (0.4f, Vector2.One)));
        animator.AddClip(new AnimationClip("ButtonBad").AddScale("", (0, Vector2.One), (0.2f, new Vector2(0.8f)), (0.4f, Vector2.One)));
        animator.AddClip(new AnimationClip("ButtonBadCode").AddRotation("", (0, 0), (0.1f, 12), (0.2f, -12), (0.3f, 8), (0.4f, 0)));
        if (exam)
        {
            button.OnClick.Add(quiz.IgnoringEchoClicks(() => quiz.PanelReponseClicked("Toggle" + l)));
        }
        else
        {
            var number = slot.AddComponent<ButtonNumber>();
            number.myNumber = letter;
            button.OnClick.Add(quiz.IgnoringEchoClicks(number.ImClicked));
        }
    }

    private static SceneObject Panel(SceneObject parent, string name, Vector2 min, Vector2 max, Color color)
    {
        var o = parent.CreateChild(name);
        Anchor(o, min, max);
        o.AddComponent<Image>().Color = color;
        return o;
    }

    private static TextLabel Label(SceneObject parent, string name, string text, float size, Color color)
    {
        var o = parent.CreateChild(name);
        o.Rect.Stretch();
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    /// <summary>Fills the parent less <paramref name="left"/> and <paramref name="right"/> pixels at the sides and <paramref name="vertical"/> at top and bottom.</summary>
    private static void Inset(SceneObject o, float left, float right, float vertical)
    {
        o.Rect.AnchorMin = Vector2.Zero;
        o.Rect.AnchorMax = Vector2.One;
        o.Rect.SizeDelta = new Vector2(-(left + right), -2 * vertical);
        o.Rect.AnchoredPosition = new Vector2((left - right) / 2, 0);
    }

    private static void Anchor(SceneObject o, Vector2 min, Vector2 max)
    {
        o.Rect.AnchorMin = min;
        o.Rect.AnchorMax = max;
        o.Rect.SizeDelta = Vector2.Zero;
    }
}
