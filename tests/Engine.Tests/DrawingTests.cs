/*
 * Builds small scenes, runs a frame and compares what reached the recording renderer, which keeps
 * rectangles and glyphs in the order they were submitted. The first test checks plain placement on
 * a 540 × 960 screen; the others check which elements are skipped when a scroll view or a RectMask
 * clips them. Positions count upwards in y from the parent's anchor, so a negative offset moves a
 * child down. Tests with a mask clear the recorder before the frame they measure, so that anything
 * drawn earlier does not count.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace Engine.Tests;

public class DrawingTests
{
    [Fact]
    public void A_stretched_image_fills_the_screen_and_a_label_draws_its_glyphs()
    {
        var scenes = new SceneRegistry();
        scenes.Register("S", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Rect.Stretch();
            canvas.AddComponent<Image>().Color = Color.Blue;
            var label = canvas.CreateChild("Label");
            label.Rect.SizeDelta = new Vector2(300, 60);
            label.AddComponent<TextLabel>().Text = "Été";
        });
        var renderer = new RecordingRenderer();
        // The renderer is attached before Start so that it is in place for every frame that runs.
        var host = new HeadlessHost(scenes, 540, 960) { Renderer = renderer };
        host.Start("S");
        host.RunFrames(1);

        var (quad, color) = Assert.Single(renderer.Rects);
        Assert.Equal(Color.Blue, color);
        Assert.Equal(new Vector2(270, 480), quad.Center);
        Assert.Equal(new Vector2(540, 960), quad.Size);
        Assert.Equal(['É', 't', 'é'], renderer.Glyphs.Select(g => (char)g.Codepoint));
    }

    [Fact]
    public void A_scrolled_list_submits_only_the_rows_its_view_shows()
    {
        const int Rows = 300;
        const float RowHeight = 40;
        SceneObject content = null!;
        var (host, renderer) = UiHost.Start(canvas =>
        {
            var view = canvas.CreateChild("View");
            view.Rect.SizeDelta = new Vector2(400, 320);
            view.AddComponent<ScrollView>();
            content = view.CreateChild("Content");
            view.GetComponent<ScrollView>()!.Content = content;
            // Pins the content to the view's top edge at full width. With the pivot at the top as
            // well, SizeDelta.Y is the whole height, 300 × 40 = 12,000, and a positive
            // AnchoredPosition.Y moves the content up, scrolling further down the list.
            content.Rect.AnchorMin = new Vector2(0, 1);
            content.Rect.AnchorMax = Vector2.One;
            content.Rect.Pivot = new Vector2(0.5f, 1);
            content.Rect.SizeDelta = new Vector2(0, Rows * RowHeight);
            for (int i = 0; i < Rows; i++)
            {
                var row = content.CreateChild("Row" + i);
                row.Rect.AnchorMin = new Vector2(0, 1);
                row.Rect.AnchorMax = Vector2.One;
                row.Rect.Pivot = new Vector2(0.5f, 1);
                row.Rect.SizeDelta = new Vector2(0, RowHeight);
                // Row i begins i × 40 below the top of the content; row 100, for instance, sits at
                // -4000.
                row.Rect.AnchoredPosition = new Vector2(0, -i * RowHeight);
                row.AddComponent<Image>().Color = Color.Blue;
                var label = row.CreateChild("Label");
                label.Rect.Stretch();
                label.AddComponent<TextLabel>().Text = "L" + i;
            }
        });

        // The view's top edge falls in the middle of row 100, its bottom in the middle of row 108.
        content.Rect.AnchoredPosition = new Vector2(0, (100 * RowHeight) + (RowHeight / 2));
        host.RunFrames(1);

        // The content is moved up by 4020 and the view is 320 high, so it shows 4020 to 4340. Row
        // 100 covers 4000 to 4040 and row 108 covers 4320 to 4360; both are cut but still drawn,
        // which makes nine rows.
        var shown = Enumerable.Range(100, 9).ToList();
        Assert.Equal(shown.Count, renderer.Rects.Count);
        // Comparing the joined text checks that labels are skipped along with their rows and that
        // the rest come in row order.
        Assert.Equal(string.Concat(shown.Select(i => "L" + i)), string.Concat(renderer.Glyphs.Select(g => (char)g.Codepoint)));
    }

    /// <summary>A clipped view 200 × 200 in the middle of the screen; each case puts boxes in it and names those that must be drawn.</summary>
    public static TheoryData<string> ClipCases => new() { "overhang", "nested clip hidden", "nested clip visible", "rotated parent", "scaled parent", "offscreen parent of a visible child" };

    [Theory]
    [MemberData(nameof(ClipCases))]
    public void Elements_outside_the_clip_are_skipped_and_those_that_reach_into_it_are_drawn(string name)
    {
        var colors = new Dictionary<string, Color>();
        var expected = new List<string>();
        // Gives each box its own red value, n / 16, which later identifies its rectangle, so names
        // must be unique within a case. Boxes marked as drawn join the expected list when created,
        // so they must be created in drawing order, parent before child.
        SceneObject Box(SceneObject parent, string box, Vector2 at, bool drawn, float size = 40)
        {
            var o = parent.CreateChild(box);
            o.Rect.SizeDelta = new Vector2(size, size);
            o.Rect.AnchoredPosition = at;
            var color = new Color(colors.Count / 16f, 0.5f, 1, 1);
            colors[box] = color;
            o.AddComponent<Image>().Color = color;
            if (drawn)
            {
                expected.Add(box);
            }

            return o;
        }

        var (host, renderer) = UiHost.Start(canvas =>
        {
            var view = canvas.CreateChild("View");
            view.Rect.SizeDelta = new Vector2(200, 200);
            view.AddComponent<RectMask>();
            switch (name)
            {
                // The parent covers 280 to 320 above the view's centre while the view ends at 100,
                // so it is skipped. Its child returns to 300 - 300 = 0, so skipping a parent must
                // not skip its children.
                case "overhang":
                    // A parent above the view whose child hangs down into it.
                    Box(Box(view, "P", new Vector2(0, 300), drawn: false), "C", new Vector2(0, -300), drawn: true);
                    break;
                // The child lies at the view's centre but outside its parent's own mask, which
                // covers 250 to 350. The two clips share no area, so nothing is drawn.
                case "nested clip hidden":
                    var outside = Box(view, "M", new Vector2(0, 300), drawn: false, size: 100);
                    outside.AddComponent<RectMask>();
                    Box(outside, "C", new Vector2(0, -300), drawn: false);
                    break;
                // The inner mask covers 40 to 140 and the view ends at 100, leaving 40 to 100
                // visible. In covers 70 to 110 and reaches into that; Out covers -80 to -40,
                // inside the view but below the inner mask.
                case "nested clip visible":
                    var across = Box(view, "M", new Vector2(0, 90), drawn: true, size: 100);
                    across.AddComponent<RectMask>();
                    Box(across, "In", Vector2.Zero, drawn: true);
                    Box(across, "Out", new Vector2(0, -150), drawn: false);
                    break;
                case "rotated parent":
                    // Turned a quarter anticlockwise, local (0, 300) lands on the view's centre.
                    var turned = Box(view, "R", new Vector2(300, 0), drawn: false);
                    turned.Rect.Rotation = 90;
                    Box(turned, "C", new Vector2(0, 300), drawn: true);
                    // The same quarter turn sends local (300, 0) to (0, 300), so D ends at (300,
                    // 300), outside the view.
                    Box(turned, "D", new Vector2(300, 0), drawn: false);
                    break;
                // Offsets and sizes shrink to a quarter. C lands at 360 × 0.25 = 90 and is 10
                // high, so it is inside; D lands at 125, past the edge at 100. Without the scale
                // both would be judged outside.
                case "scaled parent":
                    var small = Box(view, "S", Vector2.Zero, drawn: true);
                    small.Rect.Scale = new Vector2(0.25f, 0.25f);
                    Box(small, "C", new Vector2(0, 360), drawn: true);
                    Box(small, "D", new Vector2(0, 500), drawn: false);
                    break;
                default:
                    // Placed on the canvas rather than in the view, so no mask applies. It is
                    // expected to be submitted even though it is off the screen: being outside the
                    // screen alone does not skip an element.
                    var far = Box(canvas, "Far", new Vector2(0, 2000), drawn: true);
                    Box(far, "Back", new Vector2(0, -2000), drawn: true);
                    break;
            }
        });

        renderer.Clear();
        host.RunFrames(1);

        // Turns each rectangle's colour back into its box name; comparing ordered lists catches a
        // missing, extra or misplaced box.
        Assert.Equal(expected, renderer.Rects.Select(r => colors.First(c => c.Value == r.Color).Key));
    }

    [Fact]
    public void A_text_that_overflows_its_rectangle_draws_the_lines_inside_the_clip()
    {
        var (host, renderer) = UiHost.Start(canvas =>
        {
            var view = canvas.CreateChild("View");
            view.Rect.SizeDelta = new Vector2(200, 200);
            view.AddComponent<RectMask>();
            var text = view.CreateChild("Text");
            text.Rect.SizeDelta = new Vector2(200, 10);
            // The rectangle covers 155 to 165 above the view's centre, wholly outside the view,
            // which ends at 100. Aligned to the top, the nine lines run down out of it and into
            // the view, so skipping must go by the lines and not by the rectangle.
            text.Rect.AnchoredPosition = new Vector2(0, 160);
            var label = text.AddComponent<TextLabel>();
            label.VerticalAlignment = VerticalAlignment.Top;
            label.Text = "un<br>deux<br>trois<br>quatre<br>cinq<br>six<br>sept<br>huit<br>neuf";
        });

        renderer.Clear();
        host.RunFrames(1);

        string drawn = string.Concat(renderer.Glyphs.Select(g => (char)g.Codepoint));
        // No other word in the text contains these two letters in a row, nor do two neighbouring
        // words form them, so finding them would mean the first line was drawn.
        Assert.DoesNotContain("un", drawn, StringComparison.Ordinal);
        Assert.Contains("cinqsixsept", drawn, StringComparison.Ordinal);
        // The view's lower edge is at 480 - 100 = 380, with y growing upwards. The 30 leaves room
        // for a line that straddles the edge.
        Assert.All(renderer.Glyphs, g => Assert.True(g.TopLeft.Y > 380 - 30, $"a glyph at {g.TopLeft} is far below the view"));
    }
}
