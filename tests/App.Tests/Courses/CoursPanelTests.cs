/*
 * Drives the course sheet panel through the real "MenuCatCours" scene in a headless host and
 * checks what it shows, records and restores. A test first writes its rows into the temporary
 * database and sets the static settings, then calls CoursScene.Open, taps a menu row and reads the
 * panel through the helpers. The order matters, because the scene takes its mode, families and
 * categories from static state that Open fills before starting. MutualData and
 * PersistentDataManager are static as well, so the tests read results from them directly.
 */
using System.Numerics;
using App.Courses;
using App.Data;
using App.Tests.Navigation;
using Engine.Headless;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Tests.Courses;

public sealed class CoursPanelTests : IDisposable
{
    /// <summary>
    /// Holds two separate "mr" words, so a test can tell one revealed word from all of them
    /// revealed.
    /// </summary>
    private const string TwoHidden = "Il faut une <style=\"mr\">autorisation</style> de l’<style=\"mr\">employeur</style>.";

    private readonly TestFolder folder = new();
    private readonly string bank;
    private HeadlessHost host = null!;

    public CoursPanelTests()
    {
        MenuScene.Prepare(folder);
        // The database starts without rows; a test adds its own with CourseBank.Insert before it
        // opens a sheet.
        bank = CourseBank.Create(folder);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Searches the running scene at each use, so host must be assigned first; the search throws
    /// when the scene has no such component.
    /// </summary>
    private Cours Cours => CoursScene.Cours(host);

    private SceneObject Content => Cours.refContentCours!;

    /// <summary>
    /// Goes down two levels, from lines to their cells. A cell without a label gives null, which
    /// OfType drops, so image cells do not appear here.
    /// </summary>
    private List<TextLabel> Texts => [.. Content.Children.SelectMany(l => l.Children).Select(c => c.GetComponent<TextLabel>()).OfType<TextLabel>()];

    /// <summary>
    /// Ids are the row index plus one. The fourth category has a child, 41, so tapping it leads to
    /// a second page instead of a sheet.
    /// </summary>
    private static MutualData.JSONCategoriesClass Sheets() => CoursScene.Categories((1, "Un", []), (2, "Deux", []), (3, "Trois", []), (4, "Quatre", [41]));

    /// <summary>
    /// The row counts from zero: Tap(2) opens the sheet of category 3.
    /// </summary>
    private void Tap(int row) => host.Tap(MenuCatCours.RowsOf(CoursScene.Menu(host).refPage1!).GetChild(row).GetChild(0));

    [Fact]
    public void A_leaf_opens_its_sheet_over_the_menu_with_the_rows_of_the_mode_and_the_active_family()
    {
        // In mode 0 with r489 active, rows 1 and 2 qualify and come out by ordre, so "premier"
        // precedes "deuxième". Row 3 drops out for its texteatrou of 1 and row 4 for its family.
        CourseBank.Insert(
            bank,
            CourseBank.Row(1, 3, 2, 0, "r489", "deuxième"),
            CourseBank.Row(2, 3, 1, 0, "r489", "premier"),
            CourseBank.Row(3, 3, 3, 1, "r489", "à trous"),
            CourseBank.Row(4, 3, 4, 0, "aipro", "autre famille"));
        // The first entry is the active family; aipro is listed too, yet its row must stay out of
        // the sheet.
        PersistentDataManager.LocalCopyOfData.differentsPermis = ["r489", "aipro"];
        host = CoursScene.Open(0, Sheets());
        var menu = CoursScene.Menu(host);

        Tap(2);
        host.RunFrames(2);

        Assert.False(menu.Object.ActiveSelf);
        Assert.True(Cours.Object.ActiveInHierarchy);
        Assert.Equal(3, MutualData.indexSelectedCours);
        // This index is the zero-based menu row, while indexSelectedCours holds the category id.
        Assert.Equal(2, MutualData.indexMajeurCours);
        Assert.Equal(["premier", "deuxième"], Texts.Select(t => t.Text));
        Assert.Equal("Trois", Cours.refTitre!.Text);
        Assert.Equal("", Cours.refMessage!.Text);

        host.Press(Key.Escape);
        host.RunFrames(2);
        Assert.True(menu.Object.ActiveSelf);
        Assert.False(Cours.Object.ActiveSelf);
        Assert.Equal(0, menu.refViewPager!.GetComponent<ScrollSnap>()!.CurrentPage);
        Assert.Equal("MenuCatCours", host.Game.ActiveScene!.Name);

        // Category 1 has no rows in the database, so the panel shows its message in place of
        // texts.
        Tap(0);
        host.RunFrames(2);
        Assert.Empty(Texts);
        Assert.Equal(Localisation.Get("cours_fiche_vide"), Cours.refMessage.Text);
    }

    [Fact]
    public void Reading_a_sheet_of_category_3_for_95_8_seconds_adds_95_to_its_reading_time_and_saves_it()
    {
        // The time of category 3 sits at index 2, so 10 becomes 105 and the neighbours must not
        // move.
        PersistentDataManager.LocalCopyOfData.stats3 = [1, 2, 10, 4];
        host = CoursScene.Open(0, Sheets());
        Tap(2);
        host.FrameTime = 0.1f;
        // 958 frames of 0.1 s make 95.8 s, of which the whole 95 are counted.
        host.RunFrames(958);
        // Short frames again before the tap: at 0.1 s, two more frames would carry 95.8 to 96 and
        // change the expected total.
        host.FrameTime = 1f / 60;
        host.Tap(host.Find("ButtonRetourCours"));

        Assert.Equal([1, 2, 105, 4], PersistentDataManager.LocalCopyOfData.stats3);
        // Drops the copy in memory, so the next read has to come from what was saved.
        PersistentDataManager.Forget();
        Assert.Equal([1, 2, 105, 4], PersistentDataManager.LocalCopyOfData.stats3);
    }

    [Fact]
    public void A_sheet_outside_the_reading_times_records_nothing()
    {
        // Two entries leave no place for sheet 41, whose time must then be dropped without growing
        // or changing the list.
        PersistentDataManager.LocalCopyOfData.stats3 = [0, 0];
        host = CoursScene.Open(0, Sheets());
        Tap(3);
        host.RunFor(0.5f);
        // The first row of the second page is child 41 of the fourth category.
        host.Tap(MenuCatCours.RowsOf(CoursScene.Menu(host).refContent!.FindChild("Page2")!).GetChild(0).GetChild(0));
        host.RunFor(5);
        host.Press(Key.Escape);
        Assert.Equal([0, 0], PersistentDataManager.LocalCopyOfData.stats3);
        Assert.Equal(3, MutualData.indexMajeurCours);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(9, false)]
    public void A_sheet_opened_straight_from_the_menu_shows_no_list_and_goes_back_to_the_menu(int mode, bool aleatoire)
    {
        // Mode 1 takes only rows with texteatrou 1; mode 9 does not filter on that column.
        CourseBank.Insert(bank, CourseBank.Row(1, 5, 1, mode == 1 ? 1 : 0, "r489", "hasard"));
        // Set before Open, since no row is tapped here and the scene must already know which sheet
        // to show.
        MutualData.indexSelectedCours = 5;
        host = CoursScene.Open(mode, Sheets(), aleatoire: aleatoire);

        Assert.False(CoursScene.Menu(host).Object.ActiveSelf);
        Assert.Equal(["hasard"], Texts.Select(t => t.Text));
        host.Press(Key.Backspace);
        host.RunFrames(2);

        Assert.Equal("Menu", host.Game.ActiveScene!.Name);
        Assert.False(MutualData.aleatoire);
    }

    [Fact]
    public void Two_size_changes_a_tenth_of_a_second_apart_give_one_layout_half_a_second_after_the_first()
    {
        CourseBank.Insert(bank, CourseBank.Row(1, 1, 1, 0, "r489", "texte"));
        host = CoursScene.Open(0, Sheets());
        // At 0.05 s a frame, the changes fall at 0 and 0.1 s. The checks follow at 0.35 s, before
        // the half second is over, and at 0.6 s, after it.
        host.FrameTime = 0.05f;
        Tap(0);
        host.RunFrames(2);
        var cours = Cours;

        host.Game.SetScreenSize(new Vector2(700, 900));
        host.RunFrames(2);
        host.Game.SetScreenSize(new Vector2(960, 540));
        host.RunFrames(5);
        Assert.Equal(0, cours.Relayouts);
        host.RunFrames(5);
        Assert.Equal(1, cours.Relayouts);
        Assert.Equal(0.7f, MutualData.orientationRatio);
        // Long enough for a second layout to show up if the later size change had started a delay
        // of its own.
        host.RunFor(1);
        Assert.Equal(1, cours.Relayouts);
        Assert.Equal(0.7f * 960, Content.Rect.Width, 2);
    }

    [Fact]
    public void Words_revealed_in_a_fill_in_sheet_stay_revealed_when_the_window_turns_to_landscape()
    {
        CourseBank.Insert(bank, CourseBank.Row(1, 2, 1, 1, "r489", TwoHidden));
        host = CoursScene.Open(1, Sheets());
        Tap(1);
        host.RunFrames(2);
        var text = Texts.Single();
        // One tap more than there are hidden words; the extra one must not hide or alter anything.
        for (int i = 0; i < 3; i++)
        {
            host.Tap(text.Object);
        }

        host.Game.SetScreenSize(new Vector2(960, 540));
        // Lets the delayed layout run, which rebuilds the text that is read below.
        host.RunFor(0.5f);

        var (min, max) = Content.Rect.WorldBounds();
        // A sheet 0.7 of the screen wide and centred leaves 0.15 on both sides: 144 to 816 of 960.
        Assert.Equal(0.15f * 960, min.X, 1);
        Assert.Equal(0.85f * 960, max.X, 1);
        var shown = Texts.Single().Text;
        // Two occurrences split the text into three pieces, hence the minus one.
        Assert.Equal(2, shown.Split("=\"unm").Length - 1);
        Assert.DoesNotContain("=\"mr", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void Scrolling_a_long_sheet_keeps_only_the_lines_near_the_view_active_and_brings_them_back()
    {
        CourseBank.Insert(bank, [.. Enumerable.Range(1, 80).Select(i => CourseBank.Row(i, 1, i, 0, "r489", "Ligne " + i))]);
        host = CoursScene.Open(0, Sheets());
        Tap(0);
        host.RunFrames(2);
        // Kept for the whole test, so the later checks show that the same line objects are
        // switched on and off.
        var lines = Content.Children.ToList();
        Assert.Equal(80, lines.Count);
        var drag = Cours.refScroll!.GetComponent<CoursDrag>()!;
        Assert.True(lines[0].ActiveSelf);
        Assert.False(lines[79].ActiveSelf);
        int atTop = drag.ActiveLines;
        // A loose range, because the number of lines that fit depends on the font size.
        Assert.InRange(atTop, 5, 40);

        var view = Cours.refScroll!.Rect.WorldCenter;
        // Far enough for any font size: the clamped view stops at the end of the sheet.
        for (int i = 0; i < 100; i++)
        {
            host.Wheel(-10, view);
        }

        host.RunFrames(2);
        Assert.False(lines[0].ActiveSelf);
        Assert.True(lines[79].ActiveSelf);
        // An active line may lie outside the 960 high screen by no more than its own height.
        Assert.All(lines.Where(l => l.ActiveSelf), l => Assert.True(l.Rect.WorldBounds().Max.Y > -l.Rect.Height && l.Rect.WorldBounds().Min.Y < 960 + l.Rect.Height));

        // Farther than the whole sheet is long, so the clamp stops the view at the first line.
        host.Drag(view, view - new Vector2(0, Content.Rect.Height + 1000));
        host.RunFor(1);
        Assert.True(lines[0].ActiveSelf);
        Assert.False(lines[79].ActiveSelf);

        host.Press(Key.End);
        host.RunFrames(1);
        Assert.True(lines[79].ActiveSelf);
        host.Press(Key.Home);
        host.RunFrames(1);
        Assert.True(lines[0].ActiveSelf);
        Assert.False(lines[79].ActiveSelf);

        // The first arrow shows the keyboard focus (on the back button); the texts of a
        // complete sheet take none, so the next arrows scroll.
        host.Press(Key.Down);
        Assert.Equal(0f, Content.Rect.AnchoredPosition.Y, 3);
        host.Press(Key.Down);
        Assert.Equal(40f, Content.Rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Escape_closes_an_open_video_before_it_leaves_the_sheet()
    {
        File.WriteAllBytes(folder.DataFile("p.png"), TestFiles.Png(10, 10));
        // Written out by hand because CourseBank.Row leaves lbl2 empty, and the video name has to
        // be there, encoded with Rot39.
        CourseBank.Insert(bank, "INSERT INTO cours (ID, cat, ordre, img1, lbl2, width, texteatrou, permis_r489) VALUES (1, 1, 1, 'p.png', '" + Commun.Rot39("clip.mp4") + "', 50, 0, 1)");
        host = CoursScene.Open(0, Sheets());
        Tap(0);
        host.RunFrames(2);
        host.Tap(Content.GetChild(0).GetChild(0));
        Assert.True(Cours.refEmbbedHtmlVideo!.ActiveSelf);

        // The open video takes this press; the sheet must stay until the next one.
        host.Press(Key.Escape);
        Assert.False(Cours.refEmbbedHtmlVideo.ActiveSelf);
        Assert.True(Cours.Object.ActiveSelf);
        host.Press(Key.Escape);
        Assert.False(Cours.Object.ActiveSelf);
        Assert.True(CoursScene.Menu(host).Object.ActiveSelf);
    }
}
