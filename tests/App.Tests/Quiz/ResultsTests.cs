/*
 * Plays whole quizzes through the harness and checks what follows the last answer: the end replay,
 * the verdict cells, the score and stamp, the review of single questions and the restart on missed
 * ones. A typical test opens rows, answers them by key, waits in RunUntilReplayEnds and only then
 * reads the results or taps a cell. The quiz state sits in static members such as MutualData,
 * which the harness resets when built and each opening fills again. The later tests measure
 * layout, comparing world rectangles after a change of screen size and sprite pixels under the
 * cell numbers.
 */
using App.Data;
using App.Quiz;
using Engine.Ui;

namespace App.Tests.Quiz;

public sealed class ResultsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row starts with
    /// its own harness and folder.
    /// </summary>
    private readonly QuizHarness quiz = new();

    public void Dispose() => quiz.Dispose();

    /// <summary>
    /// The pass mark is count − count / 6 in whole numbers: 20 allows 3 errors and passes at 17, 12
    /// allows 2, 30 allows 5, and 5 allows none. Rows on both sides of a mark pin the boundary.
    /// </summary>
    [Theory]
    [InlineData(20, 17, "recu", "good", "17 bonnes réponses sur 20 — reçu à partir de 17")]
    [InlineData(20, 16, "recale", "bad", "16 bonnes réponses sur 20 — reçu à partir de 17")]
    [InlineData(12, 10, "recu", "good", "10 bonnes réponses sur 12 — reçu à partir de 10")]
    [InlineData(12, 9, "recale", "bad", "9 bonnes réponses sur 12 — reçu à partir de 10")]
    [InlineData(5, 4, "recale", "bad", "4 bonnes réponses sur 5 — reçu à partir de 5")]
    [InlineData(5, 1, "recale", "bad", "1 bonne réponse sur 5 — reçu à partir de 5")]
    [InlineData(30, 24, "recale", "bad", "24 bonnes réponses sur 30 — reçu à partir de 25")]
    [InlineData(30, 25, "recu", "good", "25 bonnes réponses sur 30 — reçu à partir de 25")]
    public void The_stamp_passes_at_most_one_error_per_six_questions_and_the_score_says_so(int count, int right, string stamp, string face, string score)
    {
        quiz.OpenSimple(exam: true, count);
        for (int i = 0; i < count; i++)
        {
            // A is the right answer to each question of OpenSimple, so the first right questions
            // are won and the rest lost.
            quiz.Answer(i < right ? "A" : "B");
        }

        quiz.RunUntilReplayEnds();

        Assert.Contains(stamp, quiz.Host.Find("Tampon").GetComponent<Image>()!.Sprite!.Name, StringComparison.Ordinal);
        Assert.Contains(face, quiz.Host.Find("Smiley").GetComponent<Image>()!.Sprite!.Name, StringComparison.Ordinal);
        Assert.Equal(score, quiz.Host.Find("Score").GetComponent<TextLabel>()!.Text);
        Assert.True(quiz.Host.Find("Tampon").ActiveInHierarchy);
        // A finished exam records its number of errors, not its score: 17 right out of 20 stores a
        // single entry of 3.
        Assert.Equal([count - right], PersistentDataManager.LocalCopyOfData.stats1);
    }

    [Fact]
    public void During_an_exam_validated_cells_turn_grey_and_the_end_replay_gives_every_cell_its_verdict()
    {
        quiz.OpenSimple(exam: true, 4);
        quiz.Answer("A");
        quiz.Answer("B");
        quiz.Host.RunFor(1);
        // One right and one wrong answer look the same here, so the strip gives no verdict away
        // during an exam; blue marks the question now on screen.
        Assert.Equal([Resultats.Grey, Resultats.Grey, Resultats.Blue], Enumerable.Range(0, 3).Select(quiz.CellColor));

        quiz.Answer("A");
        quiz.Answer("C");
        Assert.True(quiz.Results.currentlyAnimatingEnd);
        // The strip must ignore touches while the replay runs, or a tap could open a cell in the
        // middle of it; touches come back once it ends.
        Assert.False(quiz.Host.Find("PanelResultats").GetComponent<TransparencyGroup>()!.ReceivesTouches);
        quiz.RunUntilReplayEnds();

        Assert.Equal([MutualData.green, MutualData.red, MutualData.green, MutualData.red], Enumerable.Range(0, 4).Select(quiz.CellColor));
        // The running index is back at −1 after the replay, yet question 1 is on screen for
        // review, so the index doesn't tell which question is shown.
        Assert.Equal(-1, MutualData.currentRowIndexQCM);
        Assert.Equal("1", quiz.Shown);
        Assert.True(quiz.Host.Find("PanelResultats").GetComponent<TransparencyGroup>()!.ReceivesTouches);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(1.3f, quiz.Results.CellNumber(i)!.Rect.Scale.X, 3));
    }

    [Fact]
    public void The_strip_follows_the_test_and_the_end_replay_brings_it_back_to_the_first_cell()
    {
        quiz.OpenSimple(exam: true, 14);
        var content = quiz.Host.Find("Content");
        float start = content.Rect.AnchoredPosition.X;
        for (int i = 0; i < 2; i++)
        {
            quiz.Answer("A");
        }

        quiz.Host.RunFor(1);
        // With two answers given the current cell still fits, so the strip must not have moved at
        // all.
        Assert.Equal(start, content.Rect.AnchoredPosition.X);
        for (int i = 2; i < 14; i++)
        {
            quiz.Answer("A");
            quiz.Host.RunFor(0.6f);
            // After answer i the current cell is i + 1; the cap at 13 covers the last answer,
            // which has no cell after it.
            float x = quiz.Results.Cell(Math.Min(i + 1, 13))!.Object.Rect.WorldPivot.X;
            Assert.InRange(x, 0, quiz.Host.Game.ScreenWidth);
        }

        quiz.RunUntilReplayEnds();
        // The strip moves to lower X as it advances, so ending between −1 and the start means it
        // came back.
        Assert.InRange(content.Rect.AnchoredPosition.X, -1, start);
    }

    [Fact]
    public void Tapping_cell_7_shows_the_correction_of_row_6()
    {
        // IDs are ten times the question's place, so row index 6, place 7 and ID 70 can't be
        // mistaken for one another in the checks below.
        quiz.Open(exam: true, [.. Enumerable.Range(1, 9).Select(i => QuizHarness.Row(i * 10, "B", explic: "Explication " + i))]);
        for (int i = 0; i < 9; i++)
        {
            // B is right throughout, so only row 6 is answered correctly.
            quiz.Answer(i == 6 ? "B" : "A");
        }

        quiz.RunUntilReplayEnds();

        // The seventh cell lies past the window's right edge: the user drags the strip first.
        var strip = quiz.Host.Find("PanelResultats").Rect.WorldCenter;
        quiz.Host.Drag(strip, strip - new System.Numerics.Vector2(150, 0));
        // Leaves the strip time to settle after the drag; the tap below needs the cell to be at
        // rest inside the screen.
        quiz.Host.RunFrames(60);
        Assert.InRange(quiz.Results.Cell(6)!.Object.Rect.WorldCenter.X, 0, quiz.Host.Game.ScreenWidth);
        quiz.Host.Tap(quiz.Results.Cell(6)!.Object);

        // indexResultat counts from 1, while Cell counts from 0.
        Assert.Equal(7, MutualData.indexResultat);
        Assert.Equal("70", quiz.Shown);
        Assert.Equal("Explication 7", quiz.Host.Find("PanelExplications").GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(MutualData.green, quiz.Slot('B').GetComponent<Image>()!.Color);
    }

    [Fact]
    public void After_the_replay_the_strip_scrolls_by_drag_and_the_back_key_leaves_for_the_menu()
    {
        quiz.OpenSimple(exam: true, 12);
        for (int i = 0; i < 12; i++)
        {
            quiz.Answer("A");
        }

        quiz.RunUntilReplayEnds();
        var content = quiz.Host.Find("Content");
        float before = content.Rect.AnchoredPosition.X;
        var strip = quiz.Host.Find("PanelResultats").Rect.WorldCenter;
        quiz.Host.Drag(strip, strip - new System.Numerics.Vector2(200, 0));
        // Asks for more than 50 units of a 200-unit drag, which proves the strip moved without
        // fixing how closely it follows.
        Assert.True(content.Rect.AnchoredPosition.X < before - 50, "the strip did not follow the drag");

        // Once the results are shown, Escape leaves directly; during a test it opens the quit
        // dialog instead.
        quiz.Host.Press(Engine.Input.Key.Escape);
        quiz.Host.RunFrames(2);
        Assert.Equal(App.Screens.MenuScreen.Name, quiz.Host.Game.ActiveScene!.Name);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void The_score_and_the_stamp_leave_the_question_and_its_picture_their_place(int width, int height)
    {
        // The size is set before the scene opens, so this covers the first layout and not a later
        // change of size.
        quiz.Host.Game.SetScreenSize(new System.Numerics.Vector2(width, height));
        quiz.Open(exam: true, QuizHarness.Row(1, "A", img: "r489_abaque.png"), QuizHarness.Row(2, "A"));
        quiz.Answer("B");
        quiz.Answer("B");
        quiz.RunUntilReplayEnds();
        // Returns to question 1, the only one with a picture, so that the picture panel is active
        // when it is measured.
        quiz.Host.Tap(quiz.Results.Cell(0)!.Object);
        quiz.Host.RunFrames(3);

        var band = new[] { "Tampon", "Score", "Smiley" }.Select(n => quiz.Host.Find(n).Rect.WorldBounds()).ToList();
        var question = quiz.Host.Find("PanelReponses1Q").GetChild(0).Rect.WorldBounds();
        var picture = quiz.Host.Find("PanelImageQuestion");
        Assert.True(picture.ActiveSelf);
        Assert.All(band, b => Assert.False(Overlap(b, question), $"{b} overlaps the question {question}"));
        Assert.All(band, b => Assert.False(Overlap(b, picture.Rect.WorldBounds()), $"{b} overlaps the picture {picture.Rect.WorldBounds()}"));
        Assert.All(band, b => Assert.True(b.Min.X >= 0 && b.Max.X <= width, $"{b} runs off a screen {width} wide"));
    }

    /// <summary>
    /// Strict comparisons let rectangles share an edge: 0..10 and 10..20 don't overlap. Both axes
    /// must overlap for the result to be true.
    /// </summary>
    private static bool Overlap((System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) a, (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData("ABACA", false, "2 4")]
    [InlineData("AAAAA", false, "")]
    [InlineData("AB", true, "2")]
    public void Refaire_mes_erreurs_starts_a_training_test_of_exactly_the_questions_missed(string answers, bool quit, string missed)
    {
        quiz.OpenSimple(exam: true, 5);
        foreach (char answer in answers)
        {
            quiz.Answer(answer.ToString());
        }

        // Left early, the question on screen was never answered: it is not a mistake.
        if (quit)
        {
            // Ticks answer A on question 3 without Enter, then leaves through button 1 of the
            // dialog, which ends the test.
            quiz.Host.Press(Engine.Input.Key.D1);
            quiz.Host.Press(Engine.Input.Key.Escape);
            Assert.Single(AlertDialog.OpenDialogs(quiz.Host.Game)).Press(1);
        }

        Assert.False(quiz.Host.Find("ActionsFin").ActiveInHierarchy);
        quiz.RunUntilReplayEnds();
        Assert.True(quiz.Host.Find("BtnMenu").ActiveInHierarchy);
        var redo = quiz.Host.Find("BtnRefaireErreurs");
        // The redo button is offered only when something was missed; the flawless case goes back
        // to the menu and stops there.
        Assert.Equal(missed.Length > 0, redo.ActiveInHierarchy);
        if (missed.Length == 0)
        {
            quiz.Host.Tap(quiz.Host.Find("BtnMenu"));
            quiz.Host.RunFrames(2);
            Assert.Equal(App.Screens.MenuScreen.Name, quiz.Host.Game.ActiveScene!.Name);
            return;
        }

        quiz.Host.Tap(redo);
        quiz.Host.RunFrames(3);

        Assert.Equal(App.Screens.QuizScreen.TrainingName, quiz.Host.Game.ActiveScene!.Name);
        Assert.False(MutualData.QCMTimer);
        Assert.False(MutualData.onResultat);
        // The table now holds just the missed rows in their former order: answers ABACA miss
        // questions 2 and 4.
        Assert.Equal(missed, string.Join(' ', QuizHarness.Table.Rows.Select(r => r["ID"])));
        // The verdicts of the exam must be gone, or the new test would start with questions
        // already judged.
        Assert.All(QuizHarness.Table.Rows, r => Assert.Null(r["ReponseCorrecte"]));
        Assert.Equal(missed.Split(' ')[0], quiz.Shown);
        Assert.False(quiz.Host.Find("ActionsFin").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true, "A", "")]
    [InlineData(true, "AC", "A")]
    [InlineData(false, "A", "")]
    [InlineData(false, "ACD", "C")]
    public void A_test_left_on_a_question_never_validated_scores_it_neither_way_and_leaves_its_cell_unjudged(bool exam, string rights, string ticked)
    {
        // Row 2 is the one left open: with several right answers, the ticks given stop short of a
        // validated answer in both modes.
        quiz.Open(exam, QuizHarness.Row(1, "A"), QuizHarness.Row(2, rights), QuizHarness.Row(3, "A"));
        if (exam)
        {
            quiz.Answer("B");
            foreach (char letter in ticked)
            {
                quiz.Host.Press(Engine.Input.Key.A + (letter - 'A'));
            }
        }
        else
        {
            // In training a tap on a single-answer question settles it without Valider, so this
            // wrong tap moves on to question 2.
            quiz.Tap('B');
            foreach (char letter in ticked)
            {
                quiz.Tap(letter);
            }
        }

        Assert.Equal("2", quiz.Shown);
        quiz.Host.Press(Engine.Input.Key.Escape);
        Assert.Single(AlertDialog.OpenDialogs(quiz.Host.Game)).Press(1);
        quiz.RunUntilReplayEnds();

        // Shown, it was asked; never validated, it is neither right nor a mistake to redo.
        Assert.Equal("0 bonne réponse sur 2 posées — test arrêté avant la fin", quiz.Host.Find("Score").GetComponent<TextLabel>()!.Text);
        Assert.Equal(0, MutualData.compteurReponsesCorrectes);
        // Three states are kept apart: false is judged wrong, while null covers both the question
        // left open and the one never reached.
        Assert.Equal([false, null, null], QuizHarness.Table.Rows.Select(r => r["ReponseCorrecte"]));
        Assert.Equal([1], Resultats.MissedIds());
        Assert.Equal([MutualData.red, Resultats.Grey, Resultats.Grey], Enumerable.Range(0, 3).Select(quiz.CellColor));
        // Stopping early writes no statistics, not even for question 1, which was answered and
        // judged.
        Assert.All(Enumerable.Range(1, 3), id => Assert.Equal((0, 0), QuizHarness.Stats(id)));
        Assert.Empty(PersistentDataManager.LocalCopyOfData.stats1);
        Assert.Empty(PersistentDataManager.LocalCopyOfData.stats2);
    }

    [Fact]
    public void A_new_screen_size_lays_the_cells_out_again()
    {
        quiz.OpenSimple(exam: true, 3);
        quiz.Host.Game.SetScreenSize(new System.Numerics.Vector2(960, 540));
        quiz.Host.RunFrames(2);

        var cell = quiz.Results.Cell(2)!.Object.Rect;
        // Cells are spaced by 0.095 of the screen's 540 height, so cell 2 sits at 2 × 51.3 =
        // 102.6; each is 0.085 × 540 = 45.9 wide.
        Assert.Equal(0.095f * 540 * 2, cell.AnchoredPosition.X, 2);
        Assert.Equal(0.085f * 540, cell.SizeDelta.X, 2);
    }

    [Fact]
    public void After_every_turn_of_the_window_the_strip_shows_the_reviewed_cell_and_the_answers_stand_whole_above_the_explanation()
    {
        // A three-answer question with a one-line last answer, then a two-line question, then enough to fill the strip.
        var shipped = App.Tests.Content.ContentFiles.QuestionFiles.SelectMany(App.Tests.Content.ContentFiles.Rows).ToList();
        // Picks the two shipped questions by ID in this order, then adds 22 made-up rows, 24 in
        // all, so the strip is longer than the screen.
        var rows = new[] { "10083", "18031" }.Select(id => shipped.First(r => r[0] == id))
            .Concat(Enumerable.Range(1, 22).Select(i => QuizHarness.Row(i, "A"))).ToArray();
        var landscape = new System.Numerics.Vector2(960, 540);
        var portrait = new System.Numerics.Vector2(540, 960);
        quiz.Host.Game.SetScreenSize(landscape);
        quiz.Open(exam: true, rows);
        foreach (var _ in rows)
        {
            quiz.Answer("A");
        }

        quiz.RunUntilReplayEnds();
        var strip = quiz.Host.Find("PanelResultats");
        // Scrolls the strip away from where the replay left it, so the first turn has to bring the
        // reviewed cell back.
        quiz.Host.Wheel(-5, strip.Rect.WorldCenter);
        quiz.Host.RunFrames(20);

        // Problems are gathered rather than asserted one by one, so a single run reports each size
        // and question that fails.
        var problems = new List<string>();
        void TurnAndLook(int shownRow)
        {
            // Turns back and forth several times, since an offset that builds up may only show
            // after repeated changes.
            foreach (var size in new[] { portrait, landscape, portrait, landscape, portrait })
            {
                quiz.Host.Game.SetScreenSize(size);
                quiz.Host.RunFrames(30);
                var cell = quiz.Results.Cell(shownRow)!.Object.Rect.WorldBounds();
                var view = strip.Rect.WorldBounds();
                // The whole cell must lie inside the strip, with half a unit allowed for rounding.
                if (cell.Min.X < view.Min.X - 0.5f || cell.Max.X > view.Max.X + 0.5f)
                {
                    problems.Add($"{size}, question {shownRow + 1} shown: its cell at {cell.Min.X}..{cell.Max.X}, the strip {view.Min.X}..{view.Max.X}");
                }

                float explanationTop = quiz.Host.Find("PanelExplications").Rect.WorldBounds().Max.Y;
                // Single also checks that exactly one of the two answer panels is active; none or
                // both would throw.
                var panel = new[] { "PanelReponses1Q", "PanelReponses2Q" }.Select(quiz.Host.Find).Single(p => p.ActiveSelf);
                // Inactive rows are skipped, so an answer the question doesn't have isn't
                // measured.
                foreach (var row in panel.Children.Where(c => c.Name.StartsWith("Reponse", StringComparison.Ordinal) && c.ActiveSelf))
                {
                    var text = row.GetChild(1).GetComponent<TextLabel>()!;
                    // Y grows upwards, so a row's lowest point must stay above the top of the
                    // explanation. The text must also fit its own box, or it would be cut even in
                    // a well-placed row.
                    if (row.Rect.WorldBounds().Min.Y < explanationTop + 0.5f || text.Layout.Height > text.Object.Rect.Height + 0.5f)
                    {
                        problems.Add($"{size}, {quiz.Shown} {row.Name}: not whole above the explanation");
                    }
                }
            }
        }

        TurnAndLook(0);
        quiz.Host.Tap(quiz.Results.Cell(1)!.Object);
        TurnAndLook(1);
        var last = quiz.Results.Cell(rows.Length - 1)!.Object;
        // A drag far longer than either screen is wide brings the end of the strip into view, so
        // the last cell can be tapped.
        quiz.Host.Drag(strip.Rect.WorldCenter, strip.Rect.WorldCenter - new System.Numerics.Vector2(2000, 0));
        quiz.Host.RunFrames(60);
        quiz.Host.Tap(last);
        // Confirms that the tap reached the last cell before the layout is judged for it.
        Assert.Equal(rows.Length, MutualData.indexResultat);
        TurnAndLook(rows.Length - 1);

        Assert.Empty(problems);
    }

    [Fact]
    public void In_colour_blind_mode_the_verdict_cells_carry_their_symbols_clear_of_their_numbers()
    {
        Engine.Storage.PreferenceStore.Default.SetInt("colorBlindMode", 1);
        quiz.OpenSimple(exam: true, 18);
        for (int i = 0; i < 18; i++)
        {
            // Every third answer is wrong, starting with the second; 18 cells give both one-digit
            // and two-digit numbers to check under either symbol.
            quiz.Answer(i % 3 == 1 ? "B" : "A");
        }

        quiz.RunUntilReplayEnds();

        var symbols = Enumerable.Range(0, 18).Select(i => Path.GetFileNameWithoutExtension(quiz.Results.Cell(i)!.Sprite!.Name)).ToList();
        Assert.Equal(Enumerable.Range(0, 18).Select(i => i % 3 == 1 ? "croix" : "cercle"), symbols);

        // Under every stroke of the number the symbol's picture is the plain tile, which takes the
        // verdict's colour; the symbol itself lies elsewhere on it. The heart of a second chance
        // is checked on the same cells.
        var heart = Engine.Platform.Resources.LoadSprite("images/coeur")!;
        var problems = new List<string>();
        for (int i = 0; i < 18; i++)
        {
            var cell = quiz.Results.Cell(i)!;
            foreach (var sprite in new[] { cell.Sprite!, heart })
            {
                var ink = NumberInk(cell, sprite).ToList();
                // Without any ink the check below would pass with nothing tested.
                Assert.NotEmpty(ink);
                if (ink.Any(p => !PlainTile(sprite.GetPixel(p.X, p.Y))))
                {
                    problems.Add($"cell {i + 1}: the {Path.GetFileNameWithoutExtension(sprite.Name)} runs under its number {ink.Min(p => p.Y)}..{ink.Max(p => p.Y)} x {ink.Min(p => p.X)}..{ink.Max(p => p.X)}");
                }

                // The opposite check: a sprite that was plain all over would never run under a
                // number, but would carry no symbol either.
                bool hasSymbol = Enumerable.Range(0, sprite.Height).Any(y => Enumerable.Range(0, sprite.Width).Any(x => !PlainTile(sprite.GetPixel(x, y))));
                Assert.True(hasSymbol, $"{sprite.Name} shows no symbol");
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>
    /// Opaque and almost pure white; in 8-bit terms a channel of 253 passes and 252 doesn't.
    /// </summary>
    private static bool PlainTile(Color c) => c.A > 0.99f && c.R > 0.99f && c.G > 0.99f && c.B > 0.99f;

    /// <summary>The pixels of <paramref name="sprite"/>, stretched over the cell, that lie under the inked boxes of the cell's number glyphs.</summary>
    private static IEnumerable<(int X, int Y)> NumberInk(Image cell, Sprite sprite)
    {
        var number = cell.Object.Children[0];
        var label = number.GetComponent<TextLabel>()!;
        var (cellMin, cellMax) = cell.Object.Rect.WorldBounds();
        var rect = number.Rect;
        foreach (var glyph in label.Layout.Glyphs)
        {
            var metrics = glyph.Font.Glyph(glyph.Codepoint);
            // Glyph metrics are in the font's base size, so offsets and sizes are scaled to the
            // size drawn.
            float scale = glyph.Font.DrawSize(glyph.Size) / glyph.Font.BaseSize;
            float left = glyph.X + (metrics.OffsetX * scale), top = glyph.Top + (metrics.OffsetY * scale);
            // Layout runs down from the top of the label while local Y grows upwards, hence
            // LocalMax.Y − top. The world matrix brings in the number's own scale, 1.3 after the
            // replay.
            var a = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(rect.LocalMin.X + left, rect.LocalMax.Y - top), rect.WorldMatrix);
            var b = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(rect.LocalMin.X + left + (metrics.Width * scale), rect.LocalMax.Y - top - (metrics.Height * scale)), rect.WorldMatrix);
            // Turns a world X into a share of the cell's width, then into a pixel column: 20 units
            // into a 50-unit cell is column 40 of a 100-pixel sprite.
            int x0 = (int)((Math.Min(a.X, b.X) - cellMin.X) / (cellMax.X - cellMin.X) * sprite.Width);
            int x1 = (int)((Math.Max(a.X, b.X) - cellMin.X) / (cellMax.X - cellMin.X) * sprite.Width);
            // Rows are counted from the cell's top edge, so the higher world Y gives the smaller
            // row.
            int y0 = (int)((cellMax.Y - Math.Max(a.Y, b.Y)) / (cellMax.Y - cellMin.Y) * sprite.Height);
            int y1 = (int)((cellMax.Y - Math.Min(a.Y, b.Y)) / (cellMax.Y - cellMin.Y) * sprite.Height);
            // Clamps to the sprite: ink outside the cell has no pixel under it, and a box ending
            // on the far edge would give an index one past the last.
            for (int y = Math.Max(0, y0); y <= Math.Min(sprite.Height - 1, y1); y++)
            {
                for (int x = Math.Max(0, x0); x <= Math.Min(sprite.Width - 1, x1); x++)
                {
                    yield return (x, y);
                }
            }
        }
    }
}
