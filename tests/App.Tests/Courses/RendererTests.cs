/*
 * Checks how a table of course rows becomes lines of text and pictures on a sheet, and how those
 * elements answer touches. A test hands rows to the harness's Render, which makes them the current
 * table and lays them out, then reads positions, texts and sprites back from the scene. Calling
 * Layout again repeats the work on the same table, as a resized or turned screen does. Expected
 * numbers are pixels of the harness's 1080 by 1920 screen, with y growing upwards and row widths
 * and gaps in percent of the width. Play mode and orientation ratio are static, so a test sets
 * them after the harness exists and before it renders.
 */
using System.Numerics;
using App.Courses;
using App.Data;
using Engine.Ui;

namespace App.Tests.Courses;

public sealed class RendererTests : IDisposable
{
    private readonly TestFolder folder = new();
    private readonly SheetHarness sheet;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so each case gets its
    /// own folder, host and scene.
    /// </summary>
    public RendererTests()
    {
        Navigation.MenuScene.Prepare(folder);
        sheet = new SheetHarness();
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Rows_fill_a_line_until_it_is_more_than_nine_tenths_full_and_the_top_gap_comes_before_the_line()
    {
        // Before the third row the line holds 0.8 W (not above 0.9 W): it joins, the line
        // overflows to 1.1 W, and the fourth row opens a new line 2 % of W lower.
        sheet.Render(
            SheetHarness.Row("a", width: 50, top: 5),
            SheetHarness.Row("b", width: 30, top: 9),
            SheetHarness.Row("c", width: 30),
            SheetHarness.Row("d", width: 10, top: 2));

        var lines = sheet.Lines;
        Assert.Equal(2, lines.Count);
        Assert.Equal(["a", "b", "c"], lines[0].Children.Select(c => c.GetComponent<TextLabel>()!.Text));
        Assert.Equal("d", Assert.Single(lines[1].Children).GetComponent<TextLabel>()!.Text);

        // 5 % of 1080 is 54, taken from «a», the row that opens the line. The 9 % of «b» has no
        // effect, because «b» joins a line that is already placed.
        Assert.Equal(-54f, lines[0].Rect.AnchoredPosition.Y, 3);
        // Each text keeps 1 % of the line clear on each side, as a full-width one: «b» ends before «c» starts.
        var (thirdMin, thirdMax) = lines[0].Children[2].Rect.WorldBounds();
        // «c» starts after 50 % + 30 % of the line plus its margin, 864 + 10.8 = 874.8 px, and its
        // 324 px lose a margin on both sides, which leaves 302.4 px.
        Assert.Equal((0.8f * 1080) + 10.8f, thirdMin.X, 2);
        Assert.Equal((0.3f * 1080) - 21.6f, thirdMax.X - thirdMin.X, 2);
        Assert.Equal((0.8f * 1080) - 10.8f, lines[0].Children[1].Rect.WorldBounds().Max.X, 2);
        Assert.Equal(10.8f, lines[0].Children[0].Rect.WorldBounds().Min.X, 2);
        float firstHeight = lines[0].Rect.Height;
        // The second line hangs below the first gap, the first line's height and its own gap of
        // 21.6 px. The height is read back from the scene because it depends on how the text was
        // measured.
        Assert.Equal(-(54f + firstHeight + 21.6f), lines[1].Rect.AnchoredPosition.Y, 2);
        Assert.Equal(1080f, lines[0].Rect.Width);
    }

    [Fact]
    public void A_line_is_as_tall_as_its_tallest_element_and_a_text_sits_in_its_middle()
    {
        File.WriteAllBytes(folder.DataFile("square.png"), TestFiles.Png(40, 40));
        // The two rows take 40 % and about 28 % of the width, so they share a line. The picture is
        // 300 px wide and its file is square, hence 300 px high, which is taller than one line of
        // text.
        sheet.Render(
            SheetHarness.Row("court", width: 40, top: 0),
            SheetHarness.Row(img1: "square.png", width: 300f / 1080 * 100));

        var line = Assert.Single(sheet.Lines);
        var text = line.Children[0];
        var picture = line.Children[1];
        Assert.InRange(text.Rect.Height, 5, 200);
        Assert.Equal(300f, picture.Rect.Height, 2);
        Assert.Equal(300f, line.Rect.Height, 2);
        Assert.Equal(line.Rect.WorldCenter.Y, text.Rect.WorldCenter.Y, 2);
        // Below the last line the content keeps a tenth of the screen height free, here 192 px.
        Assert.Equal(300f + (0.1f * 1920), sheet.Content.Rect.Height, 2);
    }

    /// <summary>
    /// The first row fills its line, so the empty row has to open a second one. That line has no
    /// height, but its 10 % gap of 108 px still counts towards the content's height.
    /// </summary>
    [Fact]
    public void A_row_with_neither_text_nor_picture_adds_its_gap_and_an_empty_line()
    {
        sheet.Render(SheetHarness.Row("pleine largeur", width: 100), SheetHarness.Row(top: 10));

        Assert.Equal(2, sheet.Lines.Count);
        Assert.Empty(sheet.Lines[1].Children);
        Assert.Equal(0f, sheet.Lines[1].Rect.Height);
        float first = sheet.Lines[0].Rect.Height;
        Assert.Equal(-(first + 108f), sheet.Lines[1].Rect.AnchoredPosition.Y, 2);
        Assert.Equal(first + 108f + 192f, sheet.Content.Rect.Height, 2);
    }

    [Fact]
    public void Leaving_out_titles_of_an_all_title_sheet_gives_an_empty_content_a_tenth_of_a_screen_high()
    {
        sheet.Render(SheetHarness.Row("Titre", type: "title", top: 4), SheetHarness.Row("Autre", type: "title"));
        Assert.Equal(2, sheet.Lines.Count);

        // Lays out the same table again, now skipping title rows. The 4 % gap of the first title
        // must vanish with it, so only the 192 px bottom margin is left.
        sheet.Layout(orientationChanging: false, exceptTitle: true);

        Assert.Empty(sheet.Lines);
        Assert.Equal(192f, sheet.Content.Rect.Height, 3);
    }

    /// <summary>
    /// The all-zero colour is written without a leading # and must still be recognised; it switches
    /// the image off. A missing colour, stored as an empty text or as the word null, must not be
    /// mistaken for it.
    /// </summary>
    [Theory]
    [InlineData("00000000", false)]
    [InlineData("", true)]
    [InlineData("null", true)]
    [InlineData("#1E2A3A", true)]
    public void A_line_of_all_zero_colour_draws_nothing_and_one_without_colour_is_opaque_black(string background, bool drawn)
    {
        sheet.Render(SheetHarness.Row("x", background: background));

        var image = Assert.Single(sheet.Lines).GetComponent<Image>()!;
        Assert.Equal(drawn, image.Enabled);
        if (background is "" or "null")
        {
            Assert.Equal(Color.Black, image.Color);
        }
    }

    [Fact]
    public void In_landscape_the_content_is_seven_tenths_of_the_width_and_centred()
    {
        // Set after the harness is built, because its constructor puts the ratio back to 1. The
        // content is then 756 px wide, from x = 162 to x = 918.
        MutualData.orientationRatio = 0.7f;
        sheet.Render(SheetHarness.Row("a", width: 50), SheetHarness.Row("b", width: 50));

        var (min, max) = sheet.Content.Rect.WorldBounds();
        Assert.Equal(0.15f * 1080, min.X, 2);
        Assert.Equal(0.85f * 1080, max.X, 2);
        Assert.Equal(0.7f * 1080, sheet.Lines[0].Rect.Width, 2);
        // Half the line each, less 1 % of the line on each side; the second ends 1 % short of the content's edge.
        Assert.Equal(0.7f * 1080 * 0.48f, sheet.Lines[0].Children[1].Rect.Width, 2);
        Assert.Equal(max.X - (0.007f * 1080), sheet.Lines[0].Children[1].Rect.WorldBounds().Max.X, 2);
    }

    [Fact]
    public void A_window_made_smaller_or_turned_keeps_its_text_in_proportion_to_the_screen()
    {
        const string Paragraph = "Le conducteur vérifie son chariot à chaque prise de poste : fourches, tablier, chaînes, freins, klaxon et feux. "
            + "Une charge se prend au plus près du tablier, les fourches écartées au maximum, et se transporte basse, mât incliné en arrière.";
        // Looks the label up afresh on each call, so it reads the element that the latest layout
        // placed rather than one kept from an earlier layout.
        TextLabel Label() => Assert.Single(Assert.Single(sheet.Lines).Children).GetComponent<TextLabel>()!;
        sheet.Render(SheetHarness.Row(Paragraph, width: 100));
        var large = (Label().FontSize, Label().Lines().Count);

        sheet.Host.Game.SetScreenSize(new Vector2(540, 960));
        sheet.Layout(orientationChanging: true);
        var small = (Label().FontSize, Label().Lines().Count);

        // Only the window turns here: the orientation ratio stays at 1, so the narrower landscape
        // content plays no part in the comparison.
        sheet.Host.Game.SetScreenSize(new Vector2(960, 540));
        sheet.Layout(orientationChanging: true);
        var turned = Label().FontSize;

        // Half the window, about half the text: the paragraph keeps roughly its lines (the font
        // factor, clamped at its floor in the small window, makes the text a little larger).
        Assert.InRange(small.FontSize, large.FontSize * 0.5f, large.FontSize * 0.65f);
        Assert.InRange(small.Item2, large.Item2, large.Item2 * 1.4);
        // Turned, the smaller side is the same: only the font factor of the wider screen changes the size.
        Assert.InRange(turned, small.FontSize * 0.9f, small.FontSize);
    }

    [Fact]
    public void The_pools_start_with_40_20_20_elements_grow_when_a_sheet_needs_more_and_outlive_the_scene()
    {
        // These counts hold only before the first Render, which starts taking elements out of the
        // pools.
        Assert.Equal(40, CoursPanelPool.coursPanelPool!.FreeCount);
        Assert.Equal(20, CoursTextPool.coursTextPool!.FreeCount);
        Assert.Equal(20, CoursImagePool.coursImagePool!.FreeCount);

        // 25 texts against 20 free ones force the text pool to grow by five, while the 40 panels
        // are enough for the 25 lines.
        sheet.Render([.. Enumerable.Range(0, 25).Select(i => SheetHarness.Row("t" + i))]);
        Assert.Equal(25, sheet.Lines.Count);
        Assert.Equal(25, CoursTextPool.coursTextPool.activeList.Count);
        // An unchanged object count after the next layout shows that it takes its elements from
        // the pools and creates none.
        int objects = sheet.Host.Game.AllObjects().Count();
        var texts = sheet.Lines.Select(l => l.GetChild(0)).ToList();

        sheet.Layout(orientationChanging: true);
        Assert.Equal(objects, sheet.Host.Game.AllObjects().Count());
        // Each row gets its element back, with its text already measured.
        Assert.Equal(texts, sheet.Lines.Select(l => l.GetChild(0)));

        var pool = CoursTextPool.coursTextPool;
        // The lines in use hang under the scene's Content, so they are handed back before that
        // scene is replaced. Afterwards all 25 texts, the five added ones included, are free and
        // inactive under the persistent root.
        CoursPoolerGenerator.FreeAll();
        sheet.Host.Game.LoadScene("Other");
        sheet.Host.RunFrames(2);
        Assert.Same(pool, CoursTextPool.coursTextPool);
        Assert.Equal(25, pool.FreeCount);
        Assert.All(sheet.Host.Game.Persistent.Roots.Single(r => r.Name == "CoursPoolerGenerator").Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Three_touches_on_a_text_with_two_hidden_words_reveal_both_and_a_new_layout_keeps_them()
    {
        MutualData.ModeDeJeu = 1;
        sheet.Render(SheetHarness.Row("Il faut une <style=\"mr\">autorisation</style> de l’<style=\"mr\">employeur</style>.", width: 100));
        var text = Assert.Single(Assert.Single(sheet.Lines).Children);
        var label = text.GetComponent<TextLabel>()!;

        // Each touch reveals one word, whichever part of the text is tapped. The third finds
        // nothing left to reveal and must change nothing, hence the cap at 2.
        for (int touch = 1; touch <= 3; touch++)
        {
            sheet.Host.Tap(text);
            int revealed = Math.Min(touch, 2);
            Assert.Equal(revealed, Count(label.Text, "=\"unm"));
            Assert.Equal(2 - revealed, Count(label.Text, "=\"mr"));
        }

        // The reveal is written back, scrambled, into the current table. A new layout reads its
        // text from there, which is why the words stay revealed after the screen is turned.
        Assert.Equal(label.Text, Commun.Rot39((string)MutualData.currentDataTable![0]["lbl1"]!));

        sheet.Host.Game.SetScreenSize(new Vector2(1920, 1080));
        MutualData.orientationRatio = 0.7f;
        sheet.Layout(orientationChanging: true);
        var again = Assert.Single(Assert.Single(sheet.Lines).Children).GetComponent<TextLabel>()!;
        Assert.Equal(2, Count(again.Text, "=\"unm"));
        Assert.Equal(0, Count(again.Text, "=\"mr"));
    }

    [Fact]
    public void A_revealed_word_that_lengthens_its_text_pushes_the_lines_below_down_and_leaves_those_above_in_place()
    {
        MutualData.ModeDeJeu = 1;
        // The bold of revealed words comes from the loaded styles, so they must be in place before
        // the first measurement; without them the text might not grow.
        AppStyles.Load();
        // Revealed words are bold: a long hidden run takes more lines once shown.
        string hidden = string.Join(' ', Enumerable.Repeat("autorisation", 40));
        sheet.Render(
            SheetHarness.Row("Titre de la fiche", width: 100, top: 2),
            SheetHarness.Row($"Il faut une <style=\"mr\">{hidden}</style>.", width: 100, top: 2),
            SheetHarness.Row("La suite du texte.", width: 100, top: 2));
        var lines = sheet.Lines;
        var text = lines[1].Children[0];
        float Top(Engine.Scenes.SceneObject o) => o.Rect.WorldBounds().Max.Y;
        float Bottom(Engine.Scenes.SceneObject o) => o.Rect.WorldBounds().Min.Y;
        // Everything is measured before the tap, since the tap changes these same live objects.
        // World y grows upwards, so a line's top is its Max.Y and the gap is the upper line's
        // bottom minus the lower line's top.
        var (titleTop, textTop, gap, textHeight, contentHeight) = (Top(lines[0]), Top(text), Bottom(lines[1]) - Top(lines[2]), text.Rect.Height, sheet.Content.Rect.Height);

        sheet.Host.Tap(text);
        sheet.Host.RunFrames(1);

        float grown = text.Rect.Height - textHeight;
        Assert.True(grown > 1, "the revealed text did not take more lines");
        Assert.Equal(titleTop, Top(lines[0]), 2);
        Assert.Equal(textTop, Top(text), 2);
        Assert.True(Bottom(text) >= Bottom(lines[1]) - 0.01f, "the text runs out of its line");
        Assert.Equal(gap, Bottom(lines[1]) - Top(lines[2]), 2);
        Assert.Equal(contentHeight + grown, sheet.Content.Rect.Height, 2);
    }

    [Fact]
    public void A_random_row_pre_marks_exactly_one_hidden_word_each_reading_and_a_new_layout_draws_nothing()
    {
        MutualData.ModeDeJeu = 1;
        const string text = "<style=\"mr\">un</style> <style=\"mr\">deux</style> <style=\"mr\">trois</style>";
        var marked = new HashSet<int>();
        for (int reading = 0; reading < 60; reading++)
        {
            // Each Render builds a new table from the unmarked text, so each round counts as a new
            // reading and draws its word again. The second row has the same text without the
            // random type and must stay unmarked.
            sheet.Render(SheetHarness.Row(text, type: "random"), SheetHarness.Row(text));
            var labels = sheet.Lines.SelectMany(l => l.Children).Select(c => c.GetComponent<TextLabel>()!.Text).ToList();
            Assert.Equal(1, Count(labels[0], "=\"virgin"));
            Assert.Equal(2, Count(labels[0], "=\"mr"));
            Assert.Equal(0, Count(labels[1], "=\"virgin"));
            // The marker's position tells which word was drawn: 6, 29 or 54 when the rest of the
            // text is unchanged. With equal chances, 60 readings miss one of the three with a
            // probability of about 1 in 10 billion.
            marked.Add(labels[0].IndexOf("=\"virgin", StringComparison.Ordinal));

            string shown = labels[0];
            // Laying out the same table again must keep the drawn word, or turning the screen
            // would change the exercise.
            sheet.Layout(orientationChanging: true);
            Assert.Equal(shown, sheet.Lines[0].Children[0].GetComponent<TextLabel>()!.Text);
        }

        Assert.Equal(3, marked.Count);
        // A text without hidden words has nothing to mark and comes back unchanged.
        Assert.Equal("sans", ListToPanelView.PreMark("sans"));
    }

    /// <summary>
    /// The line break tag becomes a real line break, while the hidden-word tag stays in the text as
    /// it is.
    /// </summary>
    [Fact]
    public void Outside_fill_in_mode_a_text_takes_no_touch_and_shows_its_line_breaks()
    {
        MutualData.ModeDeJeu = 0;
        sheet.Render(SheetHarness.Row("un<br>deux <style=\"mr\">x</style>"));
        var text = sheet.Lines[0].Children[0];
        sheet.Host.Tap(text);
        Assert.Equal("un\ndeux <style=\"mr\">x</style>", text.GetComponent<TextLabel>()!.Text);
        Assert.False(text.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_picture_with_a_second_picture_toggles_on_each_touch_and_a_missing_one_still_lays_out_square()
    {
        File.WriteAllBytes(folder.DataFile("un.png"), TestFiles.Png(20, 10));
        File.WriteAllBytes(folder.DataFile("deux.png"), TestFiles.Png(30, 10));
        sheet.Render(SheetHarness.Row(img1: "un.png", img2: "deux.png", width: 50), SheetHarness.Row(img1: "absente.png", width: 50));
        var toggle = sheet.Lines[0].Children[0];
        var image = toggle.GetComponent<Image>()!;
        // The files differ in width, 20 and 30, so the sprite's width tells which picture is
        // shown. At 540 px wide, a 20 by 10 picture is 270 px high.
        Assert.Equal(20, image.Sprite!.Width);
        Assert.Equal(270f, toggle.Rect.Height, 2);

        sheet.Host.Tap(toggle);
        Assert.Equal(30, image.Sprite!.Width);
        sheet.Host.Tap(toggle);
        Assert.Equal(20, image.Sprite!.Width);

        // Without a file there is no aspect ratio to use, so the height equals the width of 540
        // px. With nothing to toggle, the button is off.
        var missing = sheet.Lines[0].Children[1];
        Assert.Null(missing.GetComponent<Image>()!.Sprite);
        Assert.Equal(540f, missing.Rect.Height, 2);
        Assert.False(missing.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_picture_reused_from_the_pool_starts_again_on_its_first_picture()
    {
        File.WriteAllBytes(folder.DataFile("un.png"), TestFiles.Png(20, 10));
        File.WriteAllBytes(folder.DataFile("deux.png"), TestFiles.Png(30, 10));
        sheet.Render(SheetHarness.Row(img1: "un.png", img2: "deux.png"));
        sheet.Host.Tap(sheet.Lines[0].Children[0]);

        sheet.Layout(orientationChanging: true);
        var image = sheet.Lines[0].Children[0].GetComponent<Image>()!;
        Assert.Equal(20, image.Sprite!.Width);
        // This second tap checks the toggle's own state as well as its sprite: had the state
        // survived the reuse, the tap would show the first picture again instead of the second.
        sheet.Host.Tap(image.Object);
        Assert.Equal(30, image.Sprite!.Width);
    }

    /// <summary>
    /// Counts the places where the marker occurs, by exact character comparison. The search resumes
    /// one character after each hit, so overlapping hits count too: "aa" occurs twice in "aaa". A
    /// text without the marker gives 0.
    /// </summary>
    private static int Count(string text, string marker)
    {
        int n = 0;
        for (int at = text.IndexOf(marker, StringComparison.Ordinal); at >= 0; at = text.IndexOf(marker, at + 1, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }
}
