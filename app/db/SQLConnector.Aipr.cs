using System.Globalization;
using App.Data;
using Engine.Platform;

namespace App.Db;

/// <summary>The questions side of the officially marked AIPR test: its priority questions and its draw.</summary>
public static partial class SQLConnector
{
    /// <summary>
    /// The IDs of the priority questions. A working copy that could not gain the table yet (its
    /// migration failed) gives none: the test is then marked without priority penalties, which
    /// the log says.
    /// </summary>
    public static IReadOnlySet<int> QuestionsPrioritaires()
    {
        try
        {
            var table = Questions().ExecuteQuery("SELECT ID FROM questions_prioritaires");
            return table == null ? new HashSet<int>() : table.Rows.Select(r => Convert.ToInt32(r["ID"], CultureInfo.InvariantCulture)).ToHashSet();
        }
        catch (SqliteException error)
        {
            Log.Warning($"The priority questions could not be read: {error.Message} {error.InnerException?.Message}");
            return new HashSet<int>();
        }
    }

    /// <summary>
    /// Draws the official test of the active AIPR family into <see cref="MutualData.currentDataTable"/>:
    /// the family's quotas scaled to the official size, each category capped by the questions it
    /// holds for the family, what a short category lacks given to the others; then the exam draw.
    /// </summary>
    public static void PopulateQCMAipr(string family)
    {
        var quotas = SpecificData.QuotasOf(family) ?? [];
        var available = Enumerable.Range(0, quotas.Count).Select(c => c > 0 && quotas[c] > 0 ? QuestionCount(c) : 0).ToList();
        PopulateQCM(ScaledQuotas(quotas, SpecificData.AiprExamSize(family), available));
    }

    /// <summary>
    /// Quotas in the proportions of <paramref name="quotas"/> that add up to <paramref name="size"/>
    /// (largest remainders, ties to the lower category), none above what a category holds; the
    /// share a category cannot give goes to the others in the same proportions, so the total is
    /// <paramref name="size"/> or, when the bank is smaller, every question it holds.
    /// </summary>
    public static List<int> ScaledQuotas(IReadOnlyList<int> quotas, int size, IReadOnlyList<int> available)
    {
        var result = new int[quotas.Count];
        var open = Enumerable.Range(1, Math.Max(0, quotas.Count - 1)).Where(c => quotas[c] > 0 && available[c] > 0).ToList();
        int left = size;
        while (left > 0 && open.Count > 0)
        {
            int weight = open.Sum(c => quotas[c]);
            var shares = open.Select(c => (Category: c, Exact: (double)left * quotas[c] / weight)).ToList();
            var given = shares.ToDictionary(s => s.Category, s => (int)Math.Floor(s.Exact));
            int rest = left - given.Values.Sum();
            foreach (var share in shares.OrderByDescending(s => s.Exact - Math.Floor(s.Exact)).ThenBy(s => s.Category).Take(rest))
            {
                given[share.Category]++;
            }

            foreach (int c in open)
            {
                int take = Math.Min(given[c], available[c] - result[c]);
                result[c] += take;
                left -= take;
            }

            open.RemoveAll(c => result[c] >= available[c]);
        }

        return [.. result];
    }

    private static int QuestionCount(int category)
    {
        var table = Questions().ExecuteQuery("SELECT COUNT(*) AS n FROM questions_tab_bdd WHERE cat=" + Number(category) + choixPermisSQL + ";");
        return table is { Rows.Count: > 0 } ? Convert.ToInt32(table[0]["n"], CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>Per question category of the active family: its questions, its priority questions and the answers given to them (times right, times asked).</summary>
    public static Dictionary<int, CategoryAnswers> AnswersByCategory()
    {
        const string Select = "SELECT questions_tab_bdd.cat AS cat, COUNT(*) AS n, SUM(stats.bon) AS bon, SUM(stats.pose) AS pose, ";
        const string From = " FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.[ID]=stats.[ID] ";
        string where = " WHERE questions_tab_bdd.cat>0" + CoursPermisSQL() + " GROUP BY questions_tab_bdd.cat;";
        DataTable? table;
        try
        {
            table = Questions().ExecuteQuery(Select + "SUM(questions_prioritaires.ID IS NOT NULL) AS prio" + From
                + "LEFT JOIN questions_prioritaires ON questions_prioritaires.ID=questions_tab_bdd.[ID]" + where);
        }
        catch (SqliteException)
        {
            // A working copy still without the priority table (see QuestionsPrioritaires).
            table = Questions().ExecuteQuery(Select + "0 AS prio" + From + where);
        }

        var result = new Dictionary<int, CategoryAnswers>();
        foreach (var row in table?.Rows ?? [])
        {
            int cat = Int(row["cat"]);
            result[cat] = new CategoryAnswers(cat, Int(row["n"]), Int(row["prio"]), Int(row["bon"]), Int(row["pose"]));
        }

        return result;
    }

    private static int Int(object? value) => value == null ? 0 : Convert.ToInt32(value, CultureInfo.InvariantCulture);
}
