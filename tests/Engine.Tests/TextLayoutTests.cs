/*
 * Checks the text layout engine without any UI: line breaking, alignment, justification,
 * truncation, highlights, hidden text and measuring. Markup goes through MarkupParser into runs,
 * and TextLayoutEngine turns these into lines, glyphs and highlights. Expected numbers are
 * computed from the same font at the same size, so the tests hold for any metrics that font has.
 * Vertical positions grow downwards from the top of the box.
 */
using Engine.Text;

namespace Engine.Tests;

public class TextLayoutTests
{
    /// <summary>
    /// Shared by the base format and by Width, so that expected widths match the text being laid
    /// out. Markup sizes in percent are relative to it.
    /// </summary>
    private const float Size = 20;
    private static readonly TextFormat Base = new() { FontFamily = "sans", Size = Size };

    private static FontFace Font => FontLibrary.Get("sans") ?? throw new InvalidOperationException("These tests need a TrueType font (DejaVu Sans).");

    private static float Width(string s) => Font.MeasureWidth(s, Size);

    private static TextLayout Lay(string markup, TextLayoutSettings settings, TextStyleSheet? sheet = null) =>
        TextLayoutEngine.Layout(MarkupParser.Parse(markup, Base, sheet), settings);

    /// <summary>
    /// Spaces stay in the layout as glyphs, so a wrapped line can end in one; it is trimmed for
    /// comparison. No-break spaces are kept.
    /// </summary>
    private static List<string> Lines(TextLayout layout) =>
        [.. Enumerable.Range(0, layout.Lines.Count).Select(i => layout.LineText(i).TrimEnd(' '))];

    /// <summary>
    /// Six words at so many per line, rounded up: four per line gives one line of four and one of
    /// two, so 2.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(6, 1)]
    public void Words_wrap_at_the_width_that_holds_so_many_of_them(int perLine, int lines)
    {
        const string word = "mot";
        string text = string.Join(' ', Enumerable.Repeat(word, 6));
        // The exact width of that many words must hold them all, while half a unit less must push
        // one word to the next line.
        float exact = Width(string.Join(' ', Enumerable.Repeat(word, perLine)));

        var fits = Lay(text, new TextLayoutSettings(exact, 1000));
        var narrower = Lay(text, new TextLayoutSettings(exact - 0.5f, 1000));

        Assert.Equal(lines, fits.Lines.Count);
        // The last line is left out because it may hold fewer words.
        Assert.All(Lines(fits).Take(lines - 1), l => Assert.Equal(perLine, l.Split(' ').Length));
        Assert.Equal(lines * Font.LineHeight(Size), fits.Height, 2);
        // With one word per line, the narrower box would break the word itself, so there is no
        // whole word to count.
        if (perLine > 1)
        {
            Assert.Equal(perLine - 1, Lines(narrower)[0].Split(' ').Length);
        }

        Assert.False(fits.BrokeWords);
    }

