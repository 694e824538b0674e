/*
 * Lays out every shipped question in the quiz scene, in a portrait and a landscape window, and
 * measures the objects on screen. One theory answers its way through an exam; the other leaves at
 * once and pages through the corrections. Both collect sentences from Problems and assert an empty
 * list only at the end, so one run names every failing question instead of stopping at the first.
 * Rectangles are compared in world coordinates with Y growing upwards, and most comparisons
 * forgive half a pixel so that rounding does not fail a layout.
 */
using System.Numerics;
using App.Data;
using App.Tests.Content;
using Engine.Scenes;
using Engine.Ui;

namespace App.Tests.Quiz;

/// <summary>The question area with the shipped questions: every answer whole, readable, on its card, clear of the check mark.</summary>
public sealed class AnswerLayoutTests : IDisposable
{
    /// <summary>
    /// Pixel limits. The two font limits are compared less 0.01, so a label resolved to exactly the
    /// minimum passes despite float rounding; the picture height has no such margin.
    /// </summary>
    private const float SmallestAnswer = 16;
    private const float SmallestQuestion = 14;
    private const float SmallestPicture = 60;

    private readonly QuizHarness quiz = new();

    public void Dispose() => quiz.Dispose();

    /// <summary>
    /// Built anew at each access, so the tests keep the list in a local and use that one for both
    /// the scene and the loop.
    /// </summary>
    private static List<string[]> Shipped => [.. ContentFiles.QuestionFiles.SelectMany(ContentFiles.Rows)];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void Every_shipped_question_shows_its_answers_whole_at_a_readable_size(int width, int height)
    {
        quiz.Host.Game.SetScreenSize(new Vector2(width, height));
        var rows = Shipped;
        quiz.Open(exam: true, [.. rows]);
        var problems = new List<string>();
        for (int i = 0; i < rows.Count; i++)
        {
            // The frame runs before measuring, so that the layout has followed the question just
            // shown. "A" is then given whatever the right answer is: it only serves to reach the
            // next question.
            quiz.Host.RunFrames(1);
            problems.AddRange(Problems(quiz.Shown));
            quiz.Answer("A");
        }

        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(540, 960, "QCMCode")]
    [InlineData(960, 540, "QCMCode")]
    [InlineData(540, 960, "QCMEntrainementCode")]
    [InlineData(960, 540, "QCMEntrainementCode")]
    public void In_a_correction_the_check_mark_stays_clear_of_every_answer_and_the_band_of_the_score(int width, int height, string scene)
    {
        quiz.Host.Game.SetScreenSize(new Vector2(width, height));
        var rows = Shipped;
        quiz.OpenScene(scene, scene == App.Screens.QuizScreen.ExamName, [.. rows]);

        // Left at once: every question is then reviewed with its right answers in bold, marked.
        quiz.Host.Press(Engine.Input.Key.Escape);
        // The second button of the dialog is the one that confirms leaving; the replay awaited
        // next depends on it.
        Assert.Single(AlertDialog.OpenDialogs(quiz.Host.Game)).Press(1);
        quiz.RunUntilReplayEnds();
        var problems = new List<string>();
        for (int i = 0; i < rows.Count; i++)
        {
            // Result pages are numbered from 1, rows from 0.
            quiz.Results.LoadResultPageWithFade(i + 1);
            quiz.Host.RunFrames(1);
            // The pattern also drops rows that have no check object at all, since Find then gives
            // null.
            var shownChecks = Rows().Where(r => r.Find("Lettre/Check") is { ActiveSelf: true }).ToList();
            if (shownChecks.Count == 0)
            {
                problems.Add($"{quiz.Shown}: no check mark on its right answers");
            }

            foreach (var row in shownChecks)
            {
                // The mark is tested against the width of the text, not of its label, so it may
                // lie in the empty right part of the label. Both faults share one message.
                if (!row.GetChild(1).GetComponent<TextLabel>()!.Bold || Overlap(Bounds(row.Find("Lettre/Check")!), TextBounds(row.GetChild(1))))
                {
                    problems.Add($"{quiz.Shown} {row.Name}: the check mark covers the text, or the right answer is not in bold");
                }
            }

            problems.AddRange(Problems(quiz.Shown));
            // Lower edge of the results band, which is the ceiling of the question area as Y grows
            // upwards. With the band starting at 900, a row reaching 900.4 passes and one reaching
            // 901 is reported.
            var top = Bounds(quiz.Host.Find("ActionsFin")).Min.Y;
            if (Rows().Append(Panel().GetChild(0)).Append(quiz.Host.Find("PanelImageQuestion")).Any(o => o.ActiveSelf && Bounds(o).Max.Y > top + 0.5f))
            {
                problems.Add($"{quiz.Shown}: the question area runs into the results band");
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>What a user would see wrong in the question shown: small or cut answers, rows over each other or over the question, highlights off their cards.</summary>
    private List<string> Problems(string id)
    {
        var problems = new List<string>();
        var rows = Rows().ToList();
        var question = Panel().GetChild(0);
        var questionLabel = question.GetComponent<TextLabel>()!;
        // Both halves are needed: text may be large enough and still overflow its rectangle, or
        // fit only because it was shrunk too far.
        if (questionLabel.ResolvedFontSize < SmallestQuestion - 0.01f || questionLabel.Layout.Height > question.Rect.Height + 0.5f)
        {
            problems.Add($"{id}: the question does not fit at {SmallestQuestion} px or more");
        }

        foreach (var row in rows)
        {
            var text = row.GetChild(1).GetComponent<TextLabel>()!;
            if (text.ResolvedFontSize < SmallestAnswer - 0.01f)
            {
                problems.Add($"{id} {row.Name}: answer drawn at {text.ResolvedFontSize} px");
            }

            // BrokeWords catches an answer that fits in height only because a word was split
            // across lines.
            if (text.Layout.Height > text.Object.Rect.Height + 0.5f || text.Layout.BrokeWords)
            {
                problems.Add($"{id} {row.Name}: answer cut ({text.Layout.Height} px of text in {text.Object.Rect.Height})");
            }

            var card = Bounds(row.GetChild(0));
            var box = Bounds(text.Object);
            // Highlight offsets run from the label's left edge and downwards from its top, hence
            // the subtraction. With the label's top at 500, a highlight from 10 to 30 spans 470 to
            // 490 in world Y. One message per row is enough, so the loop stops at the first that
            // runs off.
            foreach (var h in text.Layout.Highlights)
            {
                float top = box.Max.Y;
                if (box.Min.X + h.Left < card.Min.X || box.Min.X + h.Right > card.Max.X + 0.5f || top - h.Bottom < card.Min.Y - 0.5f || top - h.Top > card.Max.Y + 0.5f)
                {
                    problems.Add($"{id} {row.Name}: its highlight runs off its card");
                    break;
                }
            }

            if (Overlap(Bounds(row), Bounds(question)))
            {
                problems.Add($"{id} {row.Name}: over the question");
            }

            // The last character of the row's name picks its letter slot. Only the lower and upper
            // edges are compared, as the slot stands beside the row.
            var slot = quiz.Slot(row.Name[^1]);
            if (Math.Abs(Bounds(slot).Min.Y - Bounds(row).Min.Y) > 0.5f || Math.Abs(Bounds(slot).Max.Y - Bounds(row).Max.Y) > 0.5f)
            {
                problems.Add($"{id} {row.Name}: its letter slot is not beside it");
            }
        }

        // Starting b after a compares each pair once and no row with itself: four rows give six
        // pairs.
        for (int a = 0; a < rows.Count; a++)
        {
            for (int b = a + 1; b < rows.Count; b++)
            {
                if (Overlap(Bounds(rows[a]), Bounds(rows[b])))
                {
                    problems.Add($"{id}: {rows[a].Name} over {rows[b].Name}");
                }
            }
        }

        var picture = quiz.Host.Find("PanelImageQuestion");
        var chrono = quiz.Host.Find("Chrono");
        // The ring is checked only when no picture is shown. Its seconds label is tested
        // separately, because a child's rectangle can reach outside its parent's.
        if (!picture.ActiveSelf && chrono.ActiveInHierarchy && (Overlap(Bounds(chrono), Bounds(question)) || Overlap(Bounds(chrono.Find("Ring/Secondes")!), Bounds(question))))
        {
            problems.Add($"{id}: the countdown ring over the question");
        }

        if (picture.ActiveSelf && Overlap(Bounds(picture), Bounds(question)))
        {
            problems.Add($"{id}: the picture over the question");
        }

        var explanation = quiz.Host.Find("PanelExplications");
        if (explanation.ActiveSelf)
        {
            var text = explanation.GetComponentInChildren<TextLabel>()!;
            if (text.ResolvedFontSize < SmallestQuestion - 0.01f || text.Layout.Height > text.Object.Rect.Height + 0.5f)
            {
                problems.Add($"{id}: the explanation does not fit at {SmallestQuestion} px or more");
            }

            if (rows.Any(r => Overlap(Bounds(r), Bounds(explanation))))
            {
                problems.Add($"{id}: the explanation over the answers");
            }
        }

        // Small in a low window, but still a picture one can see and tap to enlarge.
        if (picture.ActiveSelf && picture.Rect.Height < SmallestPicture)
        {
            problems.Add($"{id}: the picture is {picture.Rect.Height} px tall");
        }

        return problems;
    }

    /// <summary>
    /// Single throws unless exactly one of the two panels is active, so a scene showing both or
    /// neither fails here before anything is measured.
    /// </summary>
    private SceneObject Panel() => new[] { "PanelReponses1Q", "PanelReponses2Q" }.Select(quiz.Host.Find).Single(p => p.ActiveSelf);

    /// <summary>
    /// Evaluated on each enumeration, so it follows the question on screen; Problems copies it to a
    /// list to measure one fixed set.
    /// </summary>
    private IEnumerable<SceneObject> Rows() => Panel().Children.Where(c => c.Name.StartsWith("Reponse", StringComparison.Ordinal) && c.ActiveSelf);

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o) => o.Rect.WorldBounds();

    /// <summary>Where the text's glyphs lie: its label's rectangle cut to the width of its widest line.</summary>
    private static (Vector2 Min, Vector2 Max) TextBounds(SceneObject label)
    {
        // Counts the text from the label's left edge, so it holds for left-aligned text only. The
        // height stays that of the whole label.
        var box = Bounds(label);
        return (box.Min, new Vector2(box.Min.X + label.GetComponent<TextLabel>()!.Layout.Width, box.Max.Y));
    }

    /// <summary>
    /// Rectangles must share more than half a pixel on both axes. Against one ending at 100, a
    /// neighbour starting at 99.6 is clear (99.6 is not below 99.5), one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;
}
