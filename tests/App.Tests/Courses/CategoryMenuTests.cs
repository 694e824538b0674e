/*
 * Drives the category menu of the course and test lists in a headless host, checking its layout,
 * colours, taps, page slides and back key. Each test fills the static settings, category lists or
 * question tables first, then opens the scene through CoursScene.Open, whose first argument is the
 * game mode. The order matters because the rows are built from that shared state while the scene
 * opens. After a tap or a key, the test runs frames or simulated time before it reads the page,
 * the active scene or the selected sheet.
 */
using System.Globalization;
using System.Numerics;
using App.Courses;
using App.Data;
using App.Tests.Db;
using App.Tests.Navigation;
using Engine.Headless;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui;

namespace App.Tests.Courses;

public sealed class CategoryMenuTests : IDisposable
{
    private readonly TestFolder folder = new();
    /// <summary>
    /// Set by each test when it opens the scene. Tests that loop replace it, so the helpers below
    /// read it afresh on each call instead of holding on to a menu.
    /// </summary>
    private HeadlessHost host = null!;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this preparation runs on a fresh folder
    /// before every one of them.
    /// </summary>
    public CategoryMenuTests() => MenuScene.Prepare(folder);

    public void Dispose() => folder.Dispose();

    private MenuCatCours Menu => CoursScene.Menu(host);

    /// <summary>
    /// Counts from 0, while the page objects are named from 1: when this is 1, the page in view is
    /// "Page2".
    /// </summary>
    private int Page => Menu.refViewPager!.GetComponent<ScrollSnap>()!.CurrentPage;

    /// <summary>
    /// Takes the 1-based number in the page's name and returns the object whose children are the
    /// rows, in list order.
    /// </summary>
    private SceneObject PageObject(int number) => MenuCatCours.RowsOf(Menu.refContent!.FindChild("Page" + number)!);

