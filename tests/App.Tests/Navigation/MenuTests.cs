/*
 * Runs the real menu scene in a headless host and checks its pages, family switch, keys, icon
 * animation and the scenes it leads to. Tests fill the question or course bank first, then open
 * the menu for a list of families, and act by taps, keys or direct calls. Results are read from
 * the scene and from the static MutualData, SpecificData and PersistentDataManager, which outlive
 * a host; Prepare resets the menu's part of them before each test. Scenes passed to Open as stubs
 * are empty, so only the switch to them is checked.
 */
using App.Data;
using App.Db;
using App.Navigation;
using App.Tests.Db;
using Engine.Headless;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Animation;

namespace App.Tests.Navigation;

public sealed class MenuTests : IDisposable
{
    private readonly TestFolder folder = new();
    private HeadlessHost host = null!;

    /// <summary>
    /// Sets the mode and the selected sheet to -7, which the tests below read as not touched.
    /// </summary>
    public MenuTests() => MenuScene.Prepare(folder);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Looked up at each use, so it follows a new host or a reloaded menu.
    /// </summary>
    private Menu Menu => host.FindComponent<Menu>();

    /// <summary>
    /// Counts from 0, while button names count from 1: Button2Page1 sits on page 0 and Button3Page2
    /// on page 1.
    /// </summary>
    private int Page => Menu.refViewPager!.CurrentPage;

    [Fact]
    public async Task The_pictures_decoded_ahead_are_the_ones_the_menu_shows()
    {
        // The time limit turns a decoding that never ends into a failure instead of a hung test
        // run.
        await Menu.PreloadPictures("caces").WaitAsync(TimeSpan.FromSeconds(30));
        string images = Path.Combine(PlatformPaths.ResourcesPath, "specific", "caces", "images");
        // The loader given here returns null, so a picture that is not null must already have been
        // in the cache from the preload.
        var ahead = new[] { "mainImage", "imgAnim", "imgDvt", "imgDer" }
            .Select(name => PictureCache.LoadFile(Path.Combine(images, name + ".png"), () => null))
            .ToArray();
        Assert.All(ahead, Assert.NotNull);

        host = MenuScene.Open(["r489"]);

        // Listed in the same order as the file names above, since the two arrays are compared pair
        // by pair.
        var shown = new[] { Menu.refImageStatique, Menu.refImageAnime, Menu.refImageDevant, Menu.refImageDerriere }.Select(i => i!.Sprite).ToArray();
        Assert.Equal(ahead.Length, shown.Length);
        // The same instance, not just an equal picture: the menu must reuse what was decoded and
        // not load it a second time.
        Assert.All(ahead.Zip(shown), pair => Assert.Same(pair.First, pair.Second));
    }

    [Theory]
    [InlineData("r486", "Révision CACES R486", true)]
    [InlineData("aipro", "Révision AIPR opérateur", true)]
    [InlineData("r489", "Révision CACES R489", true)]
    [InlineData("r485", "Révision CACES R485", true)]
    public void The_title_names_the_first_family_and_page_1_offers_the_category_training_when_the_family_has_test_categories(string family, string title, bool categoryButton)
    {
        // The second family is there to show that the title depends on the first one alone.
        host = MenuScene.Open([family, "aiprc"]);
        Assert.Equal(title, Menu.refTitre!.Text);
        Assert.Equal([false, true, true], Visible(1));
        Assert.Equal(Localisation.Get("menu_reviser"), Text("Button3Page1"));
        Assert.Equal(Localisation.Get("menu_lancer_test"), Text("Button2Page1"));
        Assert.False(host.Find("ButtonBack").ActiveSelf);

        host.Tap(host.Find("Button2Page1"));

        Assert.Equal(1, Page);
        // Choosing the test side already sets a mode, before training or exam is picked on the
        // next page.
        Assert.Equal(6, MutualData.ModeDeJeu);
        Assert.True(host.Find("ButtonBack").ActiveSelf);
        Assert.Equal([categoryButton, true, true], Visible(2));
        Assert.Equal(Localisation.Get("menu_mode_apprentissage"), Text("Button2Page2"));
        Assert.Equal(Localisation.Get("menu_mode_examen"), Text("Button3Page2"));
        if (categoryButton)
        {
            Assert.Equal(Localisation.Get("menu_entrainement_categorie"), Text("Button1Page2"));
        }

        // The icon drives out backwards, fast, when the category button comes.
        Assert.Equal(categoryButton ? -2.5f : 0f, Menu.IconeAnimator!.GetFloat("Direction"));
    }

