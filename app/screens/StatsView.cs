/*
 * Lays out the statistics panel in one pass: Build fills the panel it is given and returns the
 * CanvasStats component that the back and reset buttons call. GraphPage and BarsPage make three
 * pages inside one "Pages" area, PrevisionView adds a fourth, and a UIScreenController on the
 * bottom bar takes them in order. Data points, connecting lines and bar rows are not created
 * during the build: their builder methods are handed as delegates to Window_Graph and StatsBars.
 * Apart from layout and wiring, only Rows touches data, loading the shared categories when absent
 * to size a scroll area.
 */
using System.Numerics;
using App.Data;
using App.Quiz;
using Engine.Platform;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace App.Screens;

/// <summary>
/// The statistics panel of the main menu: a header with the back button; three sliding pages
/// (the exam and training score histories with the most-missed button, the share of right
/// answers per question category, the reading time per course category); a bottom bar with
/// the arrow hints and the reset button.
/// </summary>
public static class StatsView
{
    /// <summary>Height in pixels of one bar row (name above, bar below).</summary>
    public const float RowHeight = 72;

    // Share of a row's height taken by the bar itself.
    private const float BarShare = 0.42f;

    /// <summary>
    /// Background, Header and Soft repeat the values of the same names in ScreenKit, so a palette
    /// change there does not reach this panel.
    /// </summary>
    private static readonly Color Background = new(0x3A / 255f, 0x28 / 255f, 0x0C / 255f, 1f);
    private static readonly Color Header = new(0x67 / 255f, 0x47 / 255f, 0x16 / 255f, 1f);
    private static readonly Color Soft = new(0x55 / 255f, 0x40 / 255f, 0x20 / 255f, 1f);
    private static readonly Color Track = new(0x2A / 255f, 0x1C / 255f, 0x08 / 255f, 1f);
    /// <summary>
    /// An alpha of 0.35 lets the plot background show through the guide lines.
    /// </summary>
    private static readonly Color Guide = new(1f, 0.9f, 0.75f, 0.35f);

