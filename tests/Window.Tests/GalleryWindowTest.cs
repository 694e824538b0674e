/*
 * Takes a screenshot of the gallery program and lays out the same scene in this process, then
 * reads the screenshot's pixels where the layout says each element is. The constructor prepares
 * both, and the test calls one check per kind of element. Layout coordinates have y going up while
 * picture rows go down; At converts between them, so the checks work in layout coordinates.
 * Expected colours are multiplied by Veil, except on the dialog, which stands above the veil and
 * is compared at full strength.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;
using UiGallery;

namespace Window.Tests;

/// <summary>
/// The engine's element gallery in a real window: the screenshot is checked, element by
/// element, at the places the same scene takes when laid out headless. The alert dialog is
/// open, so everything but the dialog is seen through its dimming veil.
/// </summary>
public class GalleryWindowTest
{
    /// <summary>
    /// The share of a colour's brightness left under the veil: a channel of 1 is seen as 0.45.
    /// </summary>
    private const float Veil = 0.45f;
    /// <summary>
    /// The largest difference allowed per channel, on the 0 to 1 scale, applied after the veil has
    /// been taken into account.
    /// </summary>
    private const float Tolerance = 0.05f;

    private readonly Sprite shot;
    private readonly HeadlessHost layout;

    public GalleryWindowTest()
    {
        string dir = TestFiles.TempFolder();
        string file = Path.Combine(dir, "gallery.png");
        // The screenshot frame and the count given to RunFrames below have to stay equal, so that
        // whatever settles over several frames is at the same stage in both. The run's 14 frames
        // reach past the tenth.
        var (exitCode, errors) = AppProcess.RunDll(Path.Combine(AppContext.BaseDirectory, "UiGallery.dll"), "--frames", "14", "--screenshot", file, "--screenshot-frame", "10");
        Assert.True(exitCode == 0, "the gallery failed: " + errors);
        shot = Sprite.Load(file) ?? throw new InvalidOperationException("no screenshot");

        var scenes = new SceneRegistry();
        scenes.Register(Gallery.SceneName, Gallery.Build);
        layout = new HeadlessHost(scenes, Gallery.Width, Gallery.Height);
        layout.Start(Gallery.SceneName);
        layout.RunFrames(10);
    }

    [Fact]
    public void Every_element_is_drawn_where_it_belongs()
    {
        // Comes first because the other checks take one layout unit for one pixel; with another
        // size they would read the wrong places.
        Assert.Equal((Gallery.Width, Gallery.Height), (shot.Width, shot.Height));
        Dialog();
        RichText();
        Answer();
        GradientAndBar();
        Ring();
        ScrollView();
        PageStrip();
        Pictures();
        Near(new Color(0.2f, 0.7f, 0.3f), At(Center("Toggle")), Veil, "the toggle's check mark");
    }

    private void Dialog()
    {
        var dialog = layout.FindComponent<AlertDialog>();
        var panel = dialog.Object.Find("Panel")!;
        var (min, _) = panel.Rect.WorldBounds();
        // min is the bottom-left corner, since y goes up; 6 units inwards lands on the panel
        // itself, not on its edge.
        Near(new Color(0.97f, 0.97f, 0.97f), At(min + new Vector2(6, 6)), 1, "the dialog's panel");
        Near(Gallery.Background, At(new Vector2(3, 3)), Veil, "the veil over the screen");
        // Text is checked by counting pixels of its colour within its box, as the exact place of a
        // letter's strokes is not known here.
        Assert.True(Count(Bounds(panel.Find("Title")!), c => c.R < 0.3f && c.G < 0.3f) > 100, "no dark title text in the dialog");
        foreach (var i in new[] { 0, 1 })
        {
            Assert.True(Count(Bounds(panel.Find("Button" + i)!), c => c.B > c.R + 0.3f) > 40, $"no blue label on button {i}");
        }
    }

    private void RichText()
    {
        var label = layout.Find("Rich").GetComponent<TextLabel>()!;
        var area = Bounds(label.Object);
        Assert.True(Count(area, c => Like(c, Gallery.Red)) > 40, "no red word");
        Assert.True(Count(area, c => Like(c, Gallery.Highlight)) > 300, "no yellow highlight");
        Assert.True(Count(area, c => c.R < c.B - 0.1f && c.G > 0.3f) > 40, "no light-blue heading");

        // The hidden word: its highlight is there, its letters are not.
        var hidden = GlyphBox(label, g => label.Layout.FormatOf(g).Hidden);
        // The share has to round to 1.00, so about 99.5 % of the pixels must have the highlight's
        // colour, and visible letters would bring it down. The inset leaves out edge pixels
        // blended with the surroundings.
        Assert.Equal(1f, Share(hidden.Inset(2), c => Near(c, Gallery.HiddenWord, Veil)), 2);
        var revealed = GlyphBox(label, g => label.Layout.FormatOf(g).Color == Gallery.Revealed);
        Assert.True(Count(revealed, c => Like(c, Gallery.Revealed)) > 30, "the revealed word is not drawn");
    }

    private void Answer()
    {
        var label = layout.Find("Answer").GetComponent<TextLabel>()!;
        // Requires exactly one highlight in this label and returns it.
        var h = Assert.Single(label.Layout.Highlights);
        var rect = Local(label, h.Left, h.Top, h.Right, h.Bottom);
        // The letters cover part of the highlight, so only more than 60 % of it has to be black.
        Assert.True(Share(rect, c => c.R < 0.05f && c.G < 0.05f && c.B < 0.05f) > 0.6f, "the answer's black highlight is missing");
        // Under the veil even white reaches only 0.45, so 0.35 already means light text.
        Assert.True(Count(rect, c => c.R > 0.35f && c.G > 0.35f) > 60, "no light answer text on its highlight");
    }

    private void GradientAndBar()
    {
        var (min, max) = Box("Gradient");
        float y = (min.Y + max.Y) / 2;
        // Sampled 2 units inside each end, where the gradient has hardly left its end colour and
        // the pixel still belongs to the element.
        Near(Gallery.GradientStart, At(new Vector2(min.X + 2, y)), Veil, "the gradient's first colour");
        Near(Gallery.GradientEnd, At(new Vector2(max.X - 2, y)), Veil, "the gradient's second colour");
        Near(Color.Lerp(Gallery.GradientStart, Gallery.GradientEnd, 0.5f), At(new Vector2((min.X + max.X) / 2, y)), Veil, "the gradient's middle");

        var (bMin, bMax) = Box("Bar");
        float w = bMax.X - bMin.X, by = (bMin.Y + bMax.Y) / 2;
        // Together with the next check this only requires the fill to end somewhere between 20 %
        // and 60 % of the width.
        Near(Gallery.RingColor, At(new Vector2(bMin.X + (0.2f * w), by)), Veil, "the filled part of the bar");
        Near(new Color(0.3f, 0.3f, 0.3f), At(new Vector2(bMin.X + (0.6f * w), by)), Veil, "the empty part of the bar");
    }

    private void Ring()
    {
        var center = Center("Ring");
        // 140 × 55 / 128 is about 60.2 units from the centre; the ring's colour is looked for at
        // this distance.
        float radius = 140 * (64 - 9) / 128f;
        Near(Gallery.Background, At(center), Veil, "the ring's hole");

        // Filled from the top, clockwise, 70 % of the turn: from 90° down to 90° - 252° = -162°.
        foreach (float degrees in new[] { 60f, 0f, -90f, -150f })
        {
            Near(Gallery.RingColor, At(center + Polar(radius, degrees)), Veil, $"the ring at {degrees}°");
        }

        // -162° is the same direction as 198°, so the empty part runs from 90° to 198° and these
        // three angles lie well inside it.
        foreach (float degrees in new[] { 120f, 150f, 180f })
        {
            Near(Gallery.Background, At(center + Polar(radius, degrees)), Veil, $"the empty ring at {degrees}°");
        }
    }

    private void ScrollView()
    {
        var (min, max) = Box("List");
        float x = (min.X + max.X) / 2;

        // Scrolled half way: the fifth row is at the top; rows beyond the viewport are cut off.
        Near(new Color(0.55f, 0.44f, 0.9f), At(new Vector2(min.X + 4, max.Y - 4)), Veil, "the fifth row at the top of the list");
        // Just outside the viewport, where a row would show if it were not clipped.
        Near(Gallery.Background, At(new Vector2(x, min.Y - 6)), Veil, "below the list (clipped rows)");
        Near(Gallery.Background, At(new Vector2(x, max.Y + 6)), Veil, "above the list (clipped rows)");
    }

    private void PageStrip()
    {
        var (min, max) = Box("Pager");
        Near(Gallery.Pages[1], At(new Vector2(min.X + 4, max.Y - 4)), Veil, "the second page");
        // The same page at two opposite corners shows that it fills the pager, rather than being
        // caught halfway between two pages.
        Near(Gallery.Pages[1], At(new Vector2(max.X - 4, min.Y + 4)), Veil, "the second page's far corner");
        Near(Gallery.Background, At(new Vector2(min.X - 6, (min.Y + max.Y) / 2)), Veil, "left of the pager (first page clipped)");
        Near(Gallery.Background, At(new Vector2(max.X + 6, (min.Y + max.Y) / 2)), Veil, "right of the pager (third page clipped)");
    }

    private void Pictures()
    {
        // Tiles of 16 pixels from the bottom-left corner, four 8-pixel squares each.
        var (min, _) = Box("Tiled");
        for (int k = 0; k < 6; k++)
        {
            // The middle of square k: 4, 12, 20 and so on up to 44 units from the left edge, which
            // crosses three tiles. The colours swap from one square to the next, and again 8 units
            // higher.
            var square = min + new Vector2(4 + (8 * k), 4);
            Near(k % 2 == 0 ? Gallery.CheckerB : Gallery.CheckerA, At(square), Veil, $"tiled square {k} of the bottom row");
            Near(k % 2 == 0 ? Gallery.CheckerA : Gallery.CheckerB, At(square + new Vector2(0, 8)), Veil, $"tiled square {k} of the second row");
        }

        var (lMin, lMax) = Box("Large");
        float y = (lMin.Y + lMax.Y) / 2;
        // A quarter and three quarters of the width are the middles of the two halves, far from
        // the border between them.
        Near(Gallery.LargeLeft, At(new Vector2(lMin.X + ((lMax.X - lMin.X) * 0.25f), y)), Veil, "the large picture's left half");
        Near(Gallery.LargeRight, At(new Vector2(lMin.X + ((lMax.X - lMin.X) * 0.75f), y)), Veil, "the large picture's right half");
    }

    /// <summary>
    /// Angles run counter-clockwise from the right, because y goes up: 90° is the top and -90° the
    /// bottom.
    /// </summary>
    private static Vector2 Polar(float radius, float degrees) =>
        radius * new Vector2(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    private (Vector2 Min, Vector2 Max) Box(string name) => layout.Find(name).Rect.WorldBounds();

    private Vector2 Center(string name) => layout.Find(name).Rect.WorldCenter;

    private static ScreenBox Bounds(SceneObject o)
    {
        var (min, max) = o.Rect.WorldBounds();
        return new ScreenBox(min, max);
    }

    /// <summary>A rectangle of a label's layout (x right, y down from its top-left) on the screen.</summary>
    private static ScreenBox Local(TextLabel label, float left, float top, float right, float bottom)
    {
        var r = label.Object.Rect;
        // The layout's y is turned over: with LocalMax.Y at 50, a top of 10 and a bottom of 30
        // become 40 and 20. The bottom therefore gives the smaller corner, which holds as long as
        // the label is not rotated or mirrored.
        var a = Vector2.Transform(new Vector2(r.LocalMin.X + left, r.LocalMax.Y - bottom), r.WorldMatrix);
        var b = Vector2.Transform(new Vector2(r.LocalMin.X + right, r.LocalMax.Y - top), r.WorldMatrix);
        return new ScreenBox(a, b);
    }

    /// <summary>The line boxes of the glyphs that match, as one rectangle.</summary>
    private static ScreenBox GlyphBox(TextLabel label, Func<LaidOutGlyph, bool> which)
    {
        var glyphs = label.Layout.Glyphs.Where(g => !g.IsSpace && which(g)).ToList();
        Assert.NotEmpty(glyphs);
        var first = glyphs[0];
        var last = glyphs[^1];
        // Runs from the first match's left to the last one's right, with the first one's height,
        // so the matching glyphs have to stand side by side on one line.
        return Local(label, first.X, first.Top, last.X + last.Advance, first.Baseline + (first.Font.Descent * first.Size));
    }

    /// <summary>
    /// Turns y over: in a picture 100 pixels high, y = 3 reads row 96. A point outside the picture
    /// reads the nearest edge pixel instead of failing.
    /// </summary>
    private Color At(Vector2 screen) =>
        shot.GetPixel(Math.Clamp((int)screen.X, 0, shot.Width - 1), Math.Clamp(shot.Height - 1 - (int)screen.Y, 0, shot.Height - 1));

    private int Count(ScreenBox box, Func<Color, bool> test)
    {
        int n = 0;
        foreach (var c in Pixels(box))
        {
            n += test(c) ? 1 : 0;
        }

        return n;
    }

    private float Share(ScreenBox box, Func<Color, bool> test)
    {
        var pixels = Pixels(box).ToList();
        // An empty box would make the division below 0 / 0, so it fails the test here.
        Assert.NotEmpty(pixels);
        return pixels.Count(test) / (float)pixels.Count;
    }

    private IEnumerable<Color> Pixels(ScreenBox box)
    {
        // Takes whole coordinates from the rounded-up minimum to just before the rounded-down
        // maximum: 10.2 to 14.7 gives 11, 12 and 13. A box with no such coordinate yields nothing.
        for (int y = (int)MathF.Ceiling(box.Min.Y); y < (int)box.Max.Y; y++)
        {
            for (int x = (int)MathF.Ceiling(box.Min.X); x < (int)box.Max.X; x++)
            {
                yield return At(new Vector2(x, y));
            }
        }
    }

    /// <summary>Seen through the veil: the colour's hue, at least half as bright as expected.</summary>
    private static bool Like(Color seen, Color color) =>
        Near(seen, color, Veil) || (Math.Abs((seen.R * color.G) - (seen.G * color.R)) < 0.02f && Math.Abs((seen.R * color.B) - (seen.B * color.R)) < 0.02f && seen.R + seen.G + seen.B > (color.R + color.G + color.B) * Veil * 0.5f && seen.R + seen.G + seen.B < (color.R + color.G + color.B) * Veil * 1.1f);

    /// <summary>
    /// Only the expected colour is dimmed by the veil, so the order of the arguments matters: the
    /// seen colour comes first.
    /// </summary>
    private static bool Near(Color seen, Color color, float veil) =>
        Math.Abs(seen.R - (color.R * veil)) < Tolerance && Math.Abs(seen.G - (color.G * veil)) < Tolerance && Math.Abs(seen.B - (color.B * veil)) < Tolerance;

    /// <summary>
    /// Takes the expected colour first, the other way round from the overload above that it calls,
    /// and puts both colours in the failure message.
    /// </summary>
    private static void Near(Color expected, Color seen, float veil, string what) =>
        Assert.True(Near(seen, expected, veil), $"{what}: expected {expected} × {veil}, the screenshot has {seen}");

    private readonly record struct ScreenBox(Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// Moves each side inwards, so a box 20 wide inset by 2 becomes 16 wide. One narrower than
        /// twice the inset turns inside out and holds no pixels.
        /// </summary>
        public ScreenBox Inset(float by) => new(Min + new Vector2(by), Max - new Vector2(by));
    }
}
