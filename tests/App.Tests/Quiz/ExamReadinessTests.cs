/*
 * Checks the exam forecast and the ranking of weak themes that ExamReadiness works out from the
 * asked and right counts in the question bank. Each test fills a newly created bank with Bank,
 * makes one family active with Use, then sets counts and reads the result. The ids carry the
 * meaning: Bank derives them from family and category, and the tests rely on that to aim counts at
 * a theme.
 */
using System.Globalization;
using App.Data;
using App.Quiz;
using App.Tests.Db;
using App.Tests.Navigation;

namespace App.Tests.Quiz;

public sealed class ExamReadinessTests : IDisposable
{
    private readonly TestFolder folder = new();

    public ExamReadinessTests()
    {
        MenuScene.Prepare(folder);
        QuestionBank.Create();
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_forecast_of_the_active_family_reads_its_questions_answers_and_waits_for_one_exam_of_them()
    {
        // Operator questions 26xx, 27xx, 28xx; supervisors' questions beside them must not count.
        Bank(("aipro", 26, 4), ("aipro", 27, 14), ("aipro", 28, 16), ("aipre", 28, 30));
        Use("aipro");
        Assert.False(ExamReadiness.ForActiveFamily().Enough);

        // Asked often, always missed, on the supervisors' side only.
        for (int k = 0; k < 30; k++)
        {
            // The supervisors' ids start at 3000 + 28 * 100 = 5800. These 90 wrong answers would
            // pass the threshold and ruin the forecast if they were counted.
            QuestionBank.SetStats(5800 + k, 3, 0);
        }

        var stillNothing = ExamReadiness.ForActiveFamily();
        Assert.False(stillNothing.Enough);
        Assert.Equal((0, 30), (stillNothing.Answers, stillNothing.AnswersNeeded));

        foreach (int id in OperatorIds())
        {
            // 4 + 14 + 16 = 34 operator questions, each asked twice and right twice, give 68
            // answers where 30 are needed.
            QuestionBank.SetStats(id, 2, 2);
        }

        var ready = ExamReadiness.ForActiveFamily();
        Assert.True(ready.Enough);
        Assert.True(ready.Chance > 0.95, $"chance {ready.Chance}");
    }

    [Fact]
    public void The_weakest_themes_come_first_a_theme_never_asked_between_weak_and_strong()
    {
        Bank(("aipro", 26, 4), ("aipro", 27, 14), ("aipro", 28, 16));
        Use("aipro");
        // The first question of category 27 is right once in 10, that of category 28 8 times in
        // 10; category 26 is never asked.
        QuestionBank.SetStats(2700, 10, 1);
        QuestionBank.SetStats(2800, 10, 8);

        var themes = ExamReadiness.WeakestThemes();

        // Positions count from 0 in category order, so 26, 27 and 28 are 0, 1 and 2. The unasked
        // theme lands between 10% and 80%.
        Assert.Equal([1, 0, 2], themes.Select(t => t.Position));
        Assert.StartsWith("Avant les travaux : l’entreprise", themes[0].Name, StringComparison.Ordinal);
        Assert.Equal((1, 10), (themes[0].Bon, themes[0].Pose));
        Assert.Equal(2, ExamReadiness.WeakestThemes(2).Count);
    }

    [Fact]
    public void A_general_revision_gathering_the_other_themes_is_never_one_of_the_weakest()
    {
        // Every r489 theme but the first is answered well: the general revision averages them all.
        Bank(("r489", 1, 2), ("r489", 2, 2), ("r489", 3, 2));
        Use("r489");
        QuestionBank.SetStats(100, 10, 0);
        QuestionBank.SetStats(200, 10, 9);
        QuestionBank.SetStats(300, 10, 9);

        var themes = ExamReadiness.WeakestThemes();

        // The last two themes both stand at 9 of 10, and equal themes keep their category order.
        Assert.Equal([0, 1, 2], themes.Select(t => t.Position));
        Assert.DoesNotContain(themes, t => t.Name == "Révision générale");
    }

    private static void Bank(params (string Family, int Cat, int Count)[] parts)
    {
        var rows = new List<string[]>();
        foreach (var (family, cat, count) in parts)
        {
            // Each category gets a block of 100 ids, so a part may hold up to 100 questions. The
            // offset keeps families sharing a category apart: category 28 starts at 2800 for aipro
            // and at 5800 for aipre.
            int first = (family == "aipre" ? 3000 : 0) + (cat * 100);
            rows.AddRange(Enumerable.Range(first, count).Select(id => QuestionBank.Question(id, cat, family)));
        }

        QuestionBank.Add(rows);
    }

    private static IEnumerable<int> OperatorIds() =>
        SqliteDatabaseIds("SELECT ID FROM questions_tab_bdd WHERE permis_aipro=1");

    private static IEnumerable<int> SqliteDatabaseIds(string query) =>
        App.Db.SqliteDatabase.ForNewFile(QuestionBank.QuestionsFile).ExecuteQuery(query)!.Rows.Select(r => Convert.ToInt32(r["ID"], CultureInfo.InvariantCulture));

    private static void Use(string family)
    {
        PersistentDataManager.LocalCopyOfData.differentsPermis = [family];
        // Cleared so that the lists of the family used before cannot be taken for those of the new
        // one.
        MutualData.JSONCategoriesObject = null;
        MutualData.InitiateMutualData();
    }
}