    [Fact]
    public void Seven_rows_share_the_height_under_the_top_strip_exactly()
    {
        host = CoursScene.Open(0, CoursScene.Categories([.. Enumerable.Range(1, 7).Select(i => (i, "Thème " + i, Array.Empty<int>()))]), 1080, 1920);
        var menu = Menu;
        // Fixes the strip at 80 px, so the expected numbers don't depend on the real header. The
        // rows are then resized by hand with that margin.
        menu.marginActionBarPx = 80;
        var page = PageObject(1);
        for (int i = 0; i < 7; i++)
        {
            var row = page.GetChild(i);
            menu.ButtonDynamicResize(i, row, row.GetChild(0), null, -1);
        }

        host.RunFrames(1);
        // (1920 - 80) / 7 is about 262.86 px a row. World Y grows upwards, so row 0 has its top at
        // 1840 and row 6 runs from about 262.86 down to 0.
        float rowHeight = (1920f - 80) / 7;
        for (int i = 0; i < 7; i++)
        {
            var (min, max) = page.GetChild(i).Rect.WorldBounds();
            Assert.Equal(rowHeight, max.Y - min.Y, 2);
            Assert.Equal(1920f - 80 - (i * rowHeight), max.Y, 2);
            Assert.Equal(1080f, max.X - min.X, 2);
            var (labelMin, labelMax) = page.GetChild(i).GetChild(0).Rect.WorldBounds();
            // The label starts at 15 % of the width and takes 70 % of it: from 162 to 918 px on a
            // 1080 px screen.
            Assert.Equal(0.15f * 1080, labelMin.X, 2);
            Assert.Equal(0.7f * 1080, labelMax.X - labelMin.X, 2);
        }

        // In the scene itself the strip is the header: the first row starts right under it.
        menu.checkResolution(true);
        host.RunFrames(1);
        Assert.Equal(menu.refHeader!.Rect.WorldBounds().Min.Y, page.GetChild(0).Rect.WorldBounds().Max.Y, 2);
        // The last row still ends at the bottom of the screen, so the seven rows share whatever
        // height the real header leaves.
        Assert.Equal(0f, page.GetChild(6).Rect.WorldBounds().Min.Y, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void Every_shipped_theme_list_reads_whole_at_one_readable_size_and_scrolls_to_its_last_row(int width, int height)
    {
        foreach (string family in Permis.All)
        {
            PersistentDataManager.LocalCopyOfData.differentsPermis = [family];
            // Drops the list held for the family before, so that the names read below belong to
            // the family just chosen.
            MutualData.JSONCategoriesObject = null;
            host = CoursScene.Open(6, null, width, height);
            var rows = PageObject(1);
            var names = MutualData.Categories()!.categoriesQCM.Select(c => c.nom).ToList();
            Assert.Equal(names.Count, rows.Children.Count);
            // The size a label would have with nothing to shrink it. The rows may be drawn
            // smaller, but only down to the ReadableShare of it, and all at the same size.
            float full = Commun.FontSuitsHeight(0.7f);
            var labels = rows.Children.Select(r => r.GetChild(0).GetComponent<TextLabel>()!).ToList();
            var sizes = labels.Select(l => l.ResolvedFontSize).Distinct().ToList();
            Assert.True(sizes.Count == 1, $"{family} {width}x{height}: the rows are drawn at {string.Join(", ", sizes)}");
            Assert.True(sizes[0] >= MathF.Round(full * MenuCatCours.ReadableShare), $"{family} {width}x{height}: the rows are drawn at {sizes[0]}");
            for (int i = 0; i < labels.Count; i++)
            {
                // Whole: every word drawn, inside its row, the rows one under the other.
                Assert.Equal(names[i].Split(' ', StringSplitOptions.RemoveEmptyEntries), string.Join(" ", labels[i].Lines()).Split(' ', StringSplitOptions.RemoveEmptyEntries));
                Assert.True(labels[i].Layout.Height <= labels[i].Object.Rect.Height + 0.5f, $"{family}: «{names[i]}» runs over its row");
                if (i > 0)
                {
                    // With Y growing upwards, the top of a row must not be above the bottom of the
                    // row before it; half a pixel is left for rounding.
                    Assert.True(rows.GetChild(i).Rect.WorldBounds().Max.Y <= rows.GetChild(i - 1).Rect.WorldBounds().Min.Y + 0.5f);
                }
            }

            // Below the header, the wheel brings the last row in whole.
            var last = rows.GetChild(rows.Children.Count - 1);
            // Stops as soon as the bottom of the last row is on screen. The limit of 60 notches
            // makes a list that doesn't scroll fail the assertion below instead of looping for
            // ever.
            for (int notch = 0; notch < 60 && last.Rect.WorldBounds().Min.Y < -0.5f; notch++)
            {
                host.Wheel(-1, new System.Numerics.Vector2(width / 2f, height / 2f));
                host.RunFrames(1);
            }

            Assert.True(last.Rect.WorldBounds().Min.Y >= -0.5f, $"{family} {width}x{height}: the last theme cannot be scrolled to");
        }
    }

    [Fact]
    public void The_family_background_picture_shows_over_the_pager_colour_and_under_the_rows()
    {
        host = CoursScene.Open(0, CoursScene.Categories((1, "Thème 1", []), (2, "Thème 2", [])));
        var order = new DrawOrder();
        // Attached once the scene is open, so the record holds just the frame run next.
        host.Renderer = order;
        host.RunFrames(1);

        var background = Menu.refImageBG!;
        Assert.True(background.ActiveInHierarchy);
        string picture = background.GetComponent<Image>()!.Sprite!.Name;
        // IndexOf gives the first call with that text, or -1 if there is none. That is why the
        // pager's index is checked against 0: a missing fill would otherwise pass as drawn before
        // the picture.
        int pager = order.Calls.IndexOf("fill " + SpecificData.mainColorBGCat);
        int shown = order.Calls.IndexOf("picture " + picture);
        int firstRow = order.Calls.IndexOf("fill " + SpecificData.colorsBGCat![0]);
        Assert.True(pager >= 0 && shown > pager && firstRow > shown, string.Join(", ", order.Calls));
    }

    [Fact]
    public void Row_and_label_colours_cycle_through_their_lists_independently()
    {
        // Lists of three and two colours, set before the rows are built. Row 3 shows the
        // difference: 3 % 3 = 0 gives a black row, 3 % 2 = 1 a grey label.
        SpecificData.colorsBGCat = [Color.Black, Color.Grey, Color.Blue];
        SpecificData.colorsTextCat = [Color.White, Color.Grey];
        host = CoursScene.Open(0, CoursScene.Categories([.. Enumerable.Range(1, 5).Select(i => (i, "Thème " + i, Array.Empty<int>()))]));

        var rows = PageObject(1).Children;
        Assert.Equal([Color.Black, Color.Grey, Color.Blue, Color.Black, Color.Grey], rows.Select(r => r.GetComponent<Image>()!.Color));
        Assert.Equal([Color.White, Color.Grey, Color.White, Color.Grey, Color.White], rows.Select(r => r.GetChild(0).GetComponent<TextLabel>()!.Color));
        Assert.All(rows, r => Assert.True(r.GetChild(0).GetComponent<TextLabel>()!.Bold));
        Assert.Equal(["PanelContainer0", "ButtonText0"], [rows[0].Name, rows[0].GetChild(0).Name]);
    }

    [Fact]
    public void A_test_category_launches_a_training_test_on_its_children_and_a_heading_does_nothing()
    {
        QuestionBank.Create();
        // Questions 1 to 10 go to category 101, 11 to 20 to 102 and 21 to 30 to 5. None has
        // category 7, so the row "Avec enfants" can only draw from its two children.
        QuestionBank.Add([.. Enumerable.Range(1, 30).Select(i => QuestionBank.Question(i, i <= 10 ? 101 : i <= 20 ? 102 : 5, "r489"))]);
        var categories = new MutualData.JSONCategoriesClass
        {
            categoriesQCM =
            [
                new Category { id = 0, nom = "Généralités" },
                new Category { id = 5, nom = "Seul" },
                new Category { id = 7, nom = "Avec enfants", enfants = [new Enfant { id = 101 }, new Enfant { id = 102 }] },
            ],
        };
        host = CoursScene.Open(6, categories);
        var rows = PageObject(1).Children;
        Assert.Equal(3, rows.Count);

        // An entry with id 0 and no children is a heading: the tap must leave the menu scene
        // active.
        host.Tap(rows[0].GetChild(0));
        host.RunFrames(2);
        Assert.Equal("MenuCatCours", host.Game.ActiveScene!.Name);

        // Set to true beforehand so that the false read after the launch proves that the launch
        // clears it.
        MutualData.QCMTimer = true;
        host.Tap(rows[2].GetChild(0));
        host.RunFrames(2);

        Assert.Equal("QCMEntrainementCode", host.Game.ActiveScene!.Name);
        Assert.False(MutualData.QCMTimer);
        var table = MutualData.currentDataTable!;
        // The two children offer 20 questions together, so the number of questions in a training
        // test must not exceed 20 for this to hold.
        Assert.Equal(SpecificData.nbQuestionsQCMEntrainement, table.Rows.Count);
        Assert.All(table.Rows, r => Assert.Contains(Convert.ToInt32(r["cat"], CultureInfo.InvariantCulture), new[] { 101, 102 }));
        Assert.Contains("SecondeChance", table.Columns);
    }

    [Theory]
    [InlineData("r489")]
    [InlineData("r486")]
    [InlineData("r482")]
    [InlineData("aipro")]
    [InlineData("aipre")]
    [InlineData("aiprc")]
    public void Every_test_category_of_the_shipped_category_files_starts_a_training_test(string family)
    {
        QuestionBank.Create();
        PersistentDataManager.LocalCopyOfData.differentsPermis = [family];
        MutualData.InitiateMutualData();
        var list = MutualData.JSONCategoriesObject!.categoriesQCM;
        // One question for each category a test can draw from: the children's ids when there are
        // children, otherwise the entry's own. The id also serves as the question's ID, so
        // Distinct keeps a category listed twice from being inserted twice.
        QuestionBank.Add([.. list.SelectMany(c => c.enfants.Count > 0 ? c.enfants.Select(e => e.id) : [c.id]).Distinct().Select(cat => QuestionBank.Question(cat, cat, family))]);
        Assert.NotEmpty(list);
        for (int i = 0; i < list.Count; i++)
        {
            // Opened again for each row, since a successful tap leaves the menu for the test
            // scene.
            host = CoursScene.Open(6);
            // A long list scrolls: the user brings the row into view first.
            var row = PageObject(1).GetChild(i);
            Menu.refPage1!.GetComponent<ScrollView>()!.ScrollIntoView(row);
            host.RunFrames(1);
            host.Tap(row.GetChild(0));
            host.RunFrames(2);
            Assert.Equal("QCMEntrainementCode", host.Game.ActiveScene!.Name);
            Assert.NotEmpty(MutualData.currentDataTable!.Rows);
        }
    }

    [Fact]
    public void Sub_pages_are_rebuilt_on_each_visit_and_the_back_key_slides_back_keeping_the_rows_then_leaves_to_the_menu()
    {
        var categories = CoursScene.Categories((1, "Un", []), (2, "Deux", [21, 22, 23]));
        // Gives the second child, 22, children of its own, so that the menu has a third level to
        // slide to.
        categories.categories[1].enfants[1].enfants = [new Enfant { id = 221, nom = "Profond" }, new Enfant { id = 222, nom = "Plus profond" }];
        host = CoursScene.Open(0, categories);

        host.Tap(PageObject(1).GetChild(1).GetChild(0));
        // Half a second of simulated time lets the slide end before the page number is read.
        host.RunFor(0.5f);
        Assert.Equal(1, Page);
        Assert.Equal(1, MutualData.indexMajeurCours);
        Assert.Equal(["Sous-thème 21", "Sous-thème 22", "Sous-thème 23"], PageObject(2).Children.Select(r => r.GetChild(0).GetComponent<TextLabel>()!.Text));

        host.Tap(PageObject(2).GetChild(1).GetChild(0));
        host.RunFor(0.5f);
        Assert.Equal(2, Page);
        // Still the position of "Deux" in the top list: going one level deeper doesn't change it.
        Assert.Equal(1, MutualData.indexMajeurCours);
        Assert.Equal(2, PageObject(3).Children.Count);

        host.Press(Key.Escape);
        host.RunFor(0.5f);
        Assert.Equal(1, Page);
        // Going back leaves the rows of the deeper page in place; they are replaced on the next
        // visit.
        Assert.Equal(2, PageObject(3).Children.Count);

        host.Tap(PageObject(2).GetChild(1).GetChild(0));
        host.RunFor(0.5f);
        // Rows of the earlier visit may still be listed as destroyed children, so only live ones
        // count. Four here would mean that the new rows were added to the old ones.
        Assert.Equal(2, PageObject(3).Children.Count(c => !c.IsDestroyed));

        host.Press(Key.Backspace);
        host.RunFor(0.5f);
        host.Press(Key.Backspace);
        host.RunFor(0.5f);
        Assert.Equal(0, Page);
        Assert.Equal("MenuCatCours", host.Game.ActiveScene!.Name);
        // On the first page there is nothing to slide back to, so the same key leaves the scene.
        host.Press(Key.Escape);
        host.RunFrames(2);
        Assert.Equal("Menu", host.Game.ActiveScene!.Name);
    }

    [Fact]
    public void In_the_drill_mode_the_leaf_at_position_4_opens_drill_sheet_5_whatever_its_id()
    {
        // Ids run from 40 to 45, far from the positions. The row at position 4 has id 44, yet the
        // sheet opened is 4 + 1 = 5.
        host = CoursScene.Open(2, CoursScene.Categories([.. Enumerable.Range(0, 6).Select(i => (40 + i, "Fiche " + i, Array.Empty<int>()))]));
        host.Tap(PageObject(1).GetChild(4).GetChild(0));
        host.RunFrames(2);
        Assert.Equal(5, MutualData.indexSelectedCours);
        Assert.Equal("Deroulant", host.Game.ActiveScene!.Name);
    }

    [Fact]
    public void The_reading_mode_button_cycles_0_1_2_and_shows_the_picture_of_the_mode()
    {
        host = CoursScene.Open(0, CoursScene.Categories((1, "Un", [])));
        var image = Menu.refButtonRepeat!.GetComponent<Image>()!;
        var seen = new List<int>();
        // Four taps from mode 0: the third wraps round to 0 and the fourth shows that the cycle
        // goes on.
        for (int i = 0; i < 4; i++)
        {
            host.Tap(Menu.refButtonRepeat);
            seen.Add(Menu.modeDeLecture);
            Assert.Equal(Engine.Platform.Resources.LoadSprite("images/repeat" + Menu.modeDeLecture)?.Name, image.Sprite?.Name);
        }

        Assert.Equal([1, 2, 0, 1], seen);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [Fact]
    public void With_audio_sheets_a_row_has_a_speaker_that_opens_its_link_or_says_that_there_is_none()
    {
        string bank = CourseBank.Create(folder);
        // The only audio row belongs to category 2, with its link in img1. Category 1 has none, so
        // its speaker must show the notice.
        CourseBank.Insert(bank, "INSERT INTO cours (ID, cat, ordre, img1, texteatrou) VALUES (1, 2, 1, 'https://exemple.fr/fiche2.mp3', 7)");
        SpecificData.hasFichesAudio = true;
        string record = OpenerRecorder.Install(folder);
        try
        {
            host = CoursScene.Open(0, CoursScene.Categories((1, "Un", []), (2, "Deux", [])));
            // Speakers are numbered by row position, not by category id: ButtonAudio0 is "Un",
            // ButtonAudio1 is "Deux".
            host.Tap(host.Find("ButtonAudio0"));
            Assert.True(Menu.refNotice!.Object.ActiveInHierarchy);
            Assert.Equal(Engine.Platform.Localisation.Get("cours_audio_indisponible"), Menu.refNotice.Text);
            // The notice goes away by itself within 3.2 simulated seconds.
            host.RunFor(3.2f);
            Assert.False(Menu.refNotice.Object.ActiveInHierarchy);

            host.Tap(host.Find("ButtonAudio1"));
            Assert.Equal(2, MutualData.indexSelectedCours);
            // The record is awaited in real time, up to ten seconds, because running the host's
            // frames doesn't make the file appear.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromSeconds(10)));
            Assert.Equal(["1", "https://exemple.fr/fiche2.mp3"], File.ReadAllLines(record));
            Assert.Equal("MenuCatCours", host.Game.ActiveScene!.Name);
        }
        finally
        {
            // Runs even when an assertion fails, so the recorder doesn't stay installed for later
            // tests.
            OpenerRecorder.Uninstall();
        }
    }

    [Fact]
    public void Without_audio_sheets_or_outside_complete_sheets_rows_have_no_speaker()
    {
        SpecificData.hasFichesAudio = true;
        // Audio sheets are switched on, so it is mode 8 that keeps the speaker away.
        host = CoursScene.Open(8, CoursScene.Categories((1, "Un", [])));
        Assert.Null(host.TryFind("ButtonAudio0"));
    }

    /// <summary>The fills and pictures of a frame, in the order they are drawn.</summary>
    private sealed class DrawOrder : IRenderer
    {
        public List<string> Calls { get; } = [];

        public void FillRect(in ScreenQuad quad, Color color) => Calls.Add("fill " + color);

        public void DrawSprite(Sprite sprite, in SpriteRegion source, in ScreenQuad quad, Color tint) => Calls.Add("picture " + sprite.Name);

        /// <summary>
        /// A batch without a sprite is logged as a fill under the colour of its first vertex, so it
        /// needs at least one vertex.
        /// </summary>
        public void DrawTriangles(Sprite? sprite, ReadOnlySpan<UiVertex> vertices) => Calls.Add(sprite == null ? "fill " + vertices[0].Color : "picture " + sprite.Name);

        /// <summary>
        /// Glyphs and clips leave no trace, which keeps the list to the fills and pictures whose
        /// order is compared.
        /// </summary>
        public void DrawGlyph(Engine.Text.FontFace font, int codepoint, Vector2 topLeft, float size, Color color)
        {
        }

        public void PushClip(Vector2 min, Vector2 max)
        {
        }

        public void PopClip()
        {
        }
    }
}
