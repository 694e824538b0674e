using System.Collections;
using System.Globalization;
using System.Numerics;
using App.Data;
using App.Db;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Ui;
using Engine.Ui.Animation;

namespace App.Navigation;

/// <summary>
/// The home screen: title, pictures and animated icon, and a pager of three pages whose
/// buttons are given their texts and actions as the user moves through them. It launches
/// the exam and training tests, opens the course screens, the statistics and the settings.
/// </summary>
public sealed partial class Menu : SceneComponent
{
    /// <summary>Calls of <see cref="securite"/> after which the waiting panel is hidden.</summary>
    public const int SecuriteCalls = 14;

    /// <summary>Seconds between two calls of <see cref="securite"/> once the waiting panel shows.</summary>
    public const float SecuriteInterval = 10f;

    /// <summary>Top of the icon's stage, as a share of the screen height, when no families' row lies above it.</summary>
    public const float StageTop = 0.84f;

    /// <summary>Width ÷ height of the icon's frame until the layers' picture gives its own.</summary>
    public const float StageAspect = 1080f / 600f;

    public ScrollSnap? refViewPager { get; set; }

    public SceneObject? refButton1Page1 { get; set; }

    public SceneObject? refButton2Page1 { get; set; }

    public SceneObject? refButton3Page1 { get; set; }

    public SceneObject? refButton1Page2 { get; set; }

    public SceneObject? refButton2Page2 { get; set; }

    public SceneObject? refButton3Page2 { get; set; }

    /// <summary>The tests page's fourth button: the officially marked AIPR test, for the AIPR families only.</summary>
    public SceneObject? refButton4Page2 { get; set; }

    public SceneObject? refButton1Page3 { get; set; }

    public SceneObject? refButton2Page3 { get; set; }

    public SceneObject? refButton3Page3 { get; set; }

    public SceneObject? refPanelPage2 { get; set; }

    public SceneObject? refButtonBack { get; set; }

    public SceneObject? refButtonStats { get; set; }

    public SceneObject? GOStats { get; set; }

    /// <summary>The full-screen backdrop drawn first, which stands for the scene camera's clear colour.</summary>
    public Image? refCamera { get; set; }

    public TextLabel? refTitre { get; set; }

    public SceneObject? refSignature { get; set; }

    public Image? refImageStatique { get; set; }

    public Image? refImageAnime { get; set; }

    public Image? refImageDevant { get; set; }

    public Image? refImageDerriere { get; set; }

    /// <summary>The frame of the layers' shape that holds the layers and the icon.</summary>
    public AspectFitter? refCadre { get; set; }

    public Animator? IconeAnimator { get; set; }

    public SceneObject? refPanelAActiver { get; set; }

    public TextLabel? versionapp { get; set; }

    /// <summary>The row of the chosen families' buttons (its children, one per family at most), shown when two or more are chosen.</summary>
    public SceneObject? refFamilles { get; set; }

    /// <summary>Colour of the active family's button.</summary>
    public Color couleurFamilleActive { get; set; } = Color.White;