    [Theory]
    [InlineData("aipro", "Révision AIPR opérateur", "AIPR opérateur")]
    [InlineData("aipre", "Révision AIPR encadrant", "AIPR encadrant")]
    [InlineData("aiprc", "Révision AIPR concepteur", "AIPR concepteur")]
    public void The_title_and_the_family_switch_name_the_AIPR_profile(string aipr, string title, string name)
    {
        host = MenuScene.Open([aipr, "r489", "r486"]);

        Assert.Equal(title, Menu.refTitre!.Text);
        // The AIPR family is first in the saved list but stays third on the switch: the active
        // family is shown by its mark, not by its place.
        Assert.Equal(["R489", "R486", "✓\u00A0" + name], [Text("Famille1"), Text("Famille2"), Text("Famille3")]);

        // Whole on the switch and in the title, in both orientations: neither drops to unreadable type.
        foreach (var size in new[] { new System.Numerics.Vector2(540, 960), new System.Numerics.Vector2(960, 540) })
        {
            host.Game.SetScreenSize(size);
            host.RunFrames(2);
            var label = host.Find("Famille3").GetComponentInChildren<TextLabel>()!;
            // Joining the drawn lines must give back the whole label, so a name that was cut short
            // would fail here.
            Assert.Equal("✓\u00A0" + name, string.Join(" ", label.Lines()));
            Assert.True(label.Lines().Count <= 2, $"{size}: the switch's {name} breaks into {label.Lines().Count} lines");
            Assert.True(label.ResolvedFontSize >= 16, $"{size}: the switch's {name} is drawn at {label.ResolvedFontSize}");
            Assert.True(Menu.refTitre.ResolvedFontSize >= 18, $"{size}: the title is drawn at {Menu.refTitre.ResolvedFontSize}");
        }
    }

    [Fact]
    public void With_five_families_the_mark_stays_on_the_line_of_the_code_it_marks()
    {
        // Five families leave each switch button little width, which is where a label is most
        // likely to wrap.
        host = MenuScene.Open(["r489", "r486", "r485", "r482", "aipre"]);
        var label = host.Find("Famille1").GetComponentInChildren<TextLabel>()!;
        // The no-break space ties the mark to the code, so the label must come out as one line.
        Assert.Equal(["✓\u00A0R489"], label.Lines());
    }

    [Fact]
    public void In_landscape_the_portrait_backdrop_is_left_out_and_no_picture_runs_under_the_family_switch()
    {
        host = MenuScene.Open(["r489", "r486", "aiprc"]);
        var backdrop = host.Find("ImageStatique");
        var stage = host.Find("Scene");
        var frame = host.Find("Cadre");
        var icon = host.Find("Icone");
        var switchRow = host.Find("Familles");

        // Portrait, landscape, and back: the window is resized both ways.
        foreach (var (width, height) in new[] { (540, 960), (960, 540), (540, 960) })
        {
            host.Game.SetScreenSize(new System.Numerics.Vector2(width, height));
            // The layout is worked out again over these frames; the bounds read below depend on
            // it.
            host.RunFrames(2);
            bool portrait = height > width;
            Assert.Equal(portrait, backdrop.ActiveInHierarchy);
            Assert.True(switchRow.ActiveInHierarchy);
            // Y grows upwards: the top of the stage may touch the bottom of the switch but not
            // pass it.
            Assert.True(stage.Rect.WorldBounds().Max.Y <= switchRow.Rect.WorldBounds().Min.Y, $"{width}x{height}: the stage runs under the family switch");

            // The icon is drawn to the layers' scale, standing on their ground: the same share of
            // a frame that keeps the layers' shape (it was a fixed 190 px over a shrunken stage).
            var (frameMin, frameMax) = frame.Rect.WorldBounds();
            var (iconMin, iconMax) = icon.Rect.WorldBounds();
            var frameSize = frameMax - frameMin;
            // The frame keeps a width of 1.8 times its height, whatever the window's shape.
            Assert.Equal(1080f / 600f, frameSize.X / frameSize.Y, 2);
            // The icon takes about 0.35 of the frame's width, so it shrinks and grows with the
            // layers.
            Assert.Equal(190f / 540f, (iconMax.X - iconMin.X) / frameSize.X, 2);
            // The icon's foot stands about a tenth of the frame's height above the frame's bottom
            // edge.
            Assert.Equal(0.103f, (iconMin.Y - frameMin.Y) / frameSize.Y, 2);
        }
    }

