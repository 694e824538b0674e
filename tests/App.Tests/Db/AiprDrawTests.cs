using System.Globalization;
using App.Data;
using App.Db;

namespace App.Tests.Db;

public sealed class AiprDrawTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, int[], int[]> Scalings => new()
    {
        // The families' own quotas scaled to the official sizes.
        { "aipro", [99, 99, 99], [3, 12, 15] },
        { "aipre", [99, 99, 99], [8, 16, 16] },
        { "aiprc", [99, 99, 99], [16, 12, 12] },

        // A short category gives what it has; the others share its lack in their proportions.
        { "aipro", [1, 99, 99], [1, 13, 16] },
        { "aipre", [99, 4, 99], [12, 4, 24] },

        // A bank smaller than the test gives every question it holds.
        { "aipro", [2, 3, 4], [2, 3, 4] },
        { "aiprc", [0, 0, 0], [0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Scalings))]
    public void The_quotas_are_scaled_to_the_official_size_within_what_each_category_holds(string family, int[] held, int[] expected)
    {
        var quotas = SpecificData.QuotasOf(family)!;
        var available = Enumerable.Repeat(0, 26).Concat(held).ToList();

        var scaled = SQLConnector.ScaledQuotas(quotas, SpecificData.AiprExamSize(family), available);

        Assert.Equal(quotas.Count, scaled.Count);
        Assert.Equal(expected, scaled.Skip(26));
        Assert.All(scaled.Take(26), q => Assert.Equal(0, q));
    }

    [Fact]
    public void The_operator_test_draws_thirty_of_the_family_least_asked_first()
    {
        QuestionBank.Create();
        // Category 26 holds a single operator question; the supervisors' question beside it must stay out.
        var rows = new List<string[]> { QuestionBank.Question(2600, 26, "aipro"), QuestionBank.Question(2601, 26, "aipre") };
        for (int cat = 27; cat <= 28; cat++)
        {
            rows.AddRange(Enumerable.Range(0, 20).Select(k => QuestionBank.Question((cat * 100) + k, cat, "aipro", "aipre")));
        }

        QuestionBank.Add(rows);
        // The first five of category 28 were asked already: the sixteen drawn there are the other fifteen and one of them.
        for (int k = 0; k < 5; k++)
        {
            QuestionBank.SetStats(2800 + k, 1 + k, 0);
        }

        PersistentDataManager.LocalCopyOfData.differentsPermis = ["aipro"];
        SQLConnector.CheckChoixPermisSQL();

        SQLConnector.PopulateQCMAipr("aipro");

        var drawn = MutualData.currentDataTable!.Rows.Select(r => Convert.ToInt32(r["ID"], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(30, drawn.Count);
        Assert.Equal(30, drawn.Distinct().Count());
        Assert.Equal([1, 13, 16], new[] { 26, 27, 28 }.Select(c => drawn.Count(id => id / 100 == c)));
        Assert.DoesNotContain(2601, drawn);
        Assert.Contains(2800, drawn);
        Assert.DoesNotContain(2801, drawn);
    }
}
