/*
 * Plays the question and answer drill in a headless host through DrillHarness, from the first
 * question to the return to the menu. A test writes its sheets first, then opens the drill in a
 * mode and presses its button by key or touch. Showing an answer also reads the next question, so
 * the small heading and MutualData.currentDataTable are already one step ahead while the answer is
 * visible. Tests of the settled state use drill.Press, while those that look into a fade or slide
 * press on drill.Host and wait for drill.Ready themselves.
 */
using App.Courses;
using App.Data;
using App.Db;
using App.Quiz;
using App.Screens;
using Engine.Input;
using Engine.Platform;
using Engine.Ui;
using System.Numerics;

namespace App.Tests.Courses;

public sealed class DeroulantTests : IDisposable
{
    private readonly DrillHarness drill = new();

    public void Dispose() => drill.Dispose();

    /// <summary>
    /// The drill shows titles in the style "h1d" where the rows carry "h1", so the expected text is
    /// written with the drill's tag.
    /// </summary>
    private static string H1d(int cat) => $"<style=\"h1d\">Fiche {cat}</style>";

    private static string H2d(int cat, int k) => $"<style=\"h2d\">Question {k} de la fiche {cat} ?</style>";

    [Fact]
    public void A_random_sheet_of_three_questions_reads_question_answer_in_turn_and_the_last_touch_leaves_without_a_slide()
    {
        // Twelve filled sheets, so that whichever number from 1 to 12 is drawn has its three
        // questions.
        for (int sheet = 1; sheet <= 12; sheet++)
        {
            drill.Sheet(sheet, 3);
        }

        drill.Open(mode: 3);
        // The sheet is drawn while the drill opens, so its number can be read only afterwards.
        int cat = MutualData.indexSelectedCours;
        Assert.InRange(cat, 1, 12);

        // The first question fills both headings, the big one with the sheet's title, each in the drill's own style.
        Assert.Equal(H1d(cat), drill.BigHeading);
        Assert.Equal(H2d(cat, 1), drill.SmallHeading);
        Assert.Equal(0, drill.AnswerAlpha);

        var seen = new List<string> { drill.Button };
        // Question and Answer describe the state after the press: answer 1, question 2, answer 2,
        // question 3, answer 3.
        var steps = new (Key? Key, int Question, bool Answer)[]
        {
            (Key.Space, 1, true), (null, 2, false), (Key.Enter, 2, true), (Key.Space, 3, false), (null, 3, true),
        };
        foreach (var (key, k, answer) in steps)
        {
            drill.Press(key);
            seen.Add(drill.Button);
            if (answer)
            {
                // The answer shows without its title rows; the next question waits behind it, out of sight to the right.
                Assert.Equal([DrillHarness.AnswerText(cat, k)], drill.AnswerTexts);
                Assert.Equal(1, drill.AnswerAlpha);
                Assert.Equal(new Vector2(drill.Host.Game.ScreenWidth, 0), drill.QuestionPanelPosition);
                Assert.Equal(2, drill.Drill.currentPanel);
            }
            else
            {
                Assert.Equal(Vector2.Zero, drill.QuestionPanelPosition);
                Assert.Equal(0, drill.AnswerAlpha);
                Assert.Equal(1, drill.Drill.currentPanel);
            }

            // Later questions only change the small heading: the sheet's title stays above them.
            Assert.Equal(H1d(cat), drill.BigHeading);
            // While answer k shows, the heading already holds question k + 1: 2 during answer 1.
            // After answer 3 nothing follows, so Math.Min keeps it at 3.
            Assert.Equal(H2d(cat, answer ? Math.Min(k + 1, 3) : k), drill.SmallHeading);
        }

        Assert.Equal(
            [Deroulant.TexteVoirReponse, Deroulant.TexteQuestionSuivante, Deroulant.TexteVoirReponse, Deroulant.TexteQuestionSuivante, Deroulant.TexteVoirReponse, Deroulant.TexteRetourMenu],
            seen);
        Assert.True(drill.Drill.finDeLaTable);

        var panel = drill.Drill.refPanelEcran1!;
        // Taken before the last touch and compared after the scene change: an equal position shows
        // that no slide had begun.
        var before = panel.Rect.AnchoredPosition;
        drill.Host.Tap(drill.Drill.Button!.Object);
        Assert.Equal(MenuScreen.Name, drill.ActiveScene);
        Assert.Equal(before, panel.Rect.AnchoredPosition);
    }

