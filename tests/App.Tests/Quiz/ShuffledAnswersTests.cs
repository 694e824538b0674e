using App.Data;
using App.Quiz;
using Engine.Input;
using Engine.Storage;
using Engine.Ui;

namespace App.Tests.Quiz;

/// <summary>
/// Answers shown in a new order: the keys and taps act on the shown positions, while the row,
/// the verdict and the statistics speak of the stored answers.
/// </summary>
public sealed class ShuffledAnswersTests : IDisposable
{
    private readonly QuizHarness quiz = new();

    public void Dispose() => quiz.Dispose();

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void The_keys_of_the_shown_positions_answer_and_the_row_records_the_stored_answers(int layout, bool exam)
    {
        PreferenceStore.Default.SetInt(AnswerOrder.PreferenceKey, 1);
        quiz.OpenLayout(layout, exam, QuizHarness.Row(1, "AC"), QuizHarness.Row(2, "B", answers: 3));

        // Question 1: the stored right answers A and C, wherever they are shown.
        string first = ShownOrder(4);
        Assert.Equal("ABCD", string.Concat(first.Order()));
        AnswerByKeys(exam, PositionOf(first, 'A'), PositionOf(first, 'C'));

        var row = QuizHarness.Table[0];
        Assert.Equal(true, row["ReponseCorrecte"]);
        Assert.Equal([true, false, true, false], "ABCD".Select(l => row["Rep" + l + "Utilisateur"]));
        Assert.Equal("2", quiz.Shown);

        // Question 2, three answers: D stays hidden; the stored wrong answer C is ticked.
        string second = ShownOrder(3);
        Assert.Equal("ABC", string.Concat(second.Order()));
        Assert.False(quiz.Slot('D').ActiveSelf);
        AnswerByKeys(exam, PositionOf(second, 'C'));

        row = QuizHarness.Table[1];
        Assert.Equal(false, row["ReponseCorrecte"]);
        Assert.Equal([false, false, true, false], "ABCD".Select(l => row["Rep" + l + "Utilisateur"]));

        if (!exam)
        {
            // The wrong last question comes back at once, its answers in another order; now answered right.
            Assert.True(quiz.Quiz.isShowingSecondeChance);
            string again = ShownOrder(3);
            Assert.NotEqual(second, again);
            AnswerByKeys(exam, PositionOf(again, 'B'));
            Assert.Equal(true, row["ReponseCorrecte"]);
            Assert.Equal([false, true, false, false], "ABCD".Select(l => row["Rep" + l + "Utilisateur"]));
        }

        quiz.RunUntilReplayEnds();
        Assert.Equal((1, 1), QuizHarness.Stats(1));
        Assert.Equal((1, exam ? 0 : 1), QuizHarness.Stats(2));
        Assert.Equal(exam ? 1 : 2, MutualData.compteurReponsesCorrectes);
    }