    /// <summary>Fills the (inactive, full-screen) panel <paramref name="GOStats"/>; leaving it shows <paramref name="menuPanel"/> again.</summary>
#pragma warning disable CA1707, IDE1006 // The scene's own name for the panel.
    public static CanvasStats Build(SceneObject GOStats, SceneObject menuPanel)
#pragma warning restore CA1707, IDE1006
    {
        var panel = GOStats;
        // The panel keeps the colour the scene gave it; it holds the touches off the menu below.
        var background = panel.GetComponent<Image>();
        // The fallback colour applies only when the panel has no Image yet; an existing one is
        // reused untouched apart from its touch setting.
        if (background == null)
        {
            background = panel.AddComponent<Image>();
            background.Color = Background;
        }

        background.ReceivesTouches = true;
        // Created before the pages because the buttons below bind to its methods and GraphPage
        // fills in its references.
        var canvas = panel.AddComponent<CanvasStats>();
        canvas.GOMenu = menuPanel;

        ScreenKit.Panel(panel, "Header", new Vector2(0, 0.92f), Vector2.One, Header);
        ScreenKit.Label(panel, "Title", Localisation.Get("stats_titre"), 32, new Vector2(0.15f, 0.92f), new Vector2(0.85f, 1f)).Bold = true;
        ScreenKit.IconButton(panel, "ButtonRetour", "images/back", new Vector2(0.02f, 0.93f), new Vector2(0.13f, 0.99f), canvas.Leave);

        // The pages take the height from 0.11 to 0.92, exactly between the bottom bar and the
        // header; moving either edge means changing its neighbour too.
        var pages = ScreenKit.Place(panel.CreateChild("Pages"), new Vector2(0, 0.11f), new Vector2(1, 0.92f));
        var graphs = GraphPage(pages, canvas);
        // These two ids are written out in full, while the other entries build theirs from
        // CanvasStats.Pages, so changing that constant does not rename them.
        var categories = BarsPage<StatsUI2>(pages, "StatsUI2", Localisation.Get("stats_titre_categories"), cours: false);
        var cours = BarsPage<StatsUI3>(pages, "StatsUI3", Localisation.Get("stats_titre_cours"), cours: true);
        var prevision = PrevisionView.Build(pages, CanvasStats.Pages + "4");

        // The bottom bar is the controller's last entry: it stays in place while the pages slide.
        var controls = ScreenKit.Panel(panel, "Controls", Vector2.Zero, new Vector2(1, 0.11f), Header).Object;
        var fixedEntry = controls.AddComponent<UIScreen>();
        // The bar carries a UIScreen and an id like the pages, numbered after the four of them, so
        // that it can stand in the controller's list.
        fixedEntry.id = CanvasStats.Pages + "5";
        var controller = controls.AddComponent<UIScreenController>();
        controller.animationSpeed = 350;
        // The order here follows the numbers in the ids: graphs, question categories, courses,
        // forecast, then the bar. A page added to the list goes before the bar and moves its
        // number up.
        controller.uiScreens = [graphs, categories, cours, prevision, fixedEntry];
        // The lambda reads the controller when the arrow is pressed, and the controller keeps the
        // arrow's object rather than its Button.
        controller.flecheArriere = ScreenKit.IconButton(controls, "FlecheArriere", "images/arrow_left", new Vector2(0.02f, 0.15f), new Vector2(0.16f, 0.85f), () => controller.ShowPrevious(CanvasStats.Pages)).Object;
        controller.flecheAvant = ScreenKit.IconButton(controls, "FlecheAvant", "images/arrow_right", new Vector2(0.84f, 0.15f), new Vector2(0.98f, 0.85f), () => controller.ShowNext(CanvasStats.Pages)).Object;
        ScreenKit.Button(controls, "ButtonReinitStats", Localisation.Get("stats_reinitialiser"), new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f), Soft, canvas.ButtonReinitStats, 20);
        return canvas;
    }

    /// <summary>
    /// Stacks the two graphs with their titles and the button, then passes the parts to the screen
    /// and to the panel's CanvasStats. Both graphs must exist before the references at the end are
    /// taken.
    /// </summary>
    private static StatsUI1 GraphPage(SceneObject pages, CanvasStats canvas)
    {
        var page = ScreenKit.Place(pages.CreateChild("StatsUI1"), Vector2.Zero, Vector2.One);
        var screen = page.AddComponent<StatsUI1>();
        screen.id = CanvasStats.Pages + "1";

        ScreenKit.Label(page, "TitreExamen", Localisation.Get("stats_titre_examen"), 26, new Vector2(0.05f, 0.92f), new Vector2(0.95f, 1f), HorizontalAlignment.Left).Bold = true;
        var exam = Graph(page, "GraphExamen", new Vector2(0, 0.53f), new Vector2(1, 0.92f), entrainement: false);
        var titre = ScreenKit.Label(page, "TitreEntrainement", Localisation.Get("stats_titre_entrainement"), 26, new Vector2(0.05f, 0.45f), new Vector2(0.95f, 0.53f), HorizontalAlignment.Left);
        titre.Bold = true;
        var training = Graph(page, "GraphEntrainement", new Vector2(0, 0.1f), new Vector2(1, 0.45f), entrainement: true);
        // The handler belongs to the exam graph's component although the button sits below the
        // training graph, so the exam graph has to be built first.
        ScreenKit.Button(page, "ButtonFautesFrequentes", Localisation.Get("stats_fautes_frequentes"), new Vector2(0.12f, 0.005f), new Vector2(0.88f, 0.085f), ScreenKit.Action, exam.FnLaunchBadQCMWithTimer, 22);

        // The lookup is by name and depends on Graph calling its plot area "graphContainer";
        // rename both together.
        screen.container1 = exam.Object.FindChild("graphContainer");
        screen.container2 = training.Object.FindChild("graphContainer");
        // CanvasStats receives the exam graph as a whole, but for training also the plot area, the
        // title's label and the title's object.
        canvas.GOModeExamen = exam.Object;
        canvas.RTEntrainement = training.Object;
        canvas.RTGraphContainerEntrainement = screen.container2;
        canvas.textTitreEntrainement = titre;
        canvas.RTTitreEntrainement = titre.Object;
        return screen;
    }

    /// <summary>
    /// A history graph over the full width (points are spread over the canvas width): a framed
    /// plot whose top guide says "fewer errors" and bottom guide "more errors".
    /// </summary>
    private static Window_Graph Graph(SceneObject page, string name, Vector2 min, Vector2 max, bool entrainement)
    {
        var graph = ScreenKit.Place(page.CreateChild(name), min, max);
        var component = graph.AddComponent<Window_Graph>();
        component.entrainement = entrainement;
        component.circle = Resources.LoadSprite("images/circle");
        // Both prefabs are methods, not ready objects: a call with a parent returns a new point or
        // line under it.
        component.prefabCircle = DataPoint;
        component.prefabDotConnection = DotConnection;

        ScreenKit.Panel(graph, "Fond", new Vector2(0.015f, 0.02f), new Vector2(0.985f, 0.98f), Soft);

        // The plot leaves room above the top points for their values.
        Vector2 plotMin = new(0, 0.1f), plotMax = new(1, 0.82f);
        // Guides and graphContainer use the same plotMin and plotMax, so a given height fraction
        // falls at the same level in both.
        var guides = ScreenKit.Place(graph.CreateChild("Guides"), plotMin, plotMax);
        GuideLine(guides, "GuideHaut", 0.95f);
        GuideLine(guides, "GuideMilieu", 0.5f);
        GuideLine(guides, "GuideBas", 0.05f);
        // The caption starts at 0.875, above the plot's top edge at 0.82, while the lower caption
        // ends at 0.1, where the plot begins.
        Legend(graph, "LegendeHaut", Localisation.Get("stats_moins_fautes"), new Vector2(0.5f, 0.875f), new Vector2(0.97f, 0.97f), 90);
        Legend(graph, "LegendeBas", Localisation.Get("stats_plus_fautes"), new Vector2(0.5f, 0.025f), new Vector2(0.97f, 0.1f), -90);

        // What the scale counts, and its ends at the top and bottom guides.
        component.refAxe = ScreenKit.Label(graph, "Axe", "", 14, new Vector2(0.03f, 0.875f), new Vector2(0.5f, 0.97f), HorizontalAlignment.Left);
        component.refAxe.Color = ScreenKit.SoftText;
        // Converts a guide's height within the plot to a height within the graph, since the label
        // is a child of the graph. With the plot from 0.1 to 0.82, the top guide is at 0.1 + 0.72
        // × 0.95 = 0.784 and the bottom one at 0.1 + 0.72 × 0.05 = 0.136. The factors must match
        // those given to GuideLine.
        component.refGraduationHaut = Graduation(graph, "GraduationHaut", plotMin.Y + ((plotMax.Y - plotMin.Y) * 0.95f));
        component.refGraduationBas = Graduation(graph, "GraduationBas", plotMin.Y + ((plotMax.Y - plotMin.Y) * 0.05f));

        var container = ScreenKit.Place(graph.CreateChild("graphContainer"), plotMin, plotMax);
        // The message has a holder of its own, separate from the lines and the points, and its
        // text starts empty and hidden.
        var messageHolder = ScreenKit.Place(container.CreateChild("Message"), Vector2.Zero, Vector2.One);
        var message = ScreenKit.Label(messageHolder, "Texte", "", 20, new Vector2(0.08f, 0.1f), new Vector2(0.92f, 0.9f));
        message.Color = ScreenKit.SoftText;
        message.Object.SetActive(false);
        // Lines and Points are separate full-size layers, with Lines created first, so lines and
        // points need not share one parent.
        ScreenKit.Place(container.CreateChild("Lines"), Vector2.Zero, Vector2.One);
        ScreenKit.Place(container.CreateChild("Points"), Vector2.Zero, Vector2.One);
        return component;
    }

    /// <summary>A caption at the right end of a guide, with an arrow turned up or down by <paramref name="turn"/> degrees.</summary>
    private static void Legend(SceneObject graph, string name, string text, Vector2 min, Vector2 max, float turn)
    {
        // The label stops 0.04 short of the right edge and the arrow takes the last 0.035. With
        // max.X at 0.97, the text ends at 0.93 and the arrow runs from 0.935 to 0.97, leaving a
        // gap of 0.005.
        var label = ScreenKit.Label(graph, name, text, 14, min, new Vector2(max.X - 0.04f, max.Y), HorizontalAlignment.Right);
        label.Color = ScreenKit.SoftText;
        var arrow = ScreenKit.Place(graph.CreateChild(name + "Fleche"), new Vector2(max.X - 0.035f, min.Y), max).AddComponent<Image>();
        arrow.Sprite = Resources.LoadSprite("images/arrow_right");
        arrow.PreserveAspect = true;
        arrow.Color = ScreenKit.SoftText;
        arrow.ReceivesTouches = false;
        arrow.Object.Rect.Rotation = turn;
    }

    /// <summary>
    /// Makes an empty label just above a guide, from 0.005 to 0.07 over it; Graph stores the result
    /// on its component. The height is a fraction of the graph, not of the plot.
    /// </summary>
    private static TextLabel Graduation(SceneObject graph, string name, float at)
    {
        var label = ScreenKit.Label(graph, name, "", 13, new Vector2(0.025f, at + 0.005f), new Vector2(0.12f, at + 0.07f), HorizontalAlignment.Left);
        label.Color = ScreenKit.SoftText;
        return label;
    }

    private static void GuideLine(SceneObject guides, string name, float at)
    {
        // Equal lower and upper anchors give the line no height of its own. The SizeDelta set next
        // adds a thickness of 1, and must come after Panel, because Place resets SizeDelta to
        // zero.
        var line = ScreenKit.Panel(guides, name, new Vector2(0.015f, at), new Vector2(0.985f, at), Guide);
        line.Object.Rect.SizeDelta = new Vector2(0, 1);
    }

    /// <summary>A data point: the coloured disc with its value just above it.</summary>
    private static SceneObject DataPoint(SceneObject parent)
    {
        var point = PoppingElement(parent, "Point");
        // The picture has neither sprite nor colour yet; Graph gives the circle sprite to
        // Window_Graph separately.
        point.AddComponent<Image>().PreserveAspect = true;
        var value = point.CreateChild("Valeur");
        // Both anchors sit at the top middle of the point and the pivot is the label's bottom
        // edge, so the offset of 1 puts the text 1 unit above the disc whatever the disc's size.
        value.Rect.AnchorMin = value.Rect.AnchorMax = new Vector2(0.5f, 1);
        value.Rect.Pivot = new Vector2(0.5f, 0);
        value.Rect.AnchoredPosition = new Vector2(0, 1);
        value.Rect.SizeDelta = new Vector2(40, 20);
        var label = value.AddComponent<TextLabel>();
        label.FontSize = 16;
        label.Bold = true;
        label.Color = ScreenKit.Text;
        return point;
    }

    /// <summary>
    /// Gives only the colour of a connecting line; its position, length and angle are left to the
    /// code that calls the prefab.
    /// </summary>
    private static SceneObject DotConnection(SceneObject parent)
    {
        var line = PoppingElement(parent, "Ligne");
        line.AddComponent<Image>().Color = new Color(1f, 0.9f, 0.75f, 0.8f);
        return line;
    }

    /// <summary>
    /// Common base of points, lines and bars: a child with a centred pivot, whose BarItem refers to
    /// both the object and its transparency group. Callers add the picture and the size.
    /// </summary>
    private static SceneObject PoppingElement(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var item = o.AddComponent<BarItem>();
        item.itemUI = o;
        item.itemCanvasGroup = o.AddComponent<TransparencyGroup>();
        return o;
    }

    /// <summary>
    /// Builds a scrolling page of bars; T selects the screen component, while the flag selects the
    /// data, the row count and the colours. The two must agree, as nothing here checks them against
    /// each other.
    /// </summary>
    private static T BarsPage<T>(SceneObject pages, string id, string title, bool cours)
        where T : BarsScreen, new()
    {
        var page = ScreenKit.Place(pages.CreateChild(id), Vector2.Zero, Vector2.One);
        var screen = page.AddComponent<T>();
        screen.id = id;
        ScreenKit.Label(page, "Titre", title, 26, new Vector2(0.05f, 0.92f), new Vector2(0.95f, 1f), HorizontalAlignment.Left).Bold = true;

        var viewport = ScreenKit.Place(page.CreateChild("ScrollView"), new Vector2(0, 0.01f), new Vector2(1, 0.91f));
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Movement = ScrollMovement.Clamped;
        var content = viewport.CreateChild("barsContainer");
        // The content is anchored to the viewport's top edge with its pivot there as well, so
        // extra height extends downwards and the first rows start in view.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = Vector2.One;
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.AnchoredPosition = Vector2.Zero;
        // The height is worked out once, at build time: 10 categories give 10 × 72 = 720, and an
        // empty list still gets one row's height, 72.
        content.Rect.SizeDelta = new Vector2(0, Math.Max(1, Rows(cours)) * RowHeight);
        scroll.Content = content;

        var bars = content.AddComponent<StatsBars>();
        bars.isStatsCours = cours;
        bars.prefab = Bar;
        // Courses run between two blues; question categories go from green through orange at the
        // midpoint to red.
        bars.gradient = cours
            ? new ColorRamp((0, new Color(0.35f, 0.75f, 0.95f)), (1, new Color(0.2f, 0.4f, 0.7f)))
            : new ColorRamp((0, MutualData.green), (0.5f, MutualData.orange), (1, MutualData.red));
        // The screen receives the scrolled content that carries StatsBars, not the viewport around
        // it.
        screen.barsContainer = content;
        return screen;
    }

    /// <summary>A bar row: the fill (child 0) in the lower part, the name above it on the left, the value (child 2) on the right.</summary>
    private static SceneObject Bar(SceneObject parent)
    {
        var row = PoppingElement(parent, "Barre");
        // The anchors span the parent's top edge, so the width is the parent's less 30 and the
        // height is RowHeight. The vertical offset of each row is not set here.
        row.Rect.AnchorMin = new Vector2(0, 1);
        row.Rect.AnchorMax = Vector2.One;
        row.Rect.SizeDelta = new Vector2(-30, RowHeight);

        // The row's own picture, filled from the bottom, is the track behind the bar: drawn before its children.
        var track = row.AddComponent<Image>();
        track.Color = Track;
        track.Type = ImageType.Filled;
        track.FillMethod = FillMethod.Vertical;
        track.FillOrigin = FillOrigin.Bottom;
        // The track covers 0.42 of the row, about 30 of its 72 units, and the fill panel below has
        // the same upper limit; both use BarShare so that they stay aligned.
        track.FillAmount = BarShare;

        // Must stay the first child created, with the name second and the value third, because the
        // fill and the value are addressed by child index. The fill amount is left to the code
        // that fills the row.
        var fill = ScreenKit.Panel(row, "Fill", Vector2.Zero, new Vector2(1, BarShare), Color.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        // The text starts 0.03 above the bar, at 0.45 of the row's height, and leaves the
        // right-hand fifth of the width to the value.
        var nom = ScreenKit.Label(row, "Nom", "", 16, new Vector2(0, BarShare + 0.03f), new Vector2(0.8f, 1f), HorizontalAlignment.Left);
        nom.Overflow = TextOverflow.Truncate;
        nom.Object.AddComponent<ThemeName>();
        ScreenKit.Label(row, "Valeur", "", 18, new Vector2(0.8f, BarShare + 0.03f), new Vector2(1f, 1f), HorizontalAlignment.Right).Bold = true;
        return row;
    }

    /// <summary>
    /// Counts the entries of the list that matches the flag: course categories when true, question
    /// categories when false.
    /// </summary>
    private static int Rows(bool cours)
    {
        // The data is loaded only when absent, so building this panel can be what triggers
        // loading. The code after it relies on InitiateMutualData having set the object.
        if (MutualData.JSONCategoriesObject == null)
        {
            MutualData.InitiateMutualData();
        }

        var categories = MutualData.JSONCategoriesObject!;
        return cours ? categories.categories.Count : categories.categoriesQCM.Count;
    }
}
