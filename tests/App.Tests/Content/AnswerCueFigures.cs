using System.Globalization;

namespace App.Tests.Content;

/// <summary>
/// How far the form of a family's answers gives their key away. Each guessing rule a test-wise
/// candidate might follow on the single-answer rows (tick the longest option, the shortest, always
/// the same letter; or strike out the longest or the shortest and pick among the rest) is scored by
/// the number of rows it would get right on average, and must stay near blind guessing. The
/// multi-answer keys must not follow one pattern either.
/// </summary>
internal sealed class AnswerCueFigures
{
    /// <summary>How much better than blind guessing a rule may do before the check fails (share of the single-answer rows).</summary>
    public const double Margin = 0.10;

    /// <summary>A right option at least this many times as long as every distractor stands out at a glance.</summary>
    public const double NearTwiceRatio = 1.8;
    public const double NearTwiceShare = 0.03;

    private const string Letters = "ABCD";

    public int Single { get; private set; }
    public int LongestRight { get; private set; }
    public int ShortestRight { get; private set; }

    /// <summary>Expected number of right guesses when one option of each row is picked at random.</summary>
    public double Chance { get; private set; }
    public int NearTwice { get; private set; }
    public List<string> NearTwiceIds { get; } = [];
    public int[] KeyAt { get; } = new int[4];

    /// <summary>Expected number of keys at each letter if keys were spread at random over the options present.</summary>
    public double[] ChanceAt { get; } = new double[4];
    /// <summary>Expected number of rows each guessing rule gets right.</summary>
    public Dictionary<string, double> Rules { get; } = [];
    public Dictionary<string, int> MultiKeys { get; } = [];
    public int Multi => MultiKeys.Values.Sum();
    public int MultiWithThree { get; private set; }

    /// <summary>Figures of question rows in the content column order (id, stems, A–D, repA–repD, …).</summary>
    public static AnswerCueFigures Of(IEnumerable<string[]> rows)
    {
        var f = new AnswerCueFigures();
        foreach (var row in rows)
        {
            var options = Enumerable.Range(0, 4)
                .Where(i => row[3 + i].Length > 0 && row[3 + i] != "null")
                .Select(i => (Index: i, Length: row[3 + i].Trim().Length, Right: row[7 + i] == "1"))
                .ToList();
            var keys = options.Where(o => o.Right).ToList();
            if (keys.Count > 1)
            {
                string pattern = string.Concat(keys.Select(k => Letters[k.Index]));
                f.MultiKeys[pattern] = f.MultiKeys.GetValueOrDefault(pattern) + 1;
                f.MultiWithThree += keys.Count >= 3 ? 1 : 0;
                continue;
            }

            if (keys.Count != 1 || options.Count < 2)
            {
                continue;
            }

            var key = keys[0];
            var distractors = options.Where(o => !o.Right).ToList();
            f.Single++;
            f.Chance += 1.0 / options.Count;
            foreach (var o in options)
            {
                f.ChanceAt[o.Index] += 1.0 / options.Count;
            }

            f.KeyAt[key.Index]++;
            int longest = options.Max(o => o.Length), shortest = options.Min(o => o.Length);
            f.Score("tick the longest option", Pick(options, o => o.Length == longest));
            f.Score("tick the shortest option", Pick(options, o => o.Length == shortest));
            f.Score("strike out the longest option", Pick(options, o => o.Length != longest));
            f.Score("strike out the shortest option", Pick(options, o => o.Length != shortest));
            for (int i = 0; i < 4; i++)
            {
                f.Score($"always tick {Letters[i]}", Pick(options, o => o.Index == i));
            }

            f.LongestRight += distractors.All(d => key.Length > d.Length) ? 1 : 0;
            f.ShortestRight += distractors.All(d => key.Length < d.Length) ? 1 : 0;
            if (distractors.All(d => key.Length >= NearTwiceRatio * d.Length))
            {
                f.NearTwice++;
                f.NearTwiceIds.Add(row[0]);
            }
        }

        return f;
    }

    /// <summary>Chance of a right guess when the candidate picks at random among the options the rule leaves (all of them if it leaves none).</summary>
    private static double Pick(List<(int Index, int Length, bool Right)> options, Func<(int Index, int Length, bool Right), bool> rule)
    {
        var left = options.Where(rule).ToList();
        if (left.Count == 0)
        {
            left = options;
        }

        return (double)left.Count(o => o.Right) / left.Count;
    }

    private void Score(string rule, double right) => Rules[rule] = Rules.GetValueOrDefault(rule) + right;

    /// <summary>What a test-wise candidate could exploit, in words; empty when every figure stays near chance.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        foreach (var (rule, right) in Rules.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (right / Single > Chance / Single + Margin)
            {
                problems.Add($"\"{rule}\" gets {Percent(right, Single)} of the single-answer rows right (blind guessing {Percent(Chance, Single)})");
            }
        }

        if (NearTwice > NearTwiceShare * Single)
        {
            problems.Add($"{NearTwice} rows have a right option at least {NearTwiceRatio.ToString(CultureInfo.InvariantCulture)} times as long as every distractor: {string.Join(", ", NearTwiceIds)}");
        }

        if (Multi >= 3)
        {
            var (pattern, count) = MultiKeys.MaxBy(p => p.Value);
            if (count * 2 > Multi)
            {
                problems.Add($"{count} of the {Multi} multi-answer rows share the key {pattern}");
            }

            if (MultiWithThree == 0)
            {
                problems.Add($"all {Multi} multi-answer rows have exactly two right answers");
            }
        }

        return problems;
    }

    public override string ToString() =>
        $"{Single} single-answer rows: longest right {Percent(LongestRight, Single)}, shortest right {Percent(ShortestRight, Single)}, blind guessing {Percent(Chance, Single)}; "
        + (Single == 0 ? "" : $"best rule \"{Rules.MaxBy(p => p.Value).Key}\" {Percent(Rules.Values.Max(), Single)}; ")
        + $"near twice as long {NearTwice}; keys A–D {string.Join("/", KeyAt)} (chance {string.Join("/", ChanceAt.Select(c => Math.Round(c).ToString(CultureInfo.InvariantCulture)))}); "
        + $"{Multi} multi-answer rows ({MultiWithThree} with three right): {string.Join(" ", MultiKeys.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"))}";

    private static string Percent(double part, int whole) =>
        (whole == 0 ? 0 : 100 * part / whole).ToString("0", CultureInfo.InvariantCulture) + " %";
}
