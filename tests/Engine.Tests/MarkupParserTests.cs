/*
 * Checks how markup text is split into runs, each holding a piece of text and the format that
 * applies to it. The tests parse a short string against a common base format and compare the texts
 * and formats of the runs in order. Tags that are understood vanish from the text and change the
 * format, while those that are not stay visible as typed. Tests of named styles also pass a style
 * sheet; the others pass null or use Plain, which reads no tags.
 */
using System.Numerics;
using Engine.Text;
using Engine.Ui;

namespace Engine.Tests;

public class MarkupParserTests
{
    /// <summary>
    /// Size 20 is what percent, em and step sizes are reckoned from, and what closed tags must give
    /// back.
    /// </summary>
    private static readonly TextFormat Base = new() { FontFamily = "sans", Size = 20 };

    /// <summary>
    /// Joins the runs, for tests that care about the text shown and not about where it is split.
    /// </summary>
    private static string Visible(List<TextRun> runs) => string.Concat(runs.Select(r => r.Text));

    [Fact]
    public void Nested_tags_combine_and_unwind_in_order()
    {
        var runs = MarkupParser.Parse("a<b>b<i>c</i>d</b>e", Base, null);

        Assert.Equal(["a", "b", "c", "d", "e"], runs.Select(r => r.Text));
        Assert.Equal([false, true, true, true, false], runs.Select(r => r.Format.Bold));
        Assert.Equal([false, false, true, false, false], runs.Select(r => r.Format.Italic));
    }

    [Fact]
    public void Inner_colour_and_size_win_and_the_outer_ones_come_back()
    {
        var runs = MarkupParser.Parse("<color=red><size=30>x<color=#00F>y</color>z</size>w</color>v", Base, null);

        Assert.Equal(["x", "y", "z", "w", "v"], runs.Select(r => r.Text));
        // Only the first four runs have a colour. The last one is outside the colour tag, so its
        // HasColor flag is checked instead.
        Assert.Equal([new Color(1, 0, 0), new Color(0, 0, 1), new Color(1, 0, 0), new Color(1, 0, 0)], runs.Take(4).Select(r => r.Format.Color));
        Assert.Equal([30f, 30f, 30f, 20f, 20f], runs.Select(r => r.Format.Size));
        Assert.False(runs[^1].Format.HasColor);
    }

