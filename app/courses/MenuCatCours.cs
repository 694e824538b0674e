using System.Globalization;
using System.Numerics;
using App.Data;
using App.Db;
using App.Navigation;
using Engine.Platform;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace App.Courses;

/// <summary>
/// The category menu of the course scene: one full-width row per category of the list the
/// mode asks for, sharing the screen height under the header, on pages that slide. A
/// category with children opens the next page with them; a leaf opens its course sheet in
/// the panel of the same scene, its question-and-answer sheet, or (mode 6) a training test.
/// </summary>
public sealed class MenuCatCours : SceneComponent
{
    /// <summary>Font resource of the row labels (a bold face of the system's sans-serif font).</summary>
    public const string RowFont = "fonts/Corbel-Bold";

    /// <summary>Name of the child of a page that holds its rows and scrolls in it.</summary>
    public const string RowsName = "Rows";

    /// <summary>Share of the labels' full size below which they are no longer shrunk to share the height: the rows grow and the page scrolls instead.</summary>
    public const float ReadableShare = 0.75f;

    /// <summary>Share of a row's height given to its label, so that a two-line name keeps clear of the row's edges.</summary>
    public const float LabelHeightShare = 0.86f;

    // Row height and label size of the page being laid out, the same for all its rows.
    private float pageRowHeight;
    private float pageFontSize;

    /// <summary>The horizontal scroll view of the pages, with its scroll-snap control.</summary>
    public SceneObject? refViewPager;

    /// <summary>The content of the pager: its children are the pages "Page1", "Page2", …</summary>
    public SceneObject? refContent;

    public SceneObject? refPage1;

    /// <summary>The course sheet panel with its <see cref="Cours"/>.</summary>
    public SceneObject? refCours;

    public SceneObject? refImageBG;

    public SceneObject? refButtonRepeat;

    public SceneObject? refButtonRetour;

    /// <summary>The header band over the pages; its height is the strip the rows leave free.</summary>
    public SceneObject? refHeader;

    /// <summary>The header's title: what the mode shows.</summary>
    public TextLabel? refTitre;

    /// <summary>Text of the short notices (a sheet without audio), shown for a few seconds with its panel.</summary>
    public TextLabel? refNotice;

    /// <summary>Number of rows of the page being built.</summary>
    public int nbrCategories;

    /// <summary>Height in pixels of the strip at the top that the rows leave free.</summary>
    public float marginActionBarPx;

    /// <summary>Reading mode, 0, 1 or 2.</summary>
    public int modeDeLecture;

    // The notice's text sits in a panel of its own.
    private SceneObject? NoticePanel => refNotice?.Object.Parent ?? refNotice?.Object;

    private ScrollSnap? Snap => refViewPager?.GetComponent<ScrollSnap>();

    /// <summary>The font family and weight that stand for a font resource of the rows.</summary>
    public static (string Family, bool Bold) FontOf(string resource) =>
        resource == RowFont ? ("sans", true) : ("sans", false);

    /// <summary>Goes one page back, or to the main menu from the first page.</summary>
    public void FnMovePreviousPage()
    {
        var snap = Snap;
        if (snap == null || snap.CurrentPage < 1)
        {
            CustomSceneManager.FnLoadScene("Menu", (float)Clock.TimeSinceSceneLoad, LoadSceneMode.Single);
            return;
        }

        snap.PreviousPage();
    }

    /// <summary>Starts a training test on the test category at position <paramref name="number"/> − 1 (its children when it has any).</summary>
    public void FnLaunchQCMWithCategorie(int number) => LaunchTraining(number, (float)Clock.TimeSinceSceneLoad);