    /// <summary>Colour of the other families' buttons.</summary>
    public Color couleurFamille { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public DelegatedMethod? delFnLaunchQCMWithTimer { get; private set; }

    public DelegatedMethod? delFnLaunchQCMWithNoTimer { get; private set; }

    public DelegatedMethod? delFnGoToPage2FromB1 { get; private set; }

    public DelegatedMethod? delFnGoToPage2FromB2 { get; private set; }

    public DelegatedMethod? delFnGoToPage2FromB3 { get; private set; }

    public DelegatedMethod? delFnGoToPage3QCM { get; private set; }

    public DelegatedMethod? delFnGoToPage3FichesATrous { get; private set; }

    public DelegatedMethod? delFnGoToPage3SimulationExamen { get; private set; }

    public DelegatedMethod? delFnGoToPage3Fiches { get; private set; }

    public DelegatedMethod? delFnLoadFiches { get; private set; }

    /// <summary>Number of <see cref="securite"/> calls so far.</summary>
    public int counter { get; private set; }

    /// <summary>The icon state played when the menu shows.</summary>
    public static string EntreeState => "Entree" + SpecificData.appName;

    private static string FirstPermis =>
        PersistentDataManager.LocalCopyOfData.differentsPermis is { Count: > 0 } chosen ? chosen[0] : "";

    protected override void Start()
    {
        SQLConnector.CheckChoixPermisSQL();

        string pseudo = PersistentDataManager.LocalCopyOfData.pseudo;
        if (!string.IsNullOrEmpty(pseudo) && refSignature != null)
        {
            refSignature.SetActive(true);
            if (refSignature.GetComponentInChildren<TextLabel>(true) is { } signature)
            {
                signature.Text = pseudo + " " + Localisation.Get("menu_edition");
            }
        }

        if (refPanelAActiver is { Children.Count: > 0 } panel && panel.GetChild(0).GetComponent<Image>() is { } popup)
        {
            popup.Color = SpecificData.PopUpColor;
        }

        delFnLaunchQCMWithTimer = FnLaunchQCMWithTimer;
        delFnLaunchQCMWithNoTimer = FnLaunchQCMWithNoTimer;
        delFnGoToPage2FromB1 = FnGoToPage2FromB1;
        delFnGoToPage2FromB2 = FnGoToPage2FromB2;
        delFnGoToPage2FromB3 = FnGoToPage2FromB3;
        delFnGoToPage3QCM = FnGoToPage3QCM;
        delFnGoToPage3FichesATrous = FnGoToPage3FichesATrous;
        delFnGoToPage3SimulationExamen = FnGoToPage3SimulationExamen;
        delFnGoToPage3Fiches = FnGoToPage3Fiches;
        delFnLoadFiches = FnLoadFiches;

        InitiatePage1();

        if (refCamera != null)
        {
            refCamera.Color = SpecificData.mainBGColor;
        }

        if (refViewPager?.GetComponent<Image>() is { } pagerImage)
        {
            pagerImage.Color = SpecificData.mainBGColor;
        }

        string images = "specific/" + SpecificData.appName + "/images/";
        SetSprite(refImageStatique, images + "mainImage");
        SetSprite(refImageAnime, images + "imgAnim");
        SetSprite(refImageDevant, images + "imgDvt");
        SetSprite(refImageDerriere, images + "imgDer");

        InitializeStats();
        MutualData.onResultat = false;

        if (refTitre != null)
        {
            refTitre.Text = SpecificData.TitleFor(FirstPermis);
        }

        ShowFamilies();
        FitPictures();

        if (MutualData.CurrentPageMenu > 0)
        {
            refViewPager?.GoToPage(2);
            MutualData.CurrentPageMenu = 0;
        }

        if (versionapp != null)
        {
            versionapp.Text = Commun.GetStringVersionApp();
        }
    }

    protected override void OnEnable()
    {
        IconeAnimator?.Play(EntreeState);
        if (refButtonStats != null)
        {
            StartTask(ShowAndWaitStats());
        }
    }

    protected override void Update()
    {
        // The page is read before the move: a back key that brings page 1 back to page 0 must not also quit.
        int page = refViewPager?.CurrentPage ?? 0;
        if (CustomInputs.FnCheckSwipe() == 1 || CustomInputs.FnCheckBackInputKey())
        {
            FnMovePreviousPage();
        }

        if (page == 0 && Game!.Input.GetKeyDown(Key.Escape))
        {
            AskBeforeQuitting();
        }

        // The waiting panel gets its time-out the first time it shows.
        if (refPanelAActiver is { ActiveSelf: true } && counter < SecuriteCalls && !IsInvoking(nameof(securite)))
        {
            InvokeRepeating(nameof(securite), SecuriteInterval, SecuriteInterval);
        }
    }

    protected override void OnRectSizeChanged() => FitPictures();

    /// <summary>Escape on the first page: a second Escape keeps the app open, Enter or "Oui, quitter" closes it.</summary>
    public void AskBeforeQuitting() =>
        Commun.MessageBox(
            Localisation.Get("alert_quitter_appli"),
            Localisation.Get("alert_voulez_quitter_appli"),
            Localisation.Get("other_non"),
            null,
            Localisation.Get("alert_oui_quitter"),
            () =>
            {
                Log.Info("Quit from the menu.");
                Game?.RequestQuit();
            },
            defaultButton: 1);

    /// <summary>
    /// Configures a pager button: its click actions are replaced by, in order, setting the
    /// mode (when <paramref name="modeDeJeu"/> ≥ 0), setting the sheet index (when
    /// <paramref name="selectedCours"/> ≥ 0) and the main action — <paramref name="methode"/>,
    /// or else a direct load of <paramref name="sceneACharger"/>; then it is shown.
    /// </summary>
    public void AttributeButtonTextAndDelegate(string texte, DelegatedMethod? methode, SceneObject? bouton, string sceneACharger, int modeDeJeu, int selectedCours)
    {
        if (bouton?.GetComponent<Button>() is not { } button)
        {
            return;
        }

        button.OnClick.RemoveAll();
        if (modeDeJeu >= 0)
        {
            button.OnClick.Add(() => MutualData.ModeDeJeu = modeDeJeu);
        }

        if (selectedCours >= 0)
        {
            button.OnClick.Add(() => MutualData.indexSelectedCours = selectedCours);
        }

        SetButtonText(bouton, texte);
        if (methode != null)
        {
            button.OnClick.Add(() => methode());
        }
        else
        {
            button.OnClick.Add(() => Game?.LoadScene(sceneACharger));
        }

        bouton.SetActive(true);
    }

    public void InitiatePage1()
    {
        refButton1Page1?.SetActive(false);
        AttributeButtonTextAndDelegate(Localisation.Get("menu_lancer_test"), delFnGoToPage2FromB1, refButton2Page1, "", -1, -1);
        AttributeButtonTextAndDelegate(Localisation.Get("menu_reviser"), FnGoToPage2Cours, refButton3Page1, "", -1, -1);
    }

    /// <summary>Page 1 of the course side: the course sheets and the fill-in sheets, each opening its page 2, and the random oral drill.</summary>
    public void FnGoToPage2Cours()
    {
        FnGoToPage2FromB3();
        refButton4Page2?.SetActive(false);
        LayOutPage2(3);
        AttributeButtonTextAndDelegate(Localisation.Get("menu_fiches"), delFnGoToPage3Fiches, refButton1Page2, "", -1, -1);
        AttributeButtonTextAndDelegate(Localisation.Get("menu_textes_a_trous"), delFnGoToPage3FichesATrous, refButton2Page2, "", -1, -1);
        if (Game?.Scenes.Exists("Deroulant") == true)
        {
            AttributeButtonTextAndDelegate(Localisation.Get("menu_oral_aleatoire"), null, refButton3Page2, "Deroulant", 3, -1);
        }
        else
        {
            refButton3Page2?.SetActive(false);
        }

        FnMoveNextPage();
    }

    public void FnGoToPage2FromB1()
    {
        MutualData.ModeDeJeu = 6;
        // Training by theme needs test categories in the family's category file.
        if (MutualData.Categories() is not { categoriesQCM.Count: > 0 })
        {
            refButton1Page2?.SetActive(false);
        }
        else
        {
            AttributeButtonTextAndDelegate(Localisation.Get("menu_entrainement_categorie"), null, refButton1Page2, "MenuCatCours", -1, -1);
            IconeAnimator?.SetFloat("Direction", -2.5f);
            IconeAnimator?.Play(EntreeState);
        }

        AttributeButtonTextAndDelegate(Localisation.Get("menu_mode_apprentissage"), delFnLaunchQCMWithNoTimer, refButton2Page2, "", -1, -1);
        AttributeButtonTextAndDelegate(Localisation.Get("menu_mode_examen"), delFnLaunchQCMWithTimer, refButton3Page2, "", -1, -1);
        bool aipr = SpecificData.IsAipr(FirstPermis);
        if (aipr)
        {
            AttributeButtonTextAndDelegate(Localisation.Get("menu_mode_examen_aipr"), FnLaunchQCMAipr, refButton4Page2, "", -1, -1);
        }
        else
        {
            refButton4Page2?.SetActive(false);
        }

        LayOutPage2(aipr ? 4 : 3);
        refPanelPage2?.SetActive(true);
        FnMoveNextPage();
    }

    /// <summary>The officially marked AIPR test: the family's quotas scaled to its official size, the countdown on, then its scene (or why there is none).</summary>
    public void FnLaunchQCMAipr()
    {
        SpecificData.FnFrequenceCategoriesQCMCACES();
        MutualData.QCMTimer = true;
        SQLConnector.CheckChoixPermisSQL();
        SQLConnector.PopulateQCMAipr(FirstPermis);
        LoadQuizOrExplain("QCMAiprCode");
    }

    // Page 2 holds three buttons, or four for the AIPR families: the same band shared out again.
    private void LayOutPage2(int count)
    {
        SceneObject?[] buttons = [refButton1Page2, refButton2Page2, refButton3Page2, refButton4Page2];
        float step = 0.9f / count;
        for (int b = 0; b < count; b++)
        {
            if (buttons[b] is { } button)
            {
                float top = 0.93f - (b * step);
                button.Rect.AnchorMin = new Vector2(0.12f, top - (step * 0.8f));
                button.Rect.AnchorMax = new Vector2(0.88f, top);
            }
        }
    }

    public void FnGoToPage2FromB2() => refPanelPage2?.SetActive(true);

    public void FnGoToPage2FromB3() => refPanelPage2?.SetActive(true);

    public void FnGoToPage3QCM()
    {
        MutualData.ModeDeJeu = 6;
        AttributeButtonTextAndDelegate(Localisation.Get("menu_qcm_tous_themes"), delFnLaunchQCMWithNoTimer, refButton1Page3, "", -1, -1);
        AttributeButtonTextAndDelegate(Localisation.Get("menu_choisir_theme"), null, refButton2Page3, "MenuCatCours", -1, -1);
        refButton3Page3?.SetActive(false);
        FnMoveNextPage();
    }

    public void FnGoToPage3Fiches()
    {
        AttributeButtonTextAndDelegate(Localisation.Get("menu_fiches_completes"), delFnLoadFiches, refButton1Page3, "", 0, -1);
        AttributeButtonTextAndDelegate(Localisation.Get("menu_l_essentiel"), delFnLoadFiches, refButton2Page3, "", 8, -1);
        if (MutualData.Categories() is { verifications.Count: > 0 })
        {
            AttributeButtonTextAndDelegate(Localisation.Get("menu_verifications"), delFnLoadFiches, refButton3Page3, "", 4, -1);
        }
        else
        {
            refButton3Page3?.SetActive(false);
        }
        FnMoveNextPage();
    }

    public void FnGoToPage3FichesATrous()
    {
        AttributeButtonTextAndDelegate(Localisation.Get("menu_choisir_theme"), delFnLoadFiches, refButton1Page3, "", 1, -1);
        if (refButton2Page3?.GetComponent<Button>() is { } random)
        {
            SetButtonText(refButton2Page3, Localisation.Get("menu_trous_aleatoire"));
            // Shown as well: on a first visit page 2 has no second button yet.
            refButton2Page3.SetActive(true);
            random.OnClick.RemoveAll();
            random.OnClick.Add(() =>
            {
                MutualData.ModeDeJeu = 1;
                SetRandomFicheATrous();
                MutualData.aleatoire = true;
                FnLoadFiches();
            });
        }

        refButton3Page3?.SetActive(false);
        FnMoveNextPage();
    }

    public void FnGoToPage3SimulationExamen()
    {
        AttributeButtonTextAndDelegate(Localisation.Get("menu_oral_aleatoire"), null, refButton2Page3, "Deroulant", 3, -1);
        FnMoveNextPage();
    }

    public void FnMoveNextPage()
    {
        refViewPager?.NextPage();
        refButtonBack?.SetActive(true);
    }

    public void FnMovePreviousPage()
    {
        if (refViewPager == null || refViewPager.CurrentPage == 0)
        {
            return;
        }

        refViewPager.PreviousPage();
        if (refViewPager.CurrentPage == 0)
        {
            refButtonStats?.SetActive(true);
            if (refButtonStats != null)
            {
                StartTask(ShowAndWaitStats());
            }

            refButtonBack?.SetActive(false);
        }
    }

    /// <summary>The exam: quotas of the active family, the countdown on, the draw, then the exam scene (or why there is none).</summary>
    public void FnLaunchQCMWithTimer()
    {
        SpecificData.FnFrequenceCategoriesQCMCACES();
        MutualData.QCMTimer = true;
        SQLConnector.PopulateQCM(SpecificData.frequenceCategoriesQCM ?? []);
        LoadQuizOrExplain("QCMCode");
    }

    /// <summary>Training on every topic: the training draw, no countdown, then the training scene (or why there is none).</summary>
    public void FnLaunchQCMWithNoTimer()
    {
        SpecificData.FnFrequenceCategoriesQCMCACES();
        MutualData.QCMTimer = false;
        SQLConnector.PopulateQCMEntrainement();
        LoadQuizOrExplain("QCMEntrainementCode");
    }

    /// <summary>
    /// Makes <paramref name="family"/>, one of the chosen families, the active one (first in the
    /// list, saved) and opens the menu again, so that its title, category file, quotas and
    /// question filter follow. The statistics stay: only the order changes.
    /// </summary>
    public void FnChangePermisActif(string family)
    {
        var chosen = PersistentDataManager.LocalCopyOfData.differentsPermis;
        int at = chosen.IndexOf(family);
        if (at <= 0)
        {
            return;
        }

        chosen.RemoveAt(at);
        chosen.Insert(0, family);
        PersistentDataManager.SaveDifferentsPermis();
        // Read again on first need, from the new active family's file.
        MutualData.JSONCategoriesObject = null;
        MutualData.Categories();
        CustomSceneManager.FnLoadScene("Menu", (float)Clock.TimeSinceSceneLoad, LoadSceneMode.Single);
    }

    /// <summary>With two or more chosen families: one button each, side by side, the active one marked; a click on another makes it active.</summary>
    private void ShowFamilies()
    {
        if (refFamilles == null)
        {
            return;
        }

        // In the fixed order of the certificate choice, so that a button does not move when it becomes active.
        var active = FirstPermis;
        var chosen = Permis.All.Where(PersistentDataManager.LocalCopyOfData.differentsPermis.Contains).ToList();
        int shown = chosen.Count > 1 ? Math.Min(chosen.Count, refFamilles.Children.Count) : 0;
        refFamilles.SetActive(shown > 0);
        for (int i = 0; i < refFamilles.Children.Count; i++)
        {
            var slot = refFamilles.GetChild(i);
            slot.SetActive(i < shown);
            if (i >= shown || slot.GetComponent<Button>() is not { } button)
            {
                continue;
            }

            string family = chosen[i];
            slot.Rect.AnchorMin = new Vector2((float)i / shown + 0.01f, 0);
            slot.Rect.AnchorMax = new Vector2((float)(i + 1) / shown - 0.01f, 1);
            // A mark as well as the colour, for colour-blind users, held to the name it marks.
            SetButtonText(slot, (family == active ? "✓\u00A0" : "") + Permis.ShortName(family));
            if (slot.GetComponent<Image>() is { } background)
            {
                background.Color = family == active ? couleurFamilleActive : couleurFamille;
            }

            button.OnClick.RemoveAll();
            button.OnClick.Add(() => FnChangePermisActif(family));
        }
    }

    /// <summary>
    /// The home picture is a portrait backdrop: in a window wider than high it would only show
    /// as a narrow box behind the header and the banner, so it is left out there and the home
    /// colour stands for it. The stage of the icon keeps below the families' row when it shows, and
    /// its frame keeps the layers' shape.
    /// </summary>
    private void FitPictures()
    {
        if (refImageStatique != null)
        {
            var screen = Object.Rect.Size;
            refImageStatique.Object.SetActive(screen.Y >= screen.X);
        }

        if (refCadre?.Object.Parent is { } stage)
        {
            float top = refFamilles is { ActiveSelf: true } row ? row.Rect.AnchorMin.Y - 0.005f : StageTop;
            stage.Rect.AnchorMax = new Vector2(stage.Rect.AnchorMax.X, top);
            if (refImageDerriere?.Sprite is { Width: > 0, Height: > 0 } layers)
            {
                refCadre.AspectRatio = layers.Width / (float)layers.Height;
            }

            refCadre.Fit();
        }
    }

    /// <summary>Opens the quiz scene on the drawn table, or, when the active family gave no question, says so and stays.</summary>
    private void LoadQuizOrExplain(string scene)
    {
        if (MutualData.currentDataTable is { Rows.Count: > 0 })
        {
            Game?.LoadScene(scene);
            return;
        }

        Log.Warning($"No question to draw for the family '{FirstPermis}'.");
        Commun.MessageBox(
            Localisation.Get("quiz_aucune_question"),
            string.Format(CultureInfo.InvariantCulture, Localisation.Get("menu_pas_de_questions"), Permis.ShortName(FirstPermis)),
            Localisation.Get("other_ok"),
            null);
    }

    /// <summary>Draws the random fill-in sheet among the sheets that have fill-in rows for the active family; without any, the profile's draw.</summary>
    public static void SetRandomFicheATrous()
    {
        var sheets = SQLConnector.FnGetFichesATrous();
        if (sheets.Count == 0)
        {
            Commun.SetRandomFiche();
            return;
        }

        MutualData.indexSelectedCours = sheets[Random.Shared.Next(sheets.Count)];
    }

    public void FnLoadFiches() => CustomSceneManager.FnLoadScene("MenuCatCours", 0, LoadSceneMode.Single);

    /// <summary>Shows the statistics view in place of the menu; the view shows the menu again when it closes.</summary>
    public void GoToStats()
    {
        GOStats?.SetActive(true);
        Object.SetActive(false);
    }

    public void FnClicBtnParametres() => CustomSceneManager.FnLoadScene("Instructions", 0, LoadSceneMode.Single);

    /// <summary>Task: the statistics button takes no click for one second.</summary>
    public IEnumerator ShowAndWaitStats()
    {
        var button = refButtonStats?.GetComponent<Button>();
        if (button == null)
        {
            yield break;
        }

        button.Interactable = false;
        yield return new WaitForSeconds(1f);
        button.Interactable = true;
    }

    public void InitializeStats() => refButtonStats?.SetActive(SpecificData.hasStats);

    /// <summary>Safety stop of the waiting panel: hidden at the 14th call, and the calls end.</summary>
#pragma warning disable IDE1006 // The design's name.
    public void securite()
#pragma warning restore IDE1006
    {
        counter++;
        if (counter == SecuriteCalls)
        {
            refPanelAActiver?.GetComponent<PanelPopupSpinning>()?.FnShowPanel(false);
            CancelInvoke(nameof(securite));
        }
    }

    private static void SetButtonText(SceneObject bouton, string texte)
    {
        if (bouton.GetComponentInChildren<TextLabel>(true) is { } label)
        {
            label.Text = texte;
        }
    }

    /// <summary>
    /// Decodes the menu's four large pictures on a worker (tens of milliseconds on the way to
    /// the first menu frame otherwise): the shared picture cache keeps them, and the menu's
    /// start finds them there. Done when the task ends.
    /// </summary>
    public static Task PreloadPictures(string appName) => Task.Run(() =>
    {
        foreach (string name in (string[])["mainImage", "imgAnim", "imgDvt", "imgDer"])
        {
            _ = Resources.LoadSprite("specific/" + appName + "/images/" + name);
        }
    });

    private static void SetSprite(Image? image, string path)
    {
        if (image != null)
        {
            image.Sprite = Resources.LoadSprite(path);
        }
    }
}