    /// <summary>
    /// A known tag with a bad value is kept as text, but its closing tag still disappears, as in
    /// the colour case. An unknown name keeps both tags. Closing tags with nothing to close are
    /// dropped, and a stray "&lt;" does not spoil the tag right after it.
    /// </summary>
    [Theory]
    [InlineData("<foo>x</foo>", "<foo>x</foo>")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<b never closed", "<b never closed")]
    [InlineData("<color=zz>x</color>", "<color=zz>x")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("<size=-30>x", "<size=-30>x")]
    [InlineData("<mark=#000000FF padding=\"1,2,x\">x", "<mark=#000000FF padding=\"1,2,x\">x")]
    [InlineData("<mark=#000000FF colour=\"1\">x", "<mark=#000000FF colour=\"1\">x")]
    [InlineData("<font=\"Open>x", "<font=\"Open>x")]
    [InlineData("<style=\"nope\">x</style>", "<style=\"nope\">x")]
    [InlineData("x</b></i></color></size></font></mark></style>y", "xy")]
    [InlineData("<<b>x", "<x")]
    [InlineData("<>x", "<>x")]
    public void Unknown_bad_or_unclosed_tags_are_drawn_as_text(string markup, string shown)
    {
        Assert.Equal(shown, Visible(MarkupParser.Parse(markup, Base, null)));
    }

    /// <summary>
    /// A carriage return followed by a line feed counts as one break, and a lone carriage return
    /// also as one. Tag names are read without regard to case, and a tab becomes a space.
    /// </summary>
    [Theory]
    [InlineData("a<br>b", "a\nb")]
    [InlineData("a<BR>b", "a\nb")]
    [InlineData("a<br/>b", "a\nb")]
    [InlineData("a\r\nb", "a\nb")]
    [InlineData("a\rb\nc", "a\nb\nc")]
    [InlineData("a<br><br>b", "a\n\nb")]
    [InlineData("a\tb", "a b")]
    public void Line_breaks_become_newlines(string markup, string shown)
    {
        Assert.Equal(shown, Visible(MarkupParser.Parse(markup, Base, null)));
    }

    [Fact]
    public void An_unclosed_tag_lasts_to_the_end()
    {
        var runs = MarkupParser.Parse("a<b>b c", Base, null);

        Assert.Equal(["a", "b c"], runs.Select(r => r.Text));
        Assert.True(runs[1].Format.Bold);
    }

    /// <summary>
    /// In the short forms each digit is doubled, so the 8 in #f008 means 0x88, or 136 of 255. A
    /// fourth digit or pair is the alpha, which is 1 when left out.
    /// </summary>
    [Theory]
    [InlineData("#F00", 1, 0, 0, 1)]
    [InlineData("#f008", 1, 0, 0, 0x88 / 255f)]
    [InlineData("#00FF00", 0, 1, 0, 1)]
    [InlineData("#0000FF80", 0, 0, 1, 0x80 / 255f)]
    [InlineData("\"#FFFFFF\"", 1, 1, 1, 1)]
    [InlineData("yellow", 1, 1, 0, 1)]
    public void Colour_values(string value, float r, float g, float b, float a)
    {
        var run = MarkupParser.Parse($"<color={value}>x", Base, null).Single();

        Assert.Equal(new Color(r, g, b, a), run.Format.Color);
        Assert.True(run.Format.HasColor);
    }

    /// <summary>
    /// The base size is 20, so 150% gives 30 and 2em gives 40. A sign makes the value a step from
    /// the current size: -5 gives 15. A step of -30 would give -10, and the bad-tag cases show it
    /// drawn as text.
    /// </summary>
    [Theory]
    [InlineData("30", 30)]
    [InlineData("30px", 30)]
    [InlineData("150%", 30)]
    [InlineData("2em", 40)]
    [InlineData("+5", 25)]
    [InlineData("-5", 15)]
    [InlineData("\"12.5\"", 12.5f)]
    public void Size_values_in_pixels_percent_ems_and_steps(string value, float size)
    {
        Assert.Equal(size, MarkupParser.Parse($"<size={value}>x", Base, null).Single().Format.Size, 3);
    }

    [Fact]
    public void Mark_takes_its_colour_and_padding_left_right_top_bottom_and_font_takes_a_quoted_name()
    {
        var runs = MarkupParser.Parse("<font=\"LiberationSans SDF\"><mark=#000000FF padding=\"10, 12, 1, 2\" > texte</mark></font> fin", Base, null);

        // The space after the mark tag belongs to the text and is kept, whereas those inside the
        // tag are ignored.
        Assert.Equal([" texte", " fin"], runs.Select(r => r.Text));
        var mark = runs[0].Format;
        Assert.Equal("LiberationSans SDF", mark.FontFamily);
        Assert.Equal(Color.Black, mark.MarkColor);
        Assert.Equal(new Vector4(10, 12, 1, 2), mark.MarkPadding);
        // An id of 0 means no highlight, so the run after the closing tag goes back to 0.
        Assert.NotEqual(0, mark.MarkId);
        Assert.Equal(0, runs[1].Format.MarkId);
        Assert.Equal("sans", runs[1].Format.FontFamily);
    }

    [Fact]
    public void Each_mark_tag_is_its_own_highlight()
    {
        var runs = MarkupParser.Parse("<mark=#FF0000>a</mark><mark=#FF0000>b</mark>", Base, null);

        // The two marks touch and have the same colour, so the id is what tells one highlight from
        // the other.
        Assert.NotEqual(runs[0].Format.MarkId, runs[1].Format.MarkId);
    }

    [Fact]
    public void Styles_expand_to_their_markup_nest_and_close_in_order()
    {
        var sheet = new TextStyleSheet();
        sheet.Set(new TextStyle("h1", "<size=150%><b>", "</b></size>"));
        sheet.Set(new TextStyle("red", "<color=#FF0000>", "</color>"));
        // This style adds plain characters and no format, so its text joins the run around it: "e"
        // and "(f)" come out as one run, "e(f)".
        sheet.Set(new TextStyle("note", "(", ")"));

        // The style is stored as h1 and asked for as H1, so case does not matter, and the quotes
        // are optional. The first closing tag ends the inner style, red, and the second ends h1.
        var runs = MarkupParser.Parse("a<style=\"H1\">b<style=red>c</style>d</style>e<style=\"note\">f</style>", Base, sheet);

        Assert.Equal("abcde(f)", Visible(runs));
        Assert.Equal(["a", "b", "c", "d", "e(f)"], runs.Select(r => r.Text));
        Assert.Equal([20f, 30f, 30f, 30f, 20f], runs.Select(r => r.Format.Size));
        Assert.Equal([false, true, true, true, false], runs.Select(r => r.Format.Bold));
        Assert.Equal([false, false, true, false, false], runs.Select(r => r.Format.HasColor));
    }

    [Fact]
    public void A_hiding_style_hides_only_its_own_text()
    {
        var sheet = new TextStyleSheet();
        sheet.Set(new TextStyle("mr", "<mark=#00000080>", "</mark>", HidesText: true));
        sheet.Set(new TextStyle("unm", "<color=#008000>", "</color>"));

        var runs = MarkupParser.Parse("Le <style=\"mr\">cariste</style> et le <style=\"unm\">chef</style>.", Base, sheet);

        Assert.Equal(["Le ", "cariste", " et le ", "chef", "."], runs.Select(r => r.Text));
        // Hidden text stays in the runs with a flag, so its place and its highlight are still
        // known. Text after the closing tag is shown again.
        Assert.Equal([false, true, false, false, false], runs.Select(r => r.Format.Hidden));
        Assert.NotEqual(0, runs[1].Format.MarkId);
    }

    [Fact]
    public void A_style_that_names_itself_stops_expanding_and_is_drawn_as_text()
    {
        var sheet = new TextStyleSheet();
        // The opening markup contains the style's own tag, so expanding it without a limit would
        // never end.
        sheet.Set(new TextStyle("loop", "<style=\"loop\">", "</style>"));

        string shown = Visible(MarkupParser.Parse("<style=\"loop\">x", Base, sheet));

        // Only the end is compared, which leaves open how many times the style is expanded before
        // the parser gives up.
        Assert.EndsWith("<style=\"loop\">x", shown);
    }

    [Fact]
    public void Plain_text_keeps_its_markup()
    {
        // Even the line break tag stays as typed.
        Assert.Equal("<b>x</b><br>", Visible(MarkupParser.Plain("<b>x</b><br>", Base)));
    }
}