    /// <summary>The training test of <see cref="FnLaunchQCMWithCategorie"/>, from any screen; <paramref name="timeInScene"/> is the time spent in the screen left.</summary>
    public static void LaunchTraining(int number, float timeInScene)
    {
        MutualData.QCMTimer = false;
        MutualData.onResultat = false;
        SQLConnector.CheckChoixPermisSQL();
        string query = "SELECT DISTINCT * FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.[ID]=stats.[ID] WHERE "
            + SQLConnector.SQLCategoriesWhereStatementStringInitiate(number - 1)
            + SQLConnector.choixPermisSQL
            + " ORDER BY stats.[pose], stats.[bon], random() LIMIT "
            + SpecificData.nbQuestionsQCMEntrainement.ToString(CultureInfo.InvariantCulture)
            + ";";
        SQLConnector.FnLaunchQCMStringSelectQueryForMutualDataTable(SpecificData.baseQuestions, query);
        CustomSceneManager.FnLoadScene("QCMEntrainementCode", timeInScene, LoadSceneMode.Single);
    }

    /// <summary>Cycles the reading mode 0 → 1 → 2 → 0 and shows its picture.</summary>
    public void FnChangeModeDeLecture()
    {
        modeDeLecture = modeDeLecture < 2 ? modeDeLecture + 1 : 0;
        if (refButtonRepeat?.GetComponent<Image>() is { } image)
        {
            image.Sprite = Resources.LoadSprite("images/repeat" + modeDeLecture.ToString(CultureInfo.InvariantCulture));
            image.Color = image.Sprite == null ? Color.Clear : Color.White;
        }
    }

    /// <summary>Lays the rows out again after a change of screen size (always with <paramref name="force"/>).</summary>
    public void checkResolution(bool force)
    {
        Commun.CalculateFontRatio();
        if (!force && !MutualData.CheckResolutionChange())
        {
            return;
        }

        marginActionBarPx = TopStrip();
        MutualData.UpdateResolution();
        if (refContent == null)
        {
            return;
        }

        foreach (var page in refContent.Children)
        {
            FitPage(RowsOf(page));
        }

        Snap?.MeasurePages();
    }

    /// <summary>Shows the course panel for <see cref="MutualData.indexSelectedCours"/> and hides the menu.</summary>
    public void FnLoadCours()
    {
        if (refCours == null)
        {
            return;
        }

        refCours.SetActive(true);
        if (refCours.GetComponent<TransparencyGroup>() is { } group)
        {
            group.Interactable = true;
            group.ReceivesTouches = true;
        }

        refCours.GetComponent<Cours>()?.Initiate();
        Object.SetActive(false);
    }

    /// <summary>Fills the page after the current one with <paramref name="liste"/> (rows of an earlier visit removed) and slides to it.</summary>
    public void FnMoveToNextPage(List<Enfant> liste)
    {
        var snap = Snap;
        int current = snap?.CurrentPage ?? 0;
        var page = refContent?.FindChild("Page" + (current + 2).ToString(CultureInfo.InvariantCulture));
        if (page == null)
        {
            Log.Warning($"The category menu has no page {current + 2} for a deeper level.");
            return;
        }

        var rows = RowsOf(page);
        foreach (var child in rows.Children.ToArray())
        {
            child.Destroy();
        }

        for (int i = 0; i < liste.Count; i++)
        {
            CreateButton(page, i, liste, 0);
        }

        FitPage(rows);
        snap?.NextPage();
    }

    /// <summary>Builds row <paramref name="number"/> of a top-level list under <paramref name="canvas_transform"/>.</summary>
    public void CreateButton(SceneObject canvas_transform, int number, List<Category> liste)
    {
        var entry = liste[number];
        CreateRow(canvas_transform, number, liste.Count, entry.id, entry.nom, entry.enfants, topLevel: true);
    }

    /// <summary>Builds row <paramref name="number"/> of a list of children under <paramref name="canvas_transform"/>.</summary>
    public void CreateButton(SceneObject canvas_transform, int number, List<Enfant> liste, int rien)
    {
        _ = rien;
        var entry = liste[number];
        CreateRow(canvas_transform, number, liste.Count, entry.id, entry.nom, entry.enfants, topLevel: false);
    }