    [Fact]
    public void The_button_takes_no_touch_while_the_answer_fades_in_or_slides_out()
    {
        drill.Sheet(4, 3);
        drill.Open(mode: 2, sheet: 4);

        // Pressed on the host because drill.Press returns with the answer fully shown, which would
        // skip the fade under test.
        drill.Host.Press(Key.Enter);
        Assert.False(drill.Ready);
        Assert.True(drill.Drill.EnFondu);
        Assert.InRange(drill.AnswerAlpha, 0.01f, 0.99f);
        // A key and a touch both fall into the fade. Had either counted, the button would no
        // longer offer the next question below.
        drill.Host.Press(Key.Enter);
        drill.Host.Tap(drill.Drill.Button!.Object);
        drill.Host.RunUntil(() => drill.Ready, "the answer to show");
        Assert.Equal(Deroulant.TexteQuestionSuivante, drill.Button);
        Assert.Equal(1, drill.Drill.compteur);

        drill.Host.Press(Key.Space);
        Assert.False(drill.Ready);
        float panelX = drill.QuestionPanelPosition.X;
        // Strictly between the two resting places, 0 and the screen width, so the panel is on its
        // way in while the answer moves off to the left.
        Assert.InRange(panelX, 1, drill.Host.Game.ScreenWidth - 1);
        Assert.True(drill.Drill.refScrollContent!.Rect.AnchoredPosition.X < 0);
        drill.Host.Press(Key.Space);
        drill.Host.RunUntil(() => drill.Ready, "the next question");

        // The extra presses did nothing: one answer shown, one question on, none skipped.
        Assert.Equal(Deroulant.TexteVoirReponse, drill.Button);
        Assert.Equal(H2d(4, 2), drill.SmallHeading);
        // compteur stands at 1 both with the first answer shown and after the slide to question 2,
        // so it follows the answers and not the questions.
        Assert.Equal(1, drill.Drill.compteur);
    }

