/*
 * Checks TextLabel inside a running UI: automatic font size, preferred height, drawing order,
 * glyph positions, font fallback and memory use per frame. UiHost.Start builds the labels in a
 * callback and returns a host and a recording renderer. Some tests read properties straight from
 * the label, others run frames and inspect what the renderer received. Expected sizes come from
 * FontFace or TextLayoutEngine, so they follow whichever font is installed.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace Engine.Tests;

public class TextLabelTests
{
    private static FontFace Font => FontLibrary.Get("sans") ?? throw new InvalidOperationException("These tests need a TrueType font (DejaVu Sans).");

    /// <summary>
    /// The font size is left at the label's default, which the glyph position test takes to be 24.
    /// </summary>
    private static TextLabel Label(SceneObject canvas, string text, Vector2 size)
    {
        var o = canvas.CreateChild("Label");
        o.Rect.SizeDelta = size;
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        return label;
    }

    [Theory]
    [InlineData("12", 60, 40, 1000)]
    [InlineData("7", 200, 200, 1000)]
    [InlineData("Question suivante", 300, 80, 72)]
    [InlineData("Le cariste vérifie la fourche avant chaque prise de poste.", 240, 120, 1000)]
    public void Auto_size_picks_the_largest_size_that_fits_whole(string text, float w, float h, float max)
    {
        // Assigned inside the callback that builds the scene, so it can be used once Start has
        // returned.
        TextLabel label = null!;
        UiHost.Start(c =>
        {
            label = Label(c, text, new Vector2(w, h));
            label.AutoSize = true;
            label.FontSizeMin = 4;
            label.FontSizeMax = max;
        });

        float size = label.ResolvedFontSize;
        Assert.InRange(size, 4, max);
        // The text is laid out again outside the label, once at the chosen size and once 0.2 above
        // it. The chosen size must fit and the larger one must not, so the result lies within 0.2
        // of the true limit.
        var at = TextLayoutEngine.Layout(MarkupParser.Parse(text, new TextFormat { FontFamily = "sans", Size = size }, null), new TextLayoutSettings(w, h));
        var above = TextLayoutEngine.Layout(MarkupParser.Parse(text, new TextFormat { FontFamily = "sans", Size = size + 0.2f }, null), new TextLayoutSettings(w, h));
        Assert.True(at.Height <= h + 0.01f && at.Width <= w + 0.01f && !at.BrokeWords);
        // At the maximum nothing larger was allowed, so the larger layout may fit as well. Needing
        // to break a word counts as not fitting.
        Assert.True(size >= max || above.Height > h || above.Width > w || above.BrokeWords);
    }

    /// <summary>
    /// In the first case the box has room to spare and the maximum of 40 limits the size. In the
    /// second, both bounds are 10, and 10 is kept although the 2 by 2 box is too small for it.
    /// </summary>
    [Theory]
    [InlineData(500, 500, 40, 40)]
    [InlineData(2, 2, 10, 10)]
    public void Auto_size_stays_between_its_minimum_and_maximum(float w, float h, float max, float expected)
    {
        TextLabel label = null!;
        UiHost.Start(c =>
        {
            label = Label(c, "ok", new Vector2(w, h));
            label.AutoSize = true;
            label.FontSizeMin = 10;
            label.FontSizeMax = max;
        });

        Assert.Equal(expected, label.ResolvedFontSize);
    }

    [Fact]
    public void Preferred_height_follows_the_text_and_the_width()
    {
        TextLabel label = null!;
        var (host, _) = UiHost.Start(c => label = Label(c, "un deux trois quatre", new Vector2(1000, 10)));
        float line = Font.LineHeight(label.FontSize);

        Assert.Equal(line, label.PreferredHeight, 2);
        // The new text must count at once: no frame runs between setting it and reading the
        // height.
        label.Text = "un<br>deux<br>trois";
        Assert.Equal(3 * line, label.PreferredHeight, 2);
        label.Text = "un deux trois quatre";
        // The box is exactly as wide as "un deux", so "trois" moves to the next line and "trois
        // quatre" is too wide to share one.
        label.Object.Rect.SizeDelta = new Vector2(Font.MeasureWidth("un deux", label.FontSize), 10);
        Assert.Equal(["un deux", "trois", "quatre"], label.Lines());
        Assert.Equal(3 * line, label.PreferredHeight, 2);
        host.RunFrames(1);
    }

    [Fact]
    public void Draws_highlights_then_glyphs_in_their_colours_and_leaves_hidden_words_out()
    {
        var sheet = new TextStyleSheet();
        // This style both highlights and hides its text, so "cd" must give a rectangle but no
        // glyphs.
        sheet.Set(new TextStyle("mr", "<mark=#FFD400FF>", "</mark>", HidesText: true));
        var (host, renderer) = UiHost.Start(c =>
        {
            var label = Label(c, "ab <style=\"mr\">cd</style> <color=#FF0000>e</color>", new Vector2(400, 100));
            label.StyleSheet = sheet;
            label.Color = new Color(0, 0, 1, 0.5f);
        });
        var colors = new List<Color>();
        var recording = new ColorRecorder(renderer, colors);
        // The recorder wraps the test renderer, so colours are listed while glyphs still reach
        // renderer.Glyphs.
        host.Renderer = recording;

        host.RunFrames(1);

        Assert.Equal(['a', 'b', 'e'], renderer.Glyphs.Select(g => (char)g.Codepoint));
        // The highlight comes first, then a and b in the label's blue, then e in red. The label's
        // alpha of 0.5 applies to the tag colours too: FF becomes 0.5. Hex D4 is 212 / 255, about
        // 0.831.
        Assert.Equal([new Color(1, 0.831f, 0, 0.5f), new Color(0, 0, 1, 0.5f), new Color(0, 0, 1, 0.5f), new Color(1, 0, 0, 0.5f)], colors, new ColorComparer());
    }

    [Fact]
    public void Glyphs_sit_where_the_layout_puts_them_inside_the_rectangle()
    {
        TextLabel label = null!;
        var (host, renderer) = UiHost.Start(c =>
        {
            label = Label(c, "Été", new Vector2(300, 100));
            label.Alignment = HorizontalAlignment.Left;
            label.VerticalAlignment = VerticalAlignment.Top;
            label.Object.Rect.AnchoredPosition = new Vector2(20, 30);
        });

        host.RunFrames(1);

        // The rectangle is centred on the 540 x 960 screen, moved by (20, 30); y is up.
        var topLeft = new Vector2(270 + 20 - 150, 480 + 30 + 50);
        // X is 270 + 20 - 150 = 140 and Y is 480 + 30 + 50 = 560, the top edge since y is up.
        Assert.Equal(topLeft, renderer.Glyphs[0].TopLeft);
        Assert.Equal(topLeft.X + Font.Advance('É', 24), renderer.Glyphs[1].TopLeft.X, 3);
        Assert.Equal(topLeft.Y, renderer.Glyphs[1].TopLeft.Y, 3);
    }

    [Fact]
    public void A_missing_font_falls_back_with_one_warning()
    {
        // A fresh name for each run, so a warning already given for it in this process cannot
        // affect the count.
        string family = "NoSuchFamily" + Guid.NewGuid().ToString("N")[..8];
        using var log = Log.Capture();
        var (host, renderer) = UiHost.Start(c =>
        {
            Label(c, $"<font=\"{family}\">abc</font>", new Vector2(300, 60));
            // The bold variant of the same missing family must not bring a second warning.
            Label(c, $"<font=\"{family}\"><b>d</b></font>", new Vector2(300, 60));
        });

        host.RunFrames(2);

        // Two frames draw each letter twice, hence Distinct.
        Assert.Equal(['a', 'b', 'c', 'd'], renderer.Glyphs.Select(g => (char)g.Codepoint).Distinct());
        Assert.Single(log.Lines, l => l.Contains(family, StringComparison.Ordinal));
    }

    [Fact]
    public void Empty_huge_and_unbreakable_texts_lay_out_in_a_frame()
    {
        // Each repeat has 23 visible characters, so 5000 make 115,000. With the 20,000 of the last
        // label, passing 100,000 shows that lines far outside the rectangle are drawn too.
        string huge = string.Concat(Enumerable.Repeat("<b>Attention</b> : charge ≤ 1000 kg<br>", 5000));
        var (host, renderer) = UiHost.Start(c =>
        {
            Label(c, "", new Vector2(300, 60));
            Label(c, huge, new Vector2(300, 60));
            // No font size fits a rectangle of zero size, so the automatic sizing has to end
            // without a fit.
            Label(c, new string('x', 20000), new Vector2(0, 0)).AutoSize = true;
        });

        host.RunFrames(1);

        Assert.True(renderer.Glyphs.Count > 100_000);
    }

    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            Math.Abs(a.R - b.R) < 0.002f && Math.Abs(a.G - b.G) < 0.002f && Math.Abs(a.B - b.B) < 0.002f && Math.Abs(a.A - b.A) < 0.002f;

        /// <summary>
        /// Colours within the tolerance count as equal, so they must share a hash code; one
        /// constant for all of them ensures that.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }

    [Fact]
    public void Drawing_highlighted_text_allocates_nothing_per_frame()
    {
        var (host, _) = UiHost.Start(c =>
        {
            for (int i = 0; i < 6; i++)
            {
                var label = Label(c, "le <mark=#FFD40080>cariste</mark> lit la <mark=#00FF0080>plaque</mark> " + i, new Vector2(400, 60));
                label.Object.Rect.AnchoredPosition = new Vector2(0, i * 70);
            }
        });
        var recording = new FrameRecording();
        host.Renderer = recording;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Cleared before each frame; otherwise the recording would keep growing and its
                // own memory would be counted.
                recording.Clear();
                host.RunFrames(1);
            }
        }

        // The least of three stretches of frames: what a frame allocates shows in all three, a
        // one-off of the runtime (a method compiled again, in a busy test process) in one only.
        Frames(30);
        var stretches = new List<long>();
        for (int stretch = 0; stretch < 3; stretch++)
        {
            // Counts this thread alone, so tests running on other threads do not disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(40);
            // The difference is computed before Add runs, so growth of the list falls outside the
            // measured stretch.
            stretches.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, stretches.Min());
    }

    /// <summary>Records the colour of every rectangle and glyph, in drawing order, and passes the calls on.</summary>
    private sealed class ColorRecorder(RecordingRenderer inner, List<Color> colors) : IRenderer
    {
        public void FillRect(in ScreenQuad quad, Color color)
        {
            // Rectangles as wide as the 540 screen or wider are passed on but not recorded, which
            // leaves the narrow highlights.
            if (quad.Size.X < 540)
            {
                colors.Add(color);
            }

            inner.FillRect(quad, color);
        }

        public void DrawSprite(Sprite sprite, in SpriteRegion source, in ScreenQuad quad, Color tint) => inner.DrawSprite(sprite, source, quad, tint);

        public void DrawGlyph(FontFace font, int codepoint, Vector2 topLeft, float size, Color color)
        {
            colors.Add(color);
            inner.DrawGlyph(font, codepoint, topLeft, size, color);
        }

        public void DrawTriangles(Sprite? sprite, ReadOnlySpan<UiVertex> vertices) => inner.DrawTriangles(sprite, vertices);

        public void PushClip(Vector2 min, Vector2 max) => inner.PushClip(min, max);

        public void PopClip() => inner.PopClip();
    }
}