    [Fact]
    public void Tab_reaches_the_buttons_of_the_page_shown_and_enter_presses_the_focused_one()
    {
        host = MenuScene.Open(["r489"]);
        host.RunFrames(70);
        var reached = new HashSet<string>();
        for (int i = 0; i < 8; i++)
        {
            host.Press(Key.Tab);
            reached.Add(host.Game.Focus.Current!.Object.Name);
        }

        Assert.Contains("Button2Page1", reached);
        Assert.DoesNotContain("Button2Page2", reached);

        // The check above has shown that Tab comes round to this button, so the loop ends.
        while (host.Game.Focus.Current!.Object.Name != "Button2Page1")
        {
            host.Press(Key.Tab);
        }

        host.Press(Key.Enter);
        // Lets the pager finish its slide, so that the focus is tested on the new page at rest.
        host.RunFrames(40);
        Assert.Equal(1, Page);

        // The next page's buttons, not the one slid away.
        reached.Clear();
        for (int i = 0; i < 8; i++)
        {
            host.Press(Key.Tab);
            reached.Add(host.Game.Focus.Current!.Object.Name);
        }

        Assert.Contains("Button3Page2", reached);
        Assert.DoesNotContain("Button2Page1", reached);
    }

    [Fact]
    public void The_menu_start_shows_the_signature_the_version_and_plays_the_icon_entry()
    {
        // Set before the menu opens, because the signature is expected as soon as it has started.
        PersistentDataManager.LocalCopyOfData.pseudo = "Lou";
        host = MenuScene.Open(["r482"]);

        Assert.True(host.Find("Signature").ActiveSelf);
        Assert.Equal("Lou " + Localisation.Get("menu_edition"), host.Find("Signature").GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(Commun.GetStringVersionApp(), Menu.versionapp!.Text);
        Assert.Equal(SpecificData.mainBGColor, Menu.refCamera!.Color);
        Assert.NotNull(Menu.refImageStatique!.Sprite);
        Assert.NotNull(Menu.refImageDerriere!.Sprite);
        Assert.True(Menu.IconeAnimator!.IsPlayingState("Entreecaces"));
        Assert.False(MutualData.onResultat);
    }

    [Fact]
    public void Every_icon_state_the_menu_plays_exists_in_the_scene()
    {
        host = MenuScene.Open(["r489"]);
        // States are played by name, so renaming one in the scene or in the code alone would break
        // the entry.
        Assert.True(host.FindComponent<Animator>().HasState(Menu.EntreeState));
        Assert.Equal("Entreecaces", Menu.EntreeState);
    }

    [Theory]
    [InlineData(Key.Backspace)]
    [InlineData(Key.Escape)]
    public void The_back_key_on_page_1_returns_to_page_0_and_blocks_the_statistics_button_for_a_second(Key key)
    {
        host = MenuScene.Open(["r489"]);
        host.Tap(host.Find("Button2Page1"));
        // Outlasts the opening, so the button is known to be usable and the block seen below comes
        // from the back key.
        host.RunFor(1.5f);
        var stats = host.Find("ButtonStats").GetComponent<Button>()!;
        Assert.True(stats.Interactable);

        host.Press(key);

        Assert.Equal(0, Page);
        Assert.False(host.Find("ButtonBack").ActiveSelf);
        Assert.True(stats.Object.ActiveSelf);
        Assert.False(stats.Interactable);
        Assert.False(host.Game.QuitRequested); // the key that left page 1 does not also quit
        // Checks at 0.9 s and again at 1.1 s enclose the one-second block from both sides.
        host.RunFor(0.9f);
        Assert.False(stats.Interactable);
        host.RunFor(0.2f);
        Assert.True(stats.Interactable);
    }

    [Fact]
    public void On_page_0_backspace_does_nothing_and_escape_asks_before_quitting()
    {
        host = MenuScene.Open(["r489"]);
        // On the first page there is nothing to go back to, and Backspace, unlike Escape, does not
        // ask about quitting.
        host.Press(Key.Backspace);
        host.RunFrames(2);
        Assert.Equal(0, Page);
        Assert.False(host.Game.QuitRequested);
        Assert.Equal([false, true, true], Visible(1));

        // Escape asks; Escape again keeps the app open.
        host.Press(Key.Escape);
        var dialog = Assert.Single(AlertDialog.OpenDialogs(host.Game));
        Assert.Equal(("Quitter l’application", "Oui, quitter"), (dialog.Title, dialog.ButtonLabels[1]));
        host.Press(Key.Escape);
        Assert.Empty(AlertDialog.OpenDialogs(host.Game));
        host.RunFrames(2);
        Assert.False(host.Game.QuitRequested);

        // Asked again, Enter confirms.
        host.Press(Key.Escape);
        host.Press(Key.Enter);
        Assert.True(host.Game.QuitRequested);
    }

    [Fact]
    public void A_right_swipe_goes_back_a_page_and_a_left_swipe_changes_nothing()
    {
        host = MenuScene.Open(["r489"]);
        var middle = new System.Numerics.Vector2(270, 400);
        // From x 470 to x 70, a swipe to the left, which would lead forward if the menu allowed
        // it.
        host.Drag(middle + new System.Numerics.Vector2(200, 0), middle - new System.Numerics.Vector2(200, 0));
        host.RunFrames(30);
        Assert.Equal(0, Page);
        Assert.False(host.Find("ButtonBack").ActiveSelf);
        // Still the value set by Prepare, so the swipe has not chosen a mode either.
        Assert.Equal(-7, MutualData.ModeDeJeu);

        host.Tap(host.Find("Button2Page1"));
        // The same path reversed, from x 70 to x 470, now starting from page 1.
        host.Drag(middle - new System.Numerics.Vector2(200, 0), middle + new System.Numerics.Vector2(200, 0));
        Assert.Equal(0, Page);
        Assert.False(host.Find("ButtonBack").ActiveSelf);
    }

    [Fact]
    public void Opening_page_1_twice_leaves_one_action_per_button()
    {
        host = MenuScene.Open(["r486"]);
        Menu.FnGoToPage2FromB1();
        // The second call sets up the same buttons again; if it added its actions to the earlier
        // ones, one click would run them twice.
        Menu.FnGoToPage2FromB1();

        Assert.All(Buttons(2), b => Assert.Equal(1, b.GetComponent<Button>()!.OnClick.Count));
        Assert.Equal(1, Menu.refButton2Page1!.GetComponent<Button>()!.OnClick.Count);
    }

    [Theory]
    [InlineData(-1, -1, -7, -7)]
    [InlineData(4, -1, 4, -7)]
    [InlineData(-1, 9, -7, 9)]
    [InlineData(0, 0, 0, 0)]
    public void A_configured_button_sets_the_mode_and_sheet_it_is_given_before_its_action(int mode, int sheet, int expectedMode, int expectedSheet)
    {
        host = MenuScene.Open(["r489"]);
        var button = Menu.refButton3Page3!;
        (int Mode, int Sheet)? seen = null;
        // A value of -1 leaves the setting alone: with 4 and -1 the mode becomes 4 and the sheet
        // stays at -7. Zero is a real value and is written.
        Menu.AttributeButtonTextAndDelegate("Essai", () => seen = (MutualData.ModeDeJeu, MutualData.indexSelectedCours), button, "", mode, sheet);

        Assert.True(button.ActiveSelf);
        Assert.Equal("Essai", button.GetComponentInChildren<TextLabel>()!.Text);
        button.GetComponent<Button>()!.Click();

        // The action noted the values while it ran, which shows that they were set before it and
        // not after.
        Assert.Equal((expectedMode, expectedSheet), seen);
        Assert.Equal((expectedMode, expectedSheet), (MutualData.ModeDeJeu, MutualData.indexSelectedCours));
    }

    [Fact]
    public void The_exam_draws_the_30_questions_of_r489_shuffled_and_opens_the_exam_scene()
    {
        QuestionBank.Create();
        // Must come before the menu opens, because it replaces the saved families.
        var quotas = Quotas("r489");
        int id = 1;
        // Categories are numbered from 1, so the entry at index 0 is skipped.
        for (int c = 1; c < quotas.Count; c++)
        {
            // Two questions more than the quota in each category, so the draw has to stop at the
            // quota and not simply take all rows.
            var rows = Enumerable.Range(0, quotas[c] + 2).Select(_ => QuestionBank.Question(id++, c, "r489")).ToList();
            // A question of another family in the same category, which must not be drawn.
            rows.Add(QuestionBank.Question(id++, c, "r486"));
            QuestionBank.Add(rows);
        }

        host = MenuScene.Open(["r489"], "QCMCode", "QCMEntrainementCode");
        // With a single family there is nothing to switch to.
        Assert.False(host.Find("Familles").ActiveSelf);
        host.Tap(host.Find("Button2Page1"));
        host.RunFor(0.5f); // the pager slides to page 1
        host.Tap(host.Find("Button3Page2"));

        Assert.Equal("QCMCode", host.Game.ActiveScene!.Name);
        Assert.True(MutualData.QCMTimer);
        var table = MutualData.currentDataTable!;
        Assert.Equal(30, table.Rows.Count);
        Assert.All(table.Rows, r => Assert.Equal(1, r["permis_r489"]));
        var cats = table.Rows.Select(r => Convert.ToInt32(r["cat"], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        for (int c = 1; c < quotas.Count; c++)
        {
            Assert.Equal(quotas[c], cats.Count(x => x == c));
        }

        // Rows left in category order would equal their sorted copy; a shuffle of 30 questions is
        // most unlikely to give that order.
        Assert.NotEqual(cats.Order(), cats);
        Assert.Contains("SecondeChance", table.Columns);
    }

    [Fact]
    public void The_training_draws_the_training_count_without_countdown_and_opens_the_training_scene()
    {
        QuestionBank.Create();
        // Forty questions alternate between two categories: odd numbers go to 28 and even ones to
        // 27.
        QuestionBank.Add(Enumerable.Range(1, 40).Select(i => QuestionBank.Question(i, 27 + (i % 2), "aipre")));
        host = MenuScene.Open(["aipre"], "QCMCode", "QCMEntrainementCode");
        // Set to true beforehand, so that finding it false afterwards proves the training turns
        // the countdown off.
        MutualData.QCMTimer = true;
        host.Tap(host.Find("Button2Page1"));
        host.RunFor(0.5f);
        host.Tap(host.Find("Button2Page2"));

        Assert.Equal("QCMEntrainementCode", host.Game.ActiveScene!.Name);
        Assert.False(MutualData.QCMTimer);
        Assert.Equal(SpecificData.nbQuestionsQCMEntrainement, MutualData.currentDataTable!.Rows.Count);
    }

    [Theory]
    [InlineData("Button1Page2", "Button1Page3", "menu_fiches_completes", 0)]
    [InlineData("Button1Page2", "Button2Page3", "menu_l_essentiel", 8)]
    [InlineData("Button1Page2", "Button3Page3", "menu_verifications", 4)]
    [InlineData("Button2Page2", "Button1Page3", "menu_choisir_theme", 1)]
    public void The_course_side_of_the_menu_reaches_every_course_mode_in_the_course_scene(string page1Button, string page2Button, string text, int mode)
    {
        // No stubs are passed, so the taps lead to the course scene of the app's own catalogue.
        host = MenuScene.Open(["r489"]);
        host.Tap(host.Find("Button3Page1"));
        host.RunFor(0.5f);
        Assert.Equal(1, Page);
        Assert.Equal([true, true, true], Visible(2));
        Assert.Equal(Localisation.Get("menu_oral_aleatoire"), Text("Button3Page2"));
        Assert.Equal(Localisation.Get("menu_fiches"), Text("Button1Page2"));
        Assert.Equal(Localisation.Get("menu_textes_a_trous"), Text("Button2Page2"));

        host.Tap(host.Find(page1Button));
        // Each page has to slide in before its buttons are tapped.
        host.RunFor(0.5f);
        Assert.Equal(2, Page);
        Assert.Equal(Localisation.Get(text), Text(page2Button));
        host.Tap(host.Find(page2Button));
        host.RunFrames(2);

        Assert.Equal(mode, MutualData.ModeDeJeu);
        Assert.False(MutualData.aleatoire);
        Assert.Equal("MenuCatCours", host.Game.ActiveScene!.Name);
    }

    [Fact]
    public void The_course_side_opens_the_random_oral_drill()
    {
        host = MenuScene.Open(["r489"], "Deroulant");
        host.Tap(host.Find("Button3Page1"));
        host.RunFor(0.5f);
        host.Tap(host.Find("Button3Page2"));
        host.RunFrames(2);
        Assert.Equal(3, MutualData.ModeDeJeu);
        Assert.Equal("Deroulant", host.Game.ActiveScene!.Name);
    }

    [Fact]
    public void The_random_fill_in_button_shows_on_a_first_visit_and_draws_a_sheet_with_fill_in_rows_of_the_active_family()
    {
        // Sheets 3 and 7 belong to the active family and sheet 5 to the other one, so only 3 or 7
        // may be drawn.
        Courses.CourseBank.Create(folder, (1, 3, "aipro"), (2, 7, "aipro"), (3, 5, "r489"));
        host = MenuScene.Open(["aipro", "r489"], "MenuCatCours");
        // Hidden first, so that finding it active afterwards is the work of the call below.
        Menu.refButton2Page3!.SetActive(false);
        Menu.FnGoToPage3FichesATrous();

        Assert.True(Menu.refButton2Page3.ActiveSelf);
        Assert.Equal(Localisation.Get("menu_trous_aleatoire"), Text("Button2Page3"));
        // Called straight from page 0, the method moves one page on and not to a fixed page, so
        // the pager stands at 1.
        Assert.Equal(1, Page);

        Menu.refButton2Page3.GetComponent<Button>()!.Click();
        host.RunFrames(1);

        Assert.Equal(1, MutualData.ModeDeJeu);
        Assert.True(MutualData.aleatoire);
        Assert.Contains(MutualData.indexSelectedCours, new[] { 3, 7 });
        Assert.Equal("MenuCatCours", host.Game.ActiveScene!.Name);
    }

    [Fact]
    public void With_two_families_one_click_makes_the_other_active_and_every_test_and_sheet_then_draws_its_rows_alone()
    {
        // Every category of both families holds more questions of each family alone than its
        // quota, so a draw over both families would mix them.
        QuestionBank.Create();
        int id = 1;
        foreach (string family in new[] { "r489", "r486" })
        {
            // Leaves this family as the only saved one; the menu opened later puts both back.
            var quotas = Quotas(family);
            // One question above the quota in each category. The ids run on from the first family
            // to the second.
            QuestionBank.Add([.. Enumerable.Range(1, quotas.Count - 1).SelectMany(c => Enumerable.Range(0, quotas[c] + 1).Select(_ => QuestionBank.Question(id++, c, family)))]);
        }

        // Marks three questions as missed: 1 and 2 belong to R489, and id - 1, the last one added,
        // to R486.
        foreach (int missed in new[] { 1, 2, id - 1 })
        {
            QuestionBank.SetStats(missed, 3, 0);
        }

        string courses = folder.DataFile(SpecificData.baseCours);
        // Both rows are given the same sheet number, 4, so only the active family can tell them
        // apart.
        Courses.CourseBank.Insert(courses, Courses.CourseBank.Row(1, 4, 1, 0, "r489", "Chariot"), Courses.CourseBank.Row(2, 4, 2, 0, "r486", "Nacelle"));

        host = MenuScene.Open(["r489", "r486"], "QCMCode", "QCMEntrainementCode");
        Assert.True(host.Find("Familles").ActiveSelf);
        Assert.Equal(["✓\u00A0R489", "R486"], [Text("Famille1"), Text("Famille2")]);
        Assert.False(host.Find("Famille3").ActiveSelf);

        host.Tap(host.Find("Famille2"));
        host.RunFrames(3);

        Assert.Equal("Menu", host.Game.ActiveScene!.Name);
        // Drops the copy in memory, so the next line reads what the click saved: the chosen family
        // has moved to the front.
        PersistentDataManager.Forget();
        Assert.Equal(["r486", "r489"], PersistentDataManager.LocalCopyOfData.differentsPermis);
        Assert.Equal("Révision CACES R486", Menu.refTitre!.Text);
        // The buttons keep their places although the saved order has changed; only the mark moves.
        Assert.Equal(["R489", "✓\u00A0R486"], [Text("Famille1"), Text("Famille2")]);
        Assert.Equal(host.Find("Famille2").GetComponent<Image>()!.Color, MutualData.green);

        host.Tap(host.Find("Button2Page1"));
        host.RunFor(0.5f);
        host.Tap(host.Find("Button3Page2"));
        Assert.Equal("QCMCode", host.Game.ActiveScene!.Name);
        Assert.Equal(30, MutualData.currentDataTable!.Rows.Count);
        Assert.All(MutualData.currentDataTable.Rows, r => Assert.Equal(1, r["permis_r486"]));

        // A new run with the families as saved, since the previous host has left the menu for the
        // exam.
        host = MenuScene.Open(PersistentDataManager.LocalCopyOfData.differentsPermis, "QCMCode", "QCMEntrainementCode");
        Menu.FnLaunchQCMWithNoTimer();
        Assert.Equal(SpecificData.nbQuestionsQCMEntrainement, MutualData.currentDataTable!.Rows.Count);
        Assert.All(MutualData.currentDataTable.Rows, r => Assert.Equal(1, r["permis_r486"]));

        host = MenuScene.Open(PersistentDataManager.LocalCopyOfData.differentsPermis, "QCMCode");
        Menu.GoToStats();
        host.RunFrames(2);
        host.FindComponent<App.Quiz.Window_Graph>().FnLaunchBadQCMWithTimer();
        // Of the three missed questions only the last belongs to R486, so it is the only one in
        // the test.
        Assert.Equal([id - 1], MutualData.currentDataTable!.Rows.Select(r => (int)r["ID"]!));

        // The mode is set before the sheet is read, since earlier steps have left another value in
        // this shared field.
        MutualData.ModeDeJeu = 0;
        // The label is stored encoded, so it is passed through Rot39 before it is compared.
        Assert.Equal(["Nacelle"], SQLConnector.FnGetCours(4, 0)!.Rows.Select(r => Commun.Rot39((string)r["lbl1"]!)));
    }

    [Fact]
    public void A_test_the_bank_cannot_draw_is_explained_and_not_opened()
    {
        // The bank exists but holds no questions, so the draw fails for lack of rows and not for
        // lack of a database.
        QuestionBank.Create();
        host = MenuScene.Open(["r482"], "QCMCode", "QCMEntrainementCode");

        Menu.FnLaunchQCMWithTimer();
        host.RunFrames(2);

        Assert.Equal("Menu", host.Game.ActiveScene!.Name);
        var dialog = Assert.Single(AlertDialog.OpenDialogs(host.Game));
        Assert.Equal(Localisation.Get("quiz_aucune_question"), dialog.Title);
        Assert.Contains("R482", dialog.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_menu_opened_from_a_later_page_starts_on_page_2()
    {
        MutualData.CurrentPageMenu = 1;
        host = MenuScene.Open(["r489"]);
        Assert.Equal(2, Page);
        // The request is used once: it is back at 0, so the next menu starts on its first page.
        Assert.Equal(0, MutualData.CurrentPageMenu);
    }

    [Fact]
    public void The_statistics_view_replaces_the_menu_and_handing_back_replays_the_entry()
    {
        host = MenuScene.Open(["r489"]);
        // Kept in a variable, because the menu's object is switched off below and is still needed
        // after that.
        var menu = Menu;
        // By now the entry animation has ended, so finding it playing later means that it was
        // started again.
        host.RunFor(1.5f);
        Assert.False(menu.IconeAnimator!.IsPlaying);
        host.Tap(host.Find("ButtonStats"));
        Assert.True(menu.GOStats!.ActiveSelf);
        Assert.False(menu.Object.ActiveSelf);

        // Hands back by hand: the statistics are hidden and the menu is made active again, which
        // alone must replay the entry and block the button.
        menu.GOStats.SetActive(false);
        menu.Object.SetActive(true);
        Assert.True(menu.IconeAnimator.IsPlayingState(Menu.EntreeState));
        Assert.False(host.Find("ButtonStats").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_settings_button_opens_the_instructions()
    {
        host = MenuScene.Open(["r489"]);
        host.Tap(host.Find("ButtonParametres"));
        host.RunFrames(1);
        Assert.Equal("Instructions", host.Game.ActiveScene!.Name);
    }

    [Fact]
    public void The_safety_stop_hides_the_waiting_panel_at_the_14th_call()
    {
        host = MenuScene.Open(["r489"]);
        var panel = Menu.refPanelAActiver!.GetComponent<PanelPopupSpinning>()!;
        panel.FnShowPanel(true);
        // One call short of the limit, after which the panel must still be up; the next call hides
        // it and ends the repeated calls.
        for (int i = 0; i < Menu.SecuriteCalls - 1; i++)
        {
            Menu.securite();
        }

        Assert.True(panel.Object.ActiveSelf);
        Menu.securite();
        Assert.False(panel.Object.ActiveSelf);
        Assert.False(Menu.IsInvoking(nameof(Menu.securite)));
    }

    [Fact]
    public void A_waiting_panel_left_open_is_hidden_after_its_time_out()
    {
        host = MenuScene.Open(["r489"]);
        // Longer frames cover the long wait in fewer steps.
        host.FrameTime = 0.25f;
        var panel = Menu.refPanelAActiver!.GetComponent<PanelPopupSpinning>()!;
        panel.FnShowPanel(true);
        // Stops one second before the time-out; the 1.5 s added below end half a second after it.
        host.RunFor((Menu.SecuriteCalls * Menu.SecuriteInterval) - 1);
        Assert.True(panel.Object.ActiveSelf);
        host.RunFor(1.5f);
        Assert.False(panel.Object.ActiveSelf);
        // The count has stopped at the limit: no call came after the panel was hidden.
        Assert.Equal(Menu.SecuriteCalls, Menu.counter);
        Assert.Equal(SpecificData.PopUpColor, panel.Object.GetChild(0).GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// Gives the number of exam questions per category, indexed by category number. It saves the
    /// family as the only one, because the calculation works on the saved families, so callers must
    /// open the menu with their own list afterwards.
    /// </summary>
    private static List<int> Quotas(string family)
    {
        PersistentDataManager.LocalCopyOfData.differentsPermis = [family];
        SpecificData.FnFrequenceCategoriesQCMCACES();
        return SpecificData.frequenceCategoriesQCM!;
    }

    /// <summary>
    /// Takes the page number used in the object names, which is one more than the pager's.
    /// </summary>
    private SceneObject[] Buttons(int page) => [.. Enumerable.Range(1, 3).Select(b => host.Find($"Button{b}Page{page}"))];

    /// <summary>
    /// Each button's own active flag, from button 1 to button 3, whether or not its page is the one
    /// shown.
    /// </summary>
    private bool[] Visible(int page) => [.. Buttons(page).Select(b => b.ActiveSelf)];

    /// <summary>
    /// Inactive children are searched too, so the label of a hidden button can also be read.
    /// </summary>
    private string Text(string button) => host.Find(button).GetComponentInChildren<TextLabel>(true)!.Text;
}