    [Fact]
    public void A_word_longer_than_the_width_is_broken_between_characters()
    {
        var layout = Lay("a anticonstitutionnellement b", new TextLayoutSettings(Width("anticonsti"), 1000));

        Assert.True(layout.BrokeWords);
        // The long word starts on a line of its own instead of filling the space left after "a".
        Assert.Equal("a", Lines(layout)[0]);
        Assert.Equal("anticonsti", Lines(layout)[1]);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= Width("anticonsti") + 0.01f));
        // No character is lost at the breaks. The space before "b" survives the trimming because
        // the end of the long word and "b" share a line.
        Assert.Equal("anticonstitutionnellement b", string.Concat(Lines(layout).Skip(1)));
    }

    [Fact]
    public void Without_word_wrap_only_line_breaks_start_lines()
    {
        // A width of 10 is far too small for three words, yet it must not matter with wrapping
        // off.
        var layout = Lay("un deux trois<br>quatre", new TextLayoutSettings(10, 1000, WordWrap: false));

        Assert.Equal(["un deux trois", "quatre"], Lines(layout));
        Assert.Equal(Width("un deux trois"), layout.Width, 2);
    }

    /// <summary>
    /// Each newline adds a line, even an empty one at the end: "a\n" has 2. Empty text is the
    /// exception and has none.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 1)]
    [InlineData("a\nb", 2)]
    [InlineData("a\n\nb", 3)]
    [InlineData("a\n", 2)]
    [InlineData("\n", 2)]
    public void Preferred_height_counts_empty_lines(string text, int lines)
    {
        var layout = Lay(text, new TextLayoutSettings(500, float.PositiveInfinity));

        Assert.Equal(lines, layout.Lines.Count);
        Assert.Equal(lines * Font.LineHeight(Size), layout.Height, 2);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 0, 0)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Top, 0.5f, 0)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Top, 1, 0)]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Middle, 0, 0.5f)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 0.5f, 0.5f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Middle, 1, 0.5f)]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Bottom, 0, 1)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Bottom, 0.5f, 1)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 1, 1)]
    public void Nine_alignments_place_the_block_in_the_box(HorizontalAlignment h, VerticalAlignment v, float fx, float fy)
    {
        const float boxW = 400, boxH = 300;
        var layout = Lay("court<br>un peu plus long", new TextLayoutSettings(boxW, boxH, true, h, v));

        float blockHeight = 2 * Font.LineHeight(Size);
        // fx and fy are the share of the free space that lies before the text: 0 for left or top,
        // 0.5 for centred, 1 for right or bottom.
        Assert.Equal((boxH - blockHeight) * fy, layout.Lines[0].Top, 2);
        for (int i = 0; i < 2; i++)
        {
            var line = layout.Lines[i];
            // Each line is placed by its own width, so the short and the long line start at
            // different positions unless aligned left.
            Assert.Equal((boxW - line.Width) * fx, layout.Glyphs[line.FirstGlyph].X, 2);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_no_break_space_is_as_wide_as_a_space_and_keeps_its_words_on_one_line(bool bold)
    {
        var face = FontLibrary.Get("sans", bold, false)!;
        Assert.Equal(face.MeasureWidth("dévers ?", Size), face.MeasureWidth("dévers\u00A0?", Size), 2);

        // One unit too narrow for all three words. An ordinary space would give "un deux" and
        // "trois"; the no-break space moves "deux" down with "trois".
        float box = Width("un deux trois") - 1;
        var layout = Lay("un deux\u00A0trois", new TextLayoutSettings(box, 1000, true, HorizontalAlignment.Left));
        Assert.Equal(["un", "deux\u00A0trois"], Lines(layout));
    }

    [Fact]
    public void Justified_lines_reach_both_edges_except_a_paragraphs_last()
    {
        // Lines of equal words, so that each one's spaces widen by little.
        string text = string.Join(' ', Enumerable.Repeat("mot", 8));
        // Three words fit with 3 units to spare, so each of the two spaces widens by 1.5. Eight
        // words then make lines of three, three and two.
        float box = Width("mot mot mot") + 3;
        var layout = Lay(text, new TextLayoutSettings(box, 1000, true, HorizontalAlignment.Justified));

        Assert.True(layout.Lines.Count >= 3);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            // Trailing spaces are left out, so the right edge is measured at the last visible
            // glyph.
            var ink = Enumerable.Range(line.FirstGlyph, line.GlyphCount).Select(j => layout.Glyphs[j]).Where(g => !g.IsSpace).ToList();
            Assert.Equal(0, ink[0].X, 2);
            float right = ink[^1].X + ink[^1].Advance;
            if (i < layout.Lines.Count - 1)
            {
                Assert.Equal(box, right, 2);
            }
            else
            {
                // The last line of the paragraph keeps its natural width.
                Assert.Equal(Width(layout.LineText(i).TrimEnd(' ')), right, 2);
            }
        }
    }

    /// <summary>
    /// The extra room is shared by two spaces. At 1.8 space widths each grows by 0.9, to 1.9 times
    /// its width, and the line is justified. At 2.2 each would reach 2.1 times, so the line keeps
    /// its natural width.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.8f, true)]
    [InlineData(2.2f, false)]
    [InlineData(4f, false)]
    public void A_justified_line_whose_spaces_would_more_than_double_is_left_ragged(float spacesOver, bool justified)
    {
        // Two spaces on the first line; the long word cannot join it, whatever room is left.
        string text = "un deux trois anticonstitutionnellement";
        float natural = Width("un deux trois");
        float box = natural + (spacesOver * Width(" "));
        var layout = Lay(text, new TextLayoutSettings(box, 1000, true, HorizontalAlignment.Justified));

        Assert.Equal("un deux trois", Lines(layout)[0]);
        var first = layout.Lines[0];
        var ink = Enumerable.Range(first.FirstGlyph, first.GlyphCount).Select(j => layout.Glyphs[j]).Where(g => !g.IsSpace).ToList();
        Assert.Equal(0, ink[0].X, 2);
        Assert.Equal(justified ? box : natural, ink[^1].X + ink[^1].Advance, 2);
    }

    [Fact]
    public void Truncation_keeps_the_lines_that_fit_whole_and_the_preferred_height_of_all()
    {
        float line = Font.LineHeight(Size);
        // Room for two lines and one unit more, so the third line fits only in part and is
        // dropped.
        var layout = Lay("a<br>b<br>c", new TextLayoutSettings(100, (2 * line) + 1, Overflow: TextOverflow.Truncate));

        Assert.Equal(["a", "b"], Lines(layout));
        // The glyphs of the dropped line are gone as well, not just its entry in Lines.
        Assert.Equal(2, layout.Glyphs.Count);
        // Height still counts all three lines, so a caller can learn how much room the full text
        // needs.
        Assert.Equal(3 * line, layout.Height, 2);
    }

    [Fact]
    public void A_line_is_as_tall_as_its_largest_text()
    {
        var layout = Lay("petit <size=200%>GRAND</size><br>petit", new TextLayoutSettings(1000, 1000));

        var first = layout.Lines[0];
        // The distance from top to baseline is the ascent of the text at 200%, that is at size 40,
        // although the line begins with small text.
        Assert.Equal(Font.Ascent * Size * 2, first.Baseline - first.Top, 2);
        // The first small letter rests on the same baseline as the large text.
        Assert.Equal(first.Baseline, layout.Glyphs[0].Baseline);
        Assert.Equal(Font.LineHeight(Size * 2) + Font.LineHeight(Size), layout.Height, 2);
    }

    [Fact]
    public void A_highlight_covers_its_text_and_padding_on_each_line()
    {
        // The padding reads left, right, top, bottom: 10, 6, 2 and 3. The box is one word wide, so
        // the marked text covers two lines and needs two rectangles.
        var layout = Lay("<mark=#000000FF padding=\"10, 6, 2, 3\">aaa aaa</mark> aaa", new TextLayoutSettings(Width("aaa"), 1000));

        Assert.Equal(["aaa", "aaa", "aaa"], Lines(layout));
        Assert.Equal(2, layout.Highlights.Count);
        var first = layout.Highlights[0];
        var line = layout.Lines[0];
        // Padding reaches outside the box: the text starts at 0 and the rectangle at -10.
        Assert.Equal(-10, first.Left, 2);
        Assert.Equal(Width("aaa") + 6, first.Right, 2);
        // The rectangle follows the font's ascent and descent around the baseline, with the
        // padding added outside them.
        Assert.Equal(line.Baseline - (Font.Ascent * Size) - 2, first.Top, 2);
        Assert.Equal(line.Baseline + (Font.Descent * Size) + 3, first.Bottom, 2);
        Assert.Equal(layout.Lines[1].Baseline + (Font.Descent * Size) + 3, layout.Highlights[1].Bottom, 2);
    }

    [Fact]
    public void Hidden_text_keeps_its_width()
    {
        var sheet = new TextStyleSheet();
        sheet.Set(new TextStyle("mr", "", "", HidesText: true));
        var hidden = Lay("le <style=\"mr\">cariste</style> lit", new TextLayoutSettings(1000, 100), sheet);
        var shown = Lay("le cariste lit", new TextLayoutSettings(1000, 100));

        // Hidden letters keep their glyphs and positions; they are marked through their format,
        // which flags the 7 letters of "cariste".
        Assert.Equal(shown.Glyphs.Select(g => g.X), hidden.Glyphs.Select(g => g.X));
        Assert.Equal(7, hidden.Glyphs.Count(g => hidden.FormatOf(g).Hidden));
    }

    [Fact]
    public void A_huge_text_lays_out_within_the_width()
    {
        string text = string.Concat(Enumerable.Repeat("Le cariste vérifie la fourche avant chaque prise de poste. ", 4000));

        var layout = Lay(text, new TextLayoutSettings(300, float.PositiveInfinity));

        // Each character has its glyph, spaces at line ends included, so wrapping removes nothing.
        Assert.Equal(text.Length, layout.Glyphs.Count);
        Assert.True(layout.Lines.Count > 1000);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 300.01f));
    }

    /// <summary>
    /// Each row gives markup, width and whether to wrap. The rows cover the cases where a shortcut
    /// could differ from the full layout: runs of spaces, broken words, no-break spaces, mixed
    /// sizes and fonts, empty lines, a large space before small text, and hidden text. A width of 1
    /// forces a break inside the word again and again.
    /// </summary>
    public static TheoryData<string, float, bool> MeasuredTexts => new()
    {
        { "", 200, true },
        { "un", 200, true },
        { "Le cariste vérifie la fourche avant chaque prise de poste.", 140, true },
        { "Le cariste vérifie la fourche avant chaque prise de poste.", 140, false },
        { "deux  espaces   et plus    entre les mots ", 60, true },
        { "a anticonstitutionnellement b", 45, true },
        { "anticonstitutionnellement", 1, true },
        { "un deux\u00A0trois\u00A0quatre cinq", 70, true },
        { "petit <size=200%>GRAND MOT</size> petit <size=50%>menu</size> fin", 90, true },
        { "<b>gras</b> maigre <i>penché</i> <font=\"DejaVu Serif\">serif</font> <b>fin</b>", 80, true },
        { "un<br><br>deux<br>", 300, true },
        { "\n", 300, true },
        { "<size=300%> </size>a", 300, true },
        { "<style=\"big\">titre long du thème</style> suite <style=\"mr\">caché</style> mot", 100, true },
        { "le mot <size=250%>final</size>", 60, true },
    };

    [Theory]
    [MemberData(nameof(MeasuredTexts))]
    public void Measuring_gives_the_size_of_the_full_layout(string markup, float width, bool wrap)
    {
        var sheet = new TextStyleSheet();
        // This style changes size and weight through its opening and closing tags, so its text is
        // measured with another face than the rest.
        sheet.Set(new TextStyle("big", "<size=180%><b>", "</b></size>"));
        sheet.Set(new TextStyle("mr", "<mark=#FFD400FF>", "</mark>", HidesText: true));
        // Both calls get the same parsed runs, so a difference can come only from the engine.
        var runs = MarkupParser.Parse(markup, Base, sheet);

        // The height is unlimited because Measure takes no height. All four results must agree:
        // width, height, number of lines and whether a word was broken.
        var layout = TextLayoutEngine.Layout(runs, new TextLayoutSettings(width, float.PositiveInfinity, wrap));
        var measure = TextLayoutEngine.Measure(runs, width, wrap);

        // Exact equality: a sheet's element positions are sums of these heights.
        Assert.Equal(new TextMeasure(layout.Width, layout.Height, layout.Lines.Count, layout.BrokeWords), measure);
    }
}