    [Fact]
    public void The_correction_and_the_narration_follow_the_order_the_question_was_answered_in()
    {
        PreferenceStore.Default.SetInt(AnswerOrder.PreferenceKey, 1);
        quiz.Open(exam: true, QuizHarness.Row(1, "AC"), QuizHarness.Row(2, "A"));
        string asked = ShownOrder(4);

        // Read aloud: "réponse A." and the rest name the shown positions, so the texts go in shown order.
        Assert.Equal(asked.Select(l => (string?)("Réponse " + l + "1")), new[] { 1, 2, 4, 5 }.Select(i => quiz.Quiz.qEtR[i]));

        // Only the stored A ticked: wrong.
        quiz.Host.Tap(quiz.Slot(Letter(PositionOf(asked, 'A'))));
        quiz.Validate();
        quiz.Answer(Letter(PositionOf(ShownOrder(4), 'A')).ToString());
        quiz.RunUntilReplayEnds();

        // The replay ends on question 1's correction: the same order, the stored right answers marked where they were shown.
        Assert.Equal("1", quiz.Shown);
        Assert.Equal(asked, ShownOrder(4));
        var panel = quiz.Host.Find("PanelReponses1Q");
        for (int position = 0; position < 4; position++)
        {
            char stored = asked[position];
            char shown = Letter(position);
            Assert.True(panel.Find("Reponse" + shown + "/Lettre/Check")!.ActiveSelf == (stored is 'A' or 'C'), $"check mark at {shown} (stored {stored})");
            Assert.True(quiz.Ticked(shown) == (stored == 'A'), $"tick at {shown} (stored {stored})");
        }

        Assert.Equal(MutualData.green, quiz.Slot(Letter(PositionOf(asked, 'A'))).GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_setting_decides_whether_answers_leave_their_stored_places(int? preference, bool shuffled)
    {
        if (preference is { } value)
        {
            PreferenceStore.Default.SetInt(AnswerOrder.PreferenceKey, value);
        }

        quiz.OpenSimple(exam: true, 8);
        var orders = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            orders.Add(ShownOrder(4));
            Assert.Equal(shuffled, QuizHarness.Table[i].ContainsKey(AnswerOrder.Column));
            quiz.Answer(Letter(PositionOf(orders[^1], 'A')).ToString());
        }

        Assert.All(orders, o => Assert.Equal("ABCD", string.Concat(o.Order())));

        // Eight questions of four answers all left in place by chance: one chance in 24^8.
        Assert.Equal(shuffled, orders.Any(o => o != "ABCD"));
        Assert.Equal(8, MutualData.compteurReponsesCorrectes);
    }

    [Theory]
    [InlineData("0 1 2 3", null, 24)]
    [InlineData("0 1 2 3", "DCBA", 23)]
    [InlineData("0 1 3", null, 6)]
    [InlineData("0 1 2", "BACD", 5)]
    [InlineData("0 1", "BACD", 1)]
    public void A_draw_moves_only_the_shown_answers_reaches_every_order_evenly_and_never_repeats_the_last(string positions, string? previous, int orders)
    {
        int[] shown = positions.Split(' ').Select(int.Parse).ToArray();
        var random = new Random(23);
        int draws = 200 * orders;
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < draws; i++)
        {
            string order = AnswerOrder.Draw(shown, previous, random);
            Assert.All(Enumerable.Range(0, 4).Where(p => !shown.Contains(p)), p => Assert.Equal("ABCD"[p], order[p]));
            Assert.Equal("ABCD", string.Concat(order.Order()));
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }

        Assert.Equal(orders, counts.Count);
        Assert.DoesNotContain(previous ?? "", counts.Keys);

        // 200 expected per order; a biased shuffle puts some orders far outside this band.
        Assert.All(counts.Values, n => Assert.InRange(n, orders == 1 ? draws : 130, orders == 1 ? draws : 270));
    }

    private static char Letter(int position) => (char)('A' + position);

    private static int PositionOf(string order, char stored) => order.IndexOf(stored, StringComparison.Ordinal);

    /// <summary>The stored letter of the answer text shown at each of the first <paramref name="count"/> positions ("Réponse C1" is stored C).</summary>
    private string ShownOrder(int count)
    {
        var panel = quiz.Host.Find("PanelReponses1Q");
        return string.Concat(Enumerable.Range(0, count).Select(p =>
        {
            string text = panel.Find("Reponse" + Letter(p) + "/Text")!.GetComponent<TextLabel>()!.Text;
            int at = text.IndexOf("Réponse ", StringComparison.Ordinal);
            Assert.True(at >= 0, $"no answer text at {Letter(p)}: {text}");
            return text[at + "Réponse ".Length];
        }));
    }

    /// <summary>Presses the key of each shown position; an exam sees the positions ticked, then validates with Enter.</summary>
    private void AnswerByKeys(bool exam, params int[] positions)
    {
        foreach (int position in positions)
        {
            quiz.Host.Press(Key.D1 + position);
            quiz.Host.RunUntil(() => !quiz.Host.Find("PanelBloqueur").ActiveSelf, "the feedback to end", 120);
        }

        if (exam)
        {
            Assert.Equal(string.Concat(positions.Order().Select(Letter)), string.Concat("ABCD".Where(quiz.Ticked)));
            quiz.Host.Press(Key.Enter);
        }
    }
}
