/*
 * Scores real and made-up question rows with AnswerCueFigures.Of and reads the verdict from
 * Problems, where an empty list means that guessing by form stays near chance. The theory runs the
 * shipped rows of one family through it. The two facts feed it rows built by Row, first with
 * strong cues and then with evenly spread keys, so that the detector itself is shown both to
 * report and to stay quiet.
 */
using Xunit.Abstractions;

namespace App.Tests.Content;

/// <summary>No family's questions may be answered by the form of their options rather than by knowing the answer.</summary>
public class AnswerCueCheckTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("r489")]
    [InlineData("r486")]
    [InlineData("r485")]
    [InlineData("r482")]
    [InlineData("aipro")]
    [InlineData("aipre")]
    [InlineData("aiprc")]
    public void A_family_cannot_be_passed_by_guessing_from_length_position_or_key_pattern(string family)
    {
        // Family flags start at column 14 in the order of ContentFiles.Families, so r489 reads
        // column 14 and aiprc column 20.
        int column = 14 + Array.IndexOf(ContentFiles.Families, family);
        // The length test comes first because a shorter row would make r[column] throw; rows of
        // another width are left to ContentCheckTests to report.
        var rows = ContentFiles.QuestionFiles.SelectMany(ContentFiles.Rows).Where(r => r.Length == 21 && r[column] == "1").ToList();
        var figures = AnswerCueFigures.Of(rows);
        output.WriteLine($"{family}: {figures}");

        // At 40 rows one question weighs 2.5 points against the 10-point margin; with far fewer, a
        // handful of rows would decide the result.
        Assert.True(figures.Single >= 40, $"{family}: only {figures.Single} single-answer rows, too few for these figures to mean anything");
        var problems = figures.Problems();
        Assert.True(problems.Count == 0, $"{family}: {figures}\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Each_kind_of_cue_is_reported()
    {
        // Four-option rows whose key is always A and always the longest, by far.
        var cued = Enumerable.Range(0, 20).Select(i => Row($"{i}", "1000", "La seule réponse qui est très détaillée", "Non", "Oui", "Jamais")).ToList();
        // The key has 39 characters against 3, 3 and 6. Striking out the shortest removes both
        // three-letter options and leaves the key and "Jamais", hence 50 %.
        var problems = AnswerCueFigures.Of(cued).Problems();
        Assert.Contains("\"tick the longest option\" gets 100 % of the single-answer rows right (blind guessing 25 %)", problems);
        Assert.Contains("\"always tick A\" gets 100 % of the single-answer rows right (blind guessing 25 %)", problems);
        Assert.Contains("\"strike out the shortest option\" gets 50 % of the single-answer rows right (blind guessing 25 %)", problems);
        Assert.Contains(problems, p => p.Contains("at least 1.8 times", StringComparison.Ordinal));

        // Keys spread evenly over positions, and each one the shortest option.
        var shortest = Enumerable.Range(0, 20).Select(i =>
        {
            string[] texts = ["Une réponse assez longue", "Une réponse assez longue", "Une réponse assez longue", "Une réponse assez longue"];
            texts[i % 4] = "Court";
            return Row($"{i}", new string('0', i % 4) + "1" + new string('0', 3 - i % 4), texts[0], texts[1], texts[2], texts[3]);
        }).ToList();
        // The three distractors tie for longest, so striking out the longest leaves the key alone.
        // Letters score 25 %, below the 35 % limit, and the list must match exactly, in ordinal
        // order of rule names.
        Assert.Equal(["\"strike out the longest option\" gets 100 % of the single-answer rows right (blind guessing 25 %)",
            "\"tick the shortest option\" gets 100 % of the single-answer rows right (blind guessing 25 %)"], AnswerCueFigures.Of(shortest).Problems());

        // Multi-answer rows that always have the same two right answers.
        var pairs = Enumerable.Range(0, 4).Select(i => Row($"{i}", "1010", "Un", "Deux", "Trois", "Quatre")).ToList();
        var multi = AnswerCueFigures.Of(pairs).Problems();
        Assert.Contains("4 of the 4 multi-answer rows share the key AC", multi);
        Assert.Contains("all 4 multi-answer rows have exactly two right answers", multi);
    }

    [Fact]
    public void Rows_whose_keys_vary_in_length_and_place_raise_nothing()
    {
        string[] lengths = ["Une", "Une réponse", "Une réponse moyenne", "Une réponse nettement plus longue"];
        var rows = new List<string[]>();
        for (int i = 0; i < 16; i++)
        {
            // Key letter i % 4; the key takes each length rank in turn (i / 4), the distractors the others.
            var texts = new string[4];
            int keyAt = i % 4, rank = i / 4;
            texts[keyAt] = lengths[rank];
            var rest = Enumerable.Range(0, 4).Where(r => r != rank).ToList();
            // k advances only on distractor slots. For i = 6 the key is C with rank 1, and A, B
            // and D take ranks 0, 2 and 3.
            for (int at = 0, k = 0; at < 4; at++)
            {
                if (at != keyAt)
                {
                    texts[at] = lengths[rest[k++]];
                }
            }

            rows.Add(Row($"{i}", new string('0', keyAt) + "1" + new string('0', 3 - keyAt), texts[0], texts[1], texts[2], texts[3]));
        }

        // Keys AB, BCD and AD: three rows are enough to switch the multi-answer checks on, no key
        // holds a majority, and BCD supplies the row with three right answers.
        rows.Add(Row("20", "1100", "Un", "Deux", "Trois", "Quatre"));
        rows.Add(Row("21", "0111", "Un", "Deux", "Trois", "Quatre"));
        rows.Add(Row("22", "1001", "Un", "Deux", "Trois", "Quatre"));

        var figures = AnswerCueFigures.Of(rows);
        // Four of 16 is the 25 % of blind guessing. The longest text, 33 characters, also stays
        // under 1.8 times the next one (19 × 1.8 = 34.2), so no row counts as near twice as long.
        Assert.Equal(4, figures.LongestRight);
        Assert.Equal(4, figures.ShortestRight);
        Assert.Equal([4, 4, 4, 4], figures.KeyAt);
        Assert.Empty(figures.Problems());
    }

    /// <summary>
    /// Builds a full 21-column row flagged for the first family. rights needs four characters, A to
    /// D, with 1 for a right answer; a shorter string makes the slices throw.
    /// </summary>
    private static string[] Row(string id, string rights, string a, string b, string c, string d) =>
        [id, "Question ?", "", a, b, c, d, rights[..1], rights[1..2], rights[2..3], rights[3..4], "0", "1", "Explication.", "1", "0", "0", "0", "0", "0", "0"];
}