    /// <summary>The object of a page that holds its rows (the page itself when it has none).</summary>
    public static SceneObject RowsOf(SceneObject page) => page.FindChild(RowsName) ?? page;

    /// <summary>
    /// Sizes and places row <paramref name="number"/> of <paramref name="nbrCategories"/> (−1: the
    /// current count): the rows share the height under the top strip, unless the page's names
    /// need taller rows to stay readable (<see cref="FitPage"/>).
    /// </summary>
    public void ButtonDynamicResize(int number, SceneObject trans, SceneObject? GOtexte, SceneObject? transAudio, int nbrCategories)
    {
        _ = transAudio;
        int n = nbrCategories == -1 ? this.nbrCategories : nbrCategories;
        if (n <= 0)
        {
            return;
        }

        var game = Game ?? Engine.Scenes.Game.Current!;
        float h = game.ScreenHeight;
        float w = game.ScreenWidth;
        float m = marginActionBarPx;
        float rowHeight = Math.Max((h - m) / n, pageRowHeight);
        // Rows that scroll hang from their own holder, which keeps the top strip free (and starts again from the top).
        if (trans.Parent is { Name: RowsName } rows)
        {
            rows.Rect.AnchoredPosition = new Vector2(0, -m);
            if (rows.Parent?.GetComponent<ScrollView>()?.Viewport is { } window && window != rows.Parent)
            {
                window.Rect.AnchorMin = Vector2.Zero;
                window.Rect.AnchorMax = Vector2.One;
                window.Rect.Pivot = new Vector2(0.5f, 0);
                window.Rect.AnchoredPosition = Vector2.Zero;
                window.Rect.SizeDelta = new Vector2(0, -m);
            }

            m = 0;
        }

        trans.Rect.AnchoredPosition = new Vector2(0, (-rowHeight * number) - m);
        trans.Rect.SizeDelta = new Vector2(w, rowHeight);
        if (GOtexte == null)
        {
            return;
        }

        if (GOtexte.GetComponent<TextLabel>() is { } label)
        {
            float size = pageFontSize > 0 ? pageFontSize : Commun.FontSuitsHeight(0.7f);
            label.FontSize = size;
            label.FontSizeMax = size;
        }

        GOtexte.Rect.SizeDelta = new Vector2(0.7f * w, rowHeight * LabelHeightShare);
        GOtexte.Rect.AnchorMin = GOtexte.Rect.AnchorMax = new Vector2(0.15f, 1);
        GOtexte.Rect.AnchoredPosition = new Vector2(0, -rowHeight * (1 - LabelHeightShare) / 2);
    }

    /// <summary>Opens the narration link of sheet <paramref name="piste"/> in the system; a sheet without one says so.</summary>
    public void FnPlayAudio(int piste)
    {
        string? link = SQLConnector.FnGetLienAudioAndroid(piste);
        if (string.IsNullOrEmpty(link) || !Commun.OpenURL(link))
        {
            ShowNotice(Localisation.Get("cours_audio_indisponible"));
        }
    }