    /// <summary>
    /// Key.None stands for touching the exit control instead of pressing a key. The cases cover
    /// leaving from a question and from a shown answer.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.Backspace, false)]
    [InlineData(Key.Escape, true)]
    [InlineData(Key.None, true)]
    public void The_back_key_or_the_exit_control_leaves_to_the_menu_at_any_moment_and_counts_the_time_spent(Key key, bool answerShown)
    {
        drill.Sheet(2, 2);
        drill.Open(mode: 2, sheet: 2);
        // Starts the counter from zero, so the range below measures this visit alone.
        PersistentDataManager.LocalCopyOfData.ocarina = 0;
        if (answerShown)
        {
            drill.Press(Key.Enter);
        }

        drill.Host.RunFor(1);
        if (key == Key.None)
        {
            drill.Host.Tap(drill.Host.Find("ButtonRetour"));
        }
        else
        {
            drill.Host.Press(key);
        }

        drill.Host.RunFrames(1);

        Assert.Equal(MenuScreen.Name, drill.ActiveScene);
        // One second passes on purpose; the upper bound leaves room for the frames spent on
        // opening, fading and leaving.
        Assert.InRange(PersistentDataManager.LocalCopyOfData.ocarina, 1f, 3f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(40, false)]
    public void A_short_answer_is_centred_in_the_answer_view_and_a_long_one_starts_at_its_top(int answerRows, bool centred)
    {
        // The sheet's title comes first, so the question added next fills the small heading and
        // its rows form the answer.
        drill.Row(6, 1, DrillHarness.SheetTitle(6), title: true);
        // Each row opens its line 10 % of the width below the last: 40 rows are far taller than the view whatever the font.
        drill.Question(6, 1, DrillHarness.QuestionText(6, 1), [.. Enumerable.Range(1, answerRows).Select(i => $"Ligne {i} de la réponse.")], top: 10);
        drill.Open(mode: 2, sheet: 6);
        drill.Press(Key.Enter);

        var place = drill.AnswerPlace();
        if (centred)
        {
            Assert.Equal(place.ViewCentre, place.ContentCentre, 1f);
            // Y grows upwards, so a top below that of the view has the smaller value.
            Assert.True(place.ContentTop < place.ViewTop - 100, "a short answer starts well below the top");
        }
        else
        {
            Assert.Equal(place.ViewTop, place.ContentTop, 1f);

            // A long answer scrolls with the wheel and with a drag.
            var view = drill.Drill.refViewport!.Parent!.Rect.WorldCenter;
            drill.Host.Wheel(-3, view);
            drill.Host.RunFrames(2);
            float afterWheel = drill.AnswerPlace().ContentTop;
            // Scrolling towards the end pushes the content up, so its top rises above where it
            // started.
            Assert.True(afterWheel > place.ContentTop + 50, "the wheel did not scroll the answer");
            drill.Host.Drag(view, view + new Vector2(0, 200));
            drill.Host.RunFrames(30);
            Assert.True(drill.AnswerPlace().ContentTop > afterWheel + 100, "a drag did not scroll the answer");

            // And with the keys: Home back to the top, Page Down by most of the view, End to the bottom.
            float viewHeight = drill.Drill.refViewport!.Parent!.Rect.Height;
            drill.Host.Press(Key.Home);
            Assert.Equal(place.ViewTop, drill.AnswerPlace().ContentTop, 1f);
            drill.Host.Press(Key.PageDown);
            // Page Down moves by nine tenths of the view, which keeps a strip of the previous text
            // in sight.
            Assert.Equal(place.ViewTop + (0.9f * viewHeight), drill.AnswerPlace().ContentTop, 1f);
            drill.Host.Press(Key.End);
            var end = drill.AnswerPlace();
            // The top minus the height is the bottom of the content, and at the end it must meet
            // the bottom of the view.
            Assert.Equal(place.ViewTop - viewHeight, end.ContentTop - drill.Drill.refScrollContent!.Rect.Height, 1f);
        }
    }

    /// <summary>
    /// The cases are an answer with questions still to come, the last answer of a sheet, and the
    /// first answer of a random series, where the questions value is not used.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(5, 0, 1)]
    public void A_width_change_while_an_answer_shows_lays_it_out_again_and_keeps_the_next_question(int mode, int questions, int answersRead)
    {
        const int sheet = 1003;
        if (mode == 5)
        {
            // Two pairs of sheets follow the base 1003 by hundreds: 1003 or 1004 first, then 1103
            // or 1104.
            foreach (int cat in new[] { 1001, 1002, 1003, 1004, 1101, 1102, 1103, 1104 })
            {
                drill.Question(cat, 1, QuestionOf(cat), AnswerOf(cat));
            }

            OpenRandomSeries(1003);
        }
        else
        {
            drill.Sheet(sheet, questions);
            drill.Open(mode, sheet);
        }

        // One turn shows an answer and moves on to the next question. With answersRead at 2 it
        // runs once, and the press after the loop shows answer 2.
        for (int i = 1; i < answersRead; i++)
        {
            drill.Press(Key.Enter);
            drill.Press(Key.Enter);
        }

        drill.Press(Key.Enter);
        var shownAnswer = drill.AnswerTexts;
        string next = drill.SmallHeading;
        // At this point the table holds the rows of the question that is waiting, or none after
        // the last answer.
        var current = Decoded(MutualData.currentDataTable!);

        drill.Host.Game.SetScreenSize(new Vector2(960, 540));
        drill.Host.RunFrames(2);

        Assert.Equal(shownAnswer, drill.AnswerTexts);
        // The text takes 0.98 of 0.9 of the new width: 846.72 of 960.
        Assert.Equal(0.98f * 0.9f * 960, drill.AnswerTextWidth, 1f);
        // The waiting panel must move out to the new width; left at the old one, it would stand
        // inside the wider screen.
        Assert.Equal(new Vector2(960, 0), drill.QuestionPanelPosition);
        Assert.Equal(960, drill.Drill.CurrentScreenWidth);
        Assert.Equal(1, drill.AnswerAlpha);
        if (drill.Drill.finDeLaTable)
        {
            // At the end there is no next question: the last one shown stays current.
            Assert.Empty(current);
            // The table was empty before the change; laying the answer out again leaves the rows
            // of the last question in it.
            Assert.Contains(shownAnswer[0], Decoded(MutualData.currentDataTable!));
            Assert.Equal(Deroulant.TexteRetourMenu, drill.Button);
            return;
        }

        Assert.Equal(current, Decoded(MutualData.currentDataTable!));

        // The drill goes on with the question that was waiting.
        drill.Press(Key.Enter);
        Assert.Equal(next, drill.SmallHeading);
        drill.Press(Key.Enter);
        // The rows compared were noted before the width change, so a skipped or repeated question
        // would fail here.
        Assert.Contains(drill.AnswerTexts, t => current.Contains(t));
    }

    [Fact]
    public void A_database_that_stops_answering_mid_series_ends_it_with_a_message_and_the_way_back()
    {
        drill.Sheet(3, 3);
        drill.Open(mode: 2, sheet: 3);
        // The first question was read when the drill opened, so the damage is met only by the read
        // of the second.
        File.WriteAllBytes(Path.Combine(PlatformPaths.PersistentDataPath, SpecificData.baseCours), new byte[4096]);

        // Showing the answer reads the next question, which the damaged file cannot give.
        drill.Press(Key.Enter);
        drill.Host.RunFrames(1);

        var dialog = Assert.Single(AlertDialog.OpenDialogs(drill.Host.Game));
        Assert.Equal(Localisation.Get("deroulant_erreur_lecture"), dialog.Message);
        // The answer already in memory is still shown in full; the failed read takes away only
        // what would have followed.
        Assert.Equal([DrillHarness.AnswerText(3, 1)], drill.AnswerTexts);
        Assert.Equal(Deroulant.TexteRetourMenu, drill.Button);
    }

    [Fact]
    public void A_width_change_while_the_answer_fades_in_lays_it_out_at_the_new_width()
    {
        drill.Sheet(3, 2);
        drill.Open(mode: 2, sheet: 3);
        // Left in the middle of the fade on purpose, so that the size change meets an answer that
        // is not fully shown.
        drill.Host.Press(Key.Enter);
        Assert.True(drill.Drill.EnFondu);

        drill.Host.Game.SetScreenSize(new Vector2(960, 540));
        drill.Host.RunUntil(() => drill.Ready, "the answer to show");

        Assert.Equal([DrillHarness.AnswerText(3, 1)], drill.AnswerTexts);
        Assert.Equal(0.98f * 0.9f * 960, drill.AnswerTextWidth, 1f);
        // The second question is still the one waiting: laying out the answer again must not read
        // one further.
        Assert.Equal(H2d(3, 2), drill.SmallHeading);
    }

    [Fact]
    public void The_random_series_from_base_1003_takes_its_second_question_from_1103_or_1104()
    {
        foreach (int cat in new[] { 1001, 1002, 1003, 1004, 1101, 1102, 1103, 1104 })
        {
            drill.Question(cat, 1, QuestionOf(cat), AnswerOf(cat));
        }

        var seconds = new HashSet<int>();
        // Opens new series until both possible second questions have been seen, 64 times at most.
        for (int attempt = 0; attempt < 64 && seconds.Count < 2; attempt++)
        {
            OpenRandomSeries(1003);
            Assert.Equal(1003, MutualData.indexSelectedCours);
            // The first choice is the base or the number after it, here 1003 or 1004.
            int first = drill.Drill.arrayChoix[0];
            Assert.Contains(first, new[] { 1003, 1004 });

            // Every question shows in the small heading only, its whole sheet as the answer but its title.
            Assert.Equal(QuestionOf(first), drill.SmallHeading);
            Assert.Equal("", drill.BigHeading);
            drill.Press(Key.Enter);
            Assert.Equal([AnswerOf(first)], drill.AnswerTexts);

            // Available as soon as the first answer shows, because the next question is drawn and
            // read at that moment. It is 100 above the base, plus 0 or 1.
            int second = drill.Drill.arrayChoix[1];
            Assert.Contains(second, new[] { 1103, 1104 });
            Assert.Equal(QuestionOf(second), drill.SmallHeading);
            seconds.Add(second);

            // There is no 1203 or 1204: the second question is the last.
            drill.Press(Key.Enter);
            drill.Press(Key.Enter);
            Assert.Equal([AnswerOf(second)], drill.AnswerTexts);
            Assert.Equal(Deroulant.TexteRetourMenu, drill.Button);
            // Two questions were shown but three numbers drawn: the third, 1203 or 1204, finds no
            // rows, and that is what ends the series.
            Assert.Equal(3, drill.Drill.arrayChoix.Count);
            Assert.Contains(drill.Drill.arrayChoix[2], new[] { 1203, 1204 });
        }

        // Compared in sorted order, since the draw decides which of the two is seen first.
        Assert.Equal([1103, 1104], seconds.Order());
    }

    /// <summary>
    /// "no rows" has no branch in the switch: sheet 8 is simply left out of the database.
    /// </summary>
    [Theory]
    [InlineData("no rows")]
    [InlineData("other family")]
    [InlineData("no database")]
    public void A_first_question_without_rows_says_so_and_offers_only_the_way_back(string missing)
    {
        switch (missing)
        {
            case "other family":
                // The whole sheet exists, but for a family that is not the active one, so its rows
                // must be passed over.
                drill.Row(8, 1, DrillHarness.SheetTitle(8), title: true, family: "aipro");
                drill.Row(8, 1, DrillHarness.QuestionText(8, 1), title: true, family: "aipro");
                drill.Row(8, 1, DrillHarness.AnswerText(8, 1), family: "aipro");
                break;
            case "no database":
                File.Delete(Path.Combine(PlatformPaths.PersistentDataPath, SpecificData.baseCours));
                // Points the shipped files at a folder that does not exist, so that the deleted
                // database cannot be supplied again from there.
                PlatformPaths.SetStreamingAssetsPath(Path.Combine(PlatformPaths.PersistentDataPath, "nothing-shipped"));
                break;
        }

        drill.Open(mode: 2, sheet: 8);

        Assert.True(drill.Drill.SansQuestion);
        Assert.Equal(Localisation.Get("deroulant_aucune_question"), drill.SmallHeading);
        // Get could hand back the key itself for a missing text, and the check above would then
        // pass on the bare key.
        Assert.NotEqual("deroulant_aucune_question", drill.SmallHeading);
        Assert.Equal(Deroulant.TexteRetourMenu, drill.Button);

        // A width change finds nothing to lay out again.
        drill.Host.Game.SetScreenSize(new Vector2(960, 540));
        drill.Host.RunFrames(2);
        Assert.Equal(0, drill.AnswerAlpha);

        drill.Host.Press(Key.Enter);
        drill.Host.RunFrames(1);
        Assert.Equal(MenuScreen.Name, drill.ActiveScene);
    }

    [Fact]
    public void A_first_question_of_a_single_row_fills_the_big_heading_only_and_the_series_goes_on()
    {
        // A lone title row leaves nothing for the small heading and nothing for the answer, which
        // is why both are empty below.
        drill.Row(5, 1, "<style=\"h1\">Une question seule ?</style>", title: true);
        drill.Question(5, 2, DrillHarness.QuestionText(5, 2), DrillHarness.AnswerText(5, 2));
        drill.Open(mode: 2, sheet: 5);

        Assert.Equal("<style=\"h1d\">Une question seule ?</style>", drill.BigHeading);
        Assert.Equal("", drill.SmallHeading);
        drill.Press(Key.Enter);
        Assert.Empty(drill.AnswerTexts);
        // An empty answer does not end the series, because the question with ordre 2 is still to
        // come.
        Assert.Equal(Deroulant.TexteQuestionSuivante, drill.Button);
        drill.Press(Key.Enter);
        Assert.Equal(H2d(5, 2), drill.SmallHeading);
        drill.Press(Key.Enter);
        Assert.Equal([DrillHarness.AnswerText(5, 2)], drill.AnswerTexts);
        Assert.Equal(Deroulant.TexteRetourMenu, drill.Button);
    }

    private static string QuestionOf(int cat) => $"Question de la série {cat} ?";

    private static string AnswerOf(int cat) => $"Réponse de la série {cat}.";

    /// <summary>
    /// The lbl1 texts are stored encoded, so they are decoded before being compared with what the
    /// drill shows.
    /// </summary>
    private static List<string> Decoded(DataTable table) => [.. table.Rows.Select(r => QCM.Decode(r["lbl1"]))];

    /// <summary>Opens the random series until its base is <paramref name="base"/> (the base is drawn at random; 1 in 2^64 to miss).</summary>
    private void OpenRandomSeries(int @base)
    {
        for (int i = 0; i < 64; i++)
        {
            // Each call starts a new drill, which draws its base again; FicheAleatoire holds the
            // one drawn.
            drill.Open(mode: 5);
            if (drill.Drill.FicheAleatoire == @base)
            {
                return;
            }
        }

        // Fails here with the base in the message instead of letting the test go on with another
        // series.
        Assert.Fail("the series base " + @base + " was never drawn");
    }
}
