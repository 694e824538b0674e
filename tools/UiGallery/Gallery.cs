/*
 * Builds a fixed demonstration scene in code, with its pictures generated pixel by pixel instead
 * of loaded. Program registers Build under SceneName and sizes the window from Width and Height.
 * Build places the elements through Place, fills them with the helpers below, and finally attaches
 * GallerySetup, whose Start scrolls the list and opens the dialog. Public colours and sizes are
 * the values the scene is built from, though some are repeated as hex text inside the rich text
 * and its styles.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace UiGallery;

/// <summary>
/// The gallery scene, 540 x 960: a rich text with every tag, an answer line on its black
/// highlight, a gradient strip and a bar, a ring filled to 70 %, a scroll view scrolled half
/// way, a page strip on its second page, a button and a toggle, a tiled picture and a large
/// picture, and an alert dialog on top.
/// Element names are what the window test looks up.
/// </summary>
public static class Gallery
{
    public const string SceneName = "Gallery";
    public const int Width = 540;
    public const int Height = 960;

    public static readonly Color Background = new(0.12f, 0.12f, 0.14f);
    /// <summary>
    /// Same colour as #E53935 in RichText, as Highlight is #FFD400 there. The tags are plain text,
    /// so change both places together.
    /// </summary>
    public static readonly Color Red = new(0xE5 / 255f, 0x39 / 255f, 0x35 / 255f);
    public static readonly Color Highlight = new(1, 0xD4 / 255f, 0);
    /// <summary>
    /// HiddenWord and Revealed repeat #90CAF9 and #81C784 from the styles "mr" and "unm" in
    /// CreateStyles, and must be kept equal to them by hand.
    /// </summary>
    public static readonly Color HiddenWord = new(0x90 / 255f, 0xCA / 255f, 0xF9 / 255f);
    public static readonly Color Revealed = new(0x81 / 255f, 0xC7 / 255f, 0x84 / 255f);
    public static readonly Color RingColor = new(1, 0.6f, 0.1f);
    public static readonly Color GradientStart = new(0x9E / 255f, 0x3A / 255f, 0xDE / 255f);
    public static readonly Color GradientEnd = new(0x67 / 255f, 0x47 / 255f, 0x16 / 255f);
    /// <summary>
    /// BuildPager makes one page per entry. It starts on index 1, so keep at least two.
    /// </summary>
    public static readonly Color[] Pages = [new(0.8f, 0.2f, 0.2f), new(0.2f, 0.7f, 0.3f), new(0.2f, 0.3f, 0.85f)];

    public const float RingFill = 0.7f;

    /// <summary>The two colours of the tiled checker (16-pixel tiles of four 8-pixel squares) and of the large picture's halves.</summary>
    public static readonly Color CheckerA = new(0.9f, 0.9f, 0.9f);
    public static readonly Color CheckerB = new(0.3f, 0.5f, 0.9f);
    public static readonly Color LargeLeft = new(0.9f, 0.2f, 0.5f);
    public static readonly Color LargeRight = new(0.1f, 0.8f, 0.8f);

    /// <summary>
    /// The style names h1, mr and unm must match those set in CreateStyles, and the label needs
    /// Styles as its sheet to resolve them.
    /// </summary>
    public const string RichText =
        "<b>gras</b> <i>italique</i> <color=#E53935>rouge</color> <size=150%>grand</size> " +
        "<font=\"DejaVu Serif\">serif</font> <mark=#FFD400FF padding=\"6, 6, 0, 0\">surligné</mark> " +
        "<style=\"h1\">Titre</style> <style=\"mr\">cachés</style> <style=\"unm\">révélé</style><br>" +
        "Après un saut de ligne, <b><i>gras italique</i></b> et une phrase assez longue pour se replier sur la largeur.";

    public const string AnswerText = "<font=\"LiberationSans SDF\"><mark=#000000FF padding=\"10, 10, 0, 0\" > Réponse A : le gerbeur</mark></font>";

    /// <summary>The named styles of the gallery's texts: a heading, a hidden fill-in word and a revealed one.</summary>
    public static TextStyleSheet Styles { get; } = CreateStyles();

    /// <summary>
    /// Coordinates are in the 540 x 960 layout, measured from the parent's top-left corner. Nested
    /// elements count from their own parent: the answer at (10, 8) in a panel at (20, 240) lies at
    /// (30, 248).
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        canvas.AddComponent<Image>().Color = Background;

        var rich = Place(canvas, "Rich", 20, 10, 500, 220).AddComponent<TextLabel>();
        rich.Text = RichText;
        rich.FontSize = 24;
        rich.Alignment = HorizontalAlignment.Left;
        rich.VerticalAlignment = VerticalAlignment.Top;
        rich.StyleSheet = Styles;

        var answerPanel = Place(canvas, "AnswerPanel", 20, 240, 500, 56);
        answerPanel.AddComponent<Image>().Color = new Color(0.85f, 0.85f, 0.85f);
        var answer = Place(answerPanel, "Answer", 10, 8, 480, 40).AddComponent<TextLabel>();
        answer.Text = AnswerText;
        answer.FontSize = 22;
        answer.Alignment = HorizontalAlignment.Left;

        var strip = Place(canvas, "Gradient", 20, 310, 240, 40).AddComponent<Image>();
        var gradient = strip.Object.AddComponent<Gradient>();
        gradient.Direction = GradientDirection.Horizontal;
        gradient.Color1 = GradientStart;
        gradient.Color2 = GradientEnd;

        Place(canvas, "BarTrack", 280, 320, 240, 20).AddComponent<Image>().Color = new Color(0.3f, 0.3f, 0.3f);
        // Covers the same rectangle as the track, so the track shows wherever the bar is not
        // filled: 0.4 of 240 is 96 units of colour.
        var bar = Place(canvas, "Bar", 280, 320, 240, 20).AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.FillAmount = 0.4f;
        bar.Color = RingColor;

        var ring = Place(canvas, "Ring", 20, 610, 140, 140).AddComponent<Image>();
        // The sprite is plain white, leaving the hue to ring.Color. A fill of 0.7 covers 252 of
        // the 360 degrees, starting from the top.
        ring.Sprite = RingPicture(128, 18);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = RingFill;
        ring.Color = RingColor;

        // GallerySetup looks this object up as "List" and expects a ScrollView on it, without
        // checking for null. Rename it in both places.
        BuildList(Place(canvas, "List", 180, 600, 160, 200));
        BuildPager(Place(canvas, "Pager", 360, 600, 160, 200));

        var buttonObject = Place(canvas, "Button", 20, 830, 200, 60);
        buttonObject.AddComponent<Image>().Color = new Color(0.05f, 0.4f, 0.75f);
        var button = buttonObject.AddComponent<Button>();
        Caption(buttonObject, "Dialogue", Color.White);
        // The lambda reads scene.Game when the button is clicked, not while the scene is being
        // built.
        button.OnClick.Add(() => ShowDialog(scene.Game));

        var toggleObject = Place(canvas, "Toggle", 260, 830, 60, 60);
        toggleObject.AddComponent<Image>().Color = new Color(0.85f, 0.85f, 0.85f);
        var toggle = toggleObject.AddComponent<Toggle>();
        var check = Place(toggleObject, "Check", 12, 12, 36, 36).AddComponent<Image>();
        check.Color = new Color(0.2f, 0.7f, 0.3f);
        // The check lies over the middle 36 of the toggle's 60 units, so it gives up touches that
        // are meant for the toggle.
        check.ReceivesTouches = false;
        toggle.Checkmark = check;
        toggle.IsOn = true;

        var tiled = Place(canvas, "Tiled", 20, 900, 240, 48).AddComponent<Image>();
        tiled.Type = ImageType.Tiled;
        tiled.Sprite = Checker();

        // Larger than the atlas takes: it gets a texture of its own.
        Place(canvas, "Large", 280, 900, 240, 48).AddComponent<Image>().Sprite = Halves(400, 80);

        // Build only creates and configures objects; the scroll position and the dialog wait for
        // this component's Start.
        canvas.AddComponent<GallerySetup>();
    }

    /// <summary>The dialog the gallery opens at start and from its button.</summary>
    public static AlertDialog ShowDialog(Game game) =>
        AlertDialog.Show(game, "Quitter le test ?", "Voulez-vous vraiment quitter ? Les réponses données seront perdues.", "Non", null, "Oui, quitter");

    /// <summary>
    /// Places a new child at (<paramref name="x"/>, <paramref name="y"/>) from its parent's
    /// top-left corner, y downwards, as a designer measures a mock-up.
    /// </summary>
    public static SceneObject Place(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = parent.CreateChild(name);
        // With both anchors on the parent's top-left corner, SizeDelta is the plain size and the
        // child does not stretch with its parent. Rect y grows upwards, hence the minus sign
        // below: y 10 becomes -10.
        o.Rect.AnchorMin = o.Rect.AnchorMax = new Vector2(0, 1);
        o.Rect.Pivot = new Vector2(0, 1);
        o.Rect.AnchoredPosition = new Vector2(x, -y);
        o.Rect.SizeDelta = new Vector2(w, h);
        return o;
    }

    private static void BuildList(SceneObject list)
    {
        list.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.22f);
        var view = list.AddComponent<ScrollView>();
        view.Movement = ScrollMovement.Elastic;
        // Twelve rows at a pitch of 50 make 600 units in a view 200 high, leaving 400 to scroll.
        // Half way hides 200 above, so Row5 to Row8 show. The row count and pitch are repeated in
        // the loop and must agree.
        var content = Place(list, "Content", 0, 0, 160, 12 * 50);
        view.Content = content;
        for (int i = 0; i < 12; i++)
        {
            var row = Place(content, "Row" + (i + 1), 0, i * 50, 160, 46);
            // Runs from 0.35 to 0.9 over the twelve rows; many more rows would push the shade past
            // 1.
            float shade = 0.35f + (0.05f * i);
            row.AddComponent<Image>().Color = new Color(shade, shade * 0.8f, 0.9f);
            Caption(row, "Ligne " + (i + 1), Color.White);
        }
    }

    private static void BuildPager(SceneObject pager)
    {
        var view = pager.AddComponent<ScrollView>();
        var content = pager.CreateChild("Content");
        view.Content = content;
        for (int i = 0; i < Pages.Length; i++)
        {
            var page = content.CreateChild("Page" + (i + 1));
            page.AddComponent<Image>().Color = Pages[i];
            Caption(page, "Page " + (i + 1), Color.White);
        }

        // Added after the pages exist. The index counts from zero, so 1 is the second page.
        pager.AddComponent<ScrollSnap>().StartingPage = 1;
    }

    private static void Caption(SceneObject parent, string text, Color color)
    {
        var o = parent.CreateChild("Caption");
        o.Rect.Stretch();
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.Color = color;
        label.FontSize = 20;
        label.Bold = true;
    }

    private static TextStyleSheet CreateStyles()
    {
        var sheet = new TextStyleSheet();
        // Closing tags mirror the opening ones in reverse order, so the nesting stays valid: Titre
        // ends with color, b, then size.
        sheet.Set(new TextStyle("h1", "<size=130%><b><color=#4FC3F7>", "</color></b></size>"));
        sheet.Set(new TextStyle("mr", "<mark=#90CAF9FF padding=\"2, 2, 0, 0\">", "</mark>", HidesText: true));
        sheet.Set(new TextStyle("unm", "<color=#81C784>", "</color>"));
        return sheet;
    }

    private static Sprite Checker()
    {
        var rgba = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // Equal answers pick CheckerA: (0, 0) and (8, 8) get A, (8, 0) gets B. Diagonal
                // squares match, so the pattern continues across repeated tiles.
                var (r, g, b, a) = ((x < 8) == (y < 8) ? CheckerA : CheckerB).ToBytes();
                // Rows are stored one after another, four bytes a pixel: x 3, y 2 starts at (32 +
                // 3) * 4 = 140.
                int i = ((y * 16) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, a);
            }
        }

        return new Sprite("checker", 16, 16, rgba);
    }

    private static Sprite Halves(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Integer division puts the split at column 200 for a width of 400; an odd width
                // gives the extra column to the right half.
                var (r, g, b, a) = (x < w / 2 ? LargeLeft : LargeRight).ToBytes();
                int i = ((y * w) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, a);
            }
        }

        return new Sprite("halves", w, h, rgba);
    }

    /// <summary>A white ring on transparency, its edges smoothed over one pixel.</summary>
    private static Sprite RingPicture(int size, float thickness)
    {
        var rgba = new byte[size * size * 4];
        float outer = size / 2f, inner = outer - thickness;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(outer));
                // One factor fades the outer edge, the other the inner. For size 128 and thickness
                // 18 the radii are 64 and 46: distance 55 gives 1, 63.5 gives 0.5 (byte 127), and
                // 46 or less gives 0.
                float a = Math.Clamp(outer - d, 0, 1) * Math.Clamp(d - inner, 0, 1);
                int i = ((y * size) + x) * 4;
                // Transparent pixels are white too, so smoothing between pixels does not darken
                // the ring's edge.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * 255);
            }
        }

        return new Sprite("ring", size, size, rgba);
    }
}