    protected override void Start()
    {
        if (MutualData.aleatoire || MutualData.ModeDeJeu == 9)
        {
            refButtonRetour?.SetActive(false);
            FnLoadCours();
            return;
        }

        marginActionBarPx = TopStrip();
        if (refTitre != null)
        {
            refTitre.Text = Localisation.Get(TitleKey(MutualData.ModeDeJeu));
        }

        if (SpecificData.hasBGImageCatCours && refImageBG?.GetComponent<Image>() is { } background)
        {
            string folder = SpecificData.appName + "/images/cours/bg/";
            string family = PersistentDataManager.LocalCopyOfData.differentsPermis.FirstOrDefault() ?? "";
            var sprite = Commun.GetSpriteFromPath(folder, "bg_cat_cours_" + family + ".jpg", streamingpath: true, defaut: false)
                ?? Commun.GetSpriteFromPath(folder, "bg_cat_cours.jpg", streamingpath: true, defaut: false);
            if (sprite != null)
            {
                background.Sprite = sprite;
            }

            refImageBG.SetActive(true);
        }

        if (refViewPager?.GetComponent<Image>() is { } pager)
        {
            pager.Color = SpecificData.mainColorBGCat;
        }

        Commun.CalculateFontRatio();
        MutualData.UpdateResolution();
        var lists = MutualData.Categories();
        var list = MutualData.ModeDeJeu switch
        {
            4 => lists?.verifications,
            6 => lists?.categoriesQCM,
            _ => lists?.categories,
        } ?? [];
        nbrCategories = list.Count;
        refCours?.SetActive(false);
        if (refPage1 != null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                CreateButton(refPage1, i, list);
            }

            FitPage(RowsOf(refPage1));
        }
    }

    protected override void Update()
    {
        if (CustomInputs.FnCheckSwipe() == 1)
        {
            return;
        }

        if (CustomInputs.FnCheckBackInputKey())
        {
            FnMovePreviousPage();
        }
    }

    protected override void OnRectSizeChanged() => checkResolution(false);

    private void CreateRow(SceneObject page, int i, int n, int id, string nom, List<Enfant> enfants, bool topLevel)
    {
        nbrCategories = n;
        string index = i.ToString(CultureInfo.InvariantCulture);
        var row = RowsOf(page).CreateChild("PanelContainer" + index);
        var rowImage = row.AddComponent<Image>();
        rowImage.ReceivesTouches = false;
        var label = row.CreateChild("ButtonText" + index);
        var text = label.AddComponent<TextLabel>();
        var button = label.AddComponent<Button>();
        button.TargetGraphic = text;
        text.ReceivesTouches = true;

        var backgrounds = SpecificData.colorsBGCat is { Count: > 0 } bg ? bg : [Color.Black];
        var colours = SpecificData.colorsTextCat is { Count: > 0 } tc ? tc : [Color.White];
        rowImage.Color = backgrounds[i % backgrounds.Count];
        text.Color = colours[i % colours.Count];

        (text.FontFamily, text.Bold) = FontOf(RowFont);
        text.Alignment = HorizontalAlignment.Center;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.Text = nom;
        // Long names shrink to fit their row rather than spill over the next one.
        text.AutoSize = true;
        text.FontSizeMin = 10;

        row.Rect.AnchorMin = row.Rect.AnchorMax = row.Rect.Pivot = new Vector2(0, 1);
        label.Rect.Pivot = new Vector2(0, 1);

        if (MutualData.ModeDeJeu == 0 && SpecificData.hasFichesAudio)
        {
            var audio = row.CreateChild("ButtonAudio" + index);
            var icon = audio.AddComponent<Image>();
            icon.Sprite = Resources.LoadSprite("images/speaker");
            icon.PreserveAspect = true;
            var play = audio.AddComponent<Button>();
            play.TargetGraphic = icon;
            audio.Rect.AnchorMin = new Vector2(0.9f, 0.05f);
            audio.Rect.AnchorMax = new Vector2(0.985f, 0.95f);
            audio.Rect.Pivot = new Vector2(0.5f, 0.5f);
            audio.Rect.AnchoredPosition = new Vector2(0.5f, 0.5f);
            audio.Rect.SizeDelta = Vector2.Zero;
            play.OnClick.Add(() =>
            {
                MutualData.indexSelectedCours = id;
                FnPlayAudio(id);
            });
        }

        ButtonDynamicResize(i, row, label, null, n);
        if (id == 0)
        {
            button.Interactable = false;
            return;
        }

        int mode = MutualData.ModeDeJeu;
        if (mode == 6)
        {
            button.OnClick.Add(() => FnLaunchQCMWithCategorie(i + 1));
        }
        else if (enfants.Count > 0)
        {
            button.OnClick.Add(() =>
            {
                if (topLevel)
                {
                    MutualData.indexMajeurCours = id - 1;
                }

                FnMoveToNextPage(enfants);
            });
        }
        else
        {
            button.OnClick.Add(() =>
            {
                if (topLevel)
                {
                    MutualData.indexMajeurCours = id - 1;
                }

                if (mode == 2)
                {
                    MutualData.indexSelectedCours = i + 1;
                    CustomSceneManager.FnLoadScene("Deroulant", (float)Clock.TimeSinceSceneLoad, LoadSceneMode.Single);
                }
                else
                {
                    MutualData.indexSelectedCours = id;
                    FnLoadCours();
                }
            });
        }
    }

    /// <summary>
    /// One label size and one row height for all the rows of a page, so that the names read
    /// alike: the largest size at which every name fits its share of the height; when even
    /// <see cref="ReadableShare"/> of the full size does not fit, the rows grow to hold the
    /// names at that size and the page scrolls.
    /// </summary>
    private void FitPage(SceneObject rows)
    {
        int n = rows.Children.Count;
        pageRowHeight = 0;
        pageFontSize = 0;
        if (n == 0)
        {
            rows.Rect.SizeDelta = Vector2.Zero;
            return;
        }

        var game = Game ?? Engine.Scenes.Game.Current!;
        float m = marginActionBarPx;
        float share = (game.ScreenHeight - m) / n;
        float full = Commun.FontSuitsHeight(0.7f);
        float least = MathF.Round(full * ReadableShare);
        var labels = rows.Children.Select(r => r.Children.Count > 0 ? r.GetChild(0).GetComponent<TextLabel>() : null).OfType<TextLabel>().ToList();
        foreach (var label in labels)
        {
            label.Object.Rect.SizeDelta = new Vector2(0.7f * game.ScreenWidth, label.Object.Rect.SizeDelta.Y);
        }

        float size = full;
        while (size > least && Tallest(labels, size) > share * LabelHeightShare)
        {
            size--;
        }

        pageFontSize = size;
        float needed = Tallest(labels, size) / LabelHeightShare;
        pageRowHeight = share;
        if (needed > share)
        {
            // Rows that leave half a row showing at the bottom, so that the list plainly goes on.
            float visible = game.ScreenHeight - m;
            float whole = Math.Max(0, MathF.Floor((visible / needed) - 0.5f));
            pageRowHeight = Math.Max(needed, visible / (whole + 0.5f));
        }
        for (int i = 0; i < n; i++)
        {
            var row = rows.GetChild(i);
            ButtonDynamicResize(i, row, row.Children.Count > 0 ? row.GetChild(0) : null, null, n);
        }

        rows.Rect.SizeDelta = new Vector2(0, n * pageRowHeight);
    }

    private static float Tallest(List<TextLabel> labels, float size)
    {
        float tallest = 0;
        foreach (var label in labels)
        {
            label.FontSize = size;
            tallest = Math.Max(tallest, label.PreferredHeight);
        }

        return tallest;
    }

    /// <summary>The term key of the header's title in a mode.</summary>
    public static string TitleKey(int mode) => mode switch
    {
        1 => "menu_textes_a_trous",
        4 => "menu_verifications",
        6 => "menu_entrainement_categorie",
        8 => "menu_l_essentiel",
        _ => "menu_fiches_completes",
    };

    private float TopStrip() => refHeader?.Rect.Height ?? 0;

    private void ShowNotice(string text)
    {
        if (refNotice == null)
        {
            return;
        }

        refNotice.Text = text;
        NoticePanel?.SetActive(true);
        CancelInvoke(nameof(HideNotice));
        Schedule(nameof(HideNotice), HideNotice, 3f);
    }

    private void HideNotice() => NoticePanel?.SetActive(false);
}
