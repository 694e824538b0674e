/*
 * Opens the fourth statistics page in a headless menu and checks its forecast sentence, its exam
 * history line and the buttons of its weak themes. The constructor fills a question bank with
 * three categories, the tests write counts into it, and OpenPage taps and slides to the page.
 * Counts written while the page is showing are read only when it is left and entered again, so
 * their order relative to navigation matters.
 */
using System.Globalization;
using App.Data;
using App.Quiz;
using App.Tests.Db;
using App.Tests.Navigation;
using Engine.Headless;
using Engine.Ui;

namespace App.Tests.Quiz;

public sealed class StatsPrevisionTests : IDisposable
{
    private readonly TestFolder folder = new();

    public StatsPrevisionTests()
    {
        MenuScene.Prepare(folder);
        QuestionBank.Create();
        var rows = new List<string[]>();
        // Ids start at the category times 100, so category 27 holds 2700 to 2719; the tests
        // address questions by these ids.
        foreach (var (cat, count) in new[] { (26, 5), (27, 20), (28, 20) })
        {
            rows.AddRange(Enumerable.Range(cat * 100, count).Select(id => QuestionBank.Question(id, cat, "aipro")));
        }

        QuestionBank.Add(rows);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Without_answers_the_page_says_so_and_with_them_it_gives_the_chance_and_its_range()
    {
        // Six scores go in and five are expected: the first, 40, is left out. The negative score
        // keeps its minus sign and is marked failed, while 66 and 71 pass and 58 does not.
        PersistentDataManager.LocalCopyOfData.stats4 = [40, 55, -74, 71, 58, 66];
        var host = OpenPage();
        Assert.Equal("Vos chances de réussir l’examen aujourd’hui\u00A0: pas encore assez de réponses (0 sur les 30 nécessaires)", Text(host, "Chances"));
        Assert.Equal("Examens AIPR (notation officielle)\u00A0: 55\u00A0% ✗ · \u221274\u00A0% ✗ · 71\u00A0% ✓ · 58\u00A0% ✗ · 66\u00A0% ✓", Text(host, "HistoriqueAipr"));

        // Every operator question answered right twice: leaving the page and coming back reads them.
        TestDatabases.Run(QuestionBank.QuestionsFile, "UPDATE stats SET pose = 2, bon = 2");
        var controller = host.FindComponent<UIScreenController>();
        controller.ShowPrevious(CanvasStats.Pages);
        host.RunFor(1f);
        controller.ShowNext(CanvasStats.Pages);
        host.RunFor(1f);

        var forecast = ExamReadiness.ForActiveFamily();
        Assert.Equal("Vos chances de réussir l’examen aujourd’hui\u00A0: 100\u00A0%", Text(host, "Chances"));
        Assert.True(forecast.Chance > 0.95);
    }

    /// <summary>
    /// The bounds are compared after rounding: 0 and 0.004 both give 0, 0.996 and 1.0 both give
    /// 100, so no range follows; 60 and 82 differ and are written out.
    /// </summary>
    [Theory]
    [InlineData(0.72, 0.60, 0.82, "72\u00A0% (entre 60 et 82\u00A0%)")]
    [InlineData(0.0, 0.0, 0.004, "0\u00A0%")]
    [InlineData(0.999, 0.996, 1.0, "100\u00A0%")]
    public void The_range_is_given_unless_it_rounds_to_one_figure(double chance, double low, double high, string end)
    {
        Assert.Equal("Vos chances de réussir l’examen aujourd’hui\u00A0: " + end, StatsPrevision.ChancesText(new Forecast(true, chance, low, high, 40, 30)));
    }

    [Fact]
    public void A_weak_theme_button_starts_a_training_test_on_that_theme()
    {
        // One question per category carries all its answers: 2 of 10, 9 of 10 and 6 of 10. The
        // order differs from the expected 20, 60, 90, so the rows must be sorted by rate, weakest
        // first.
        QuestionBank.SetStats(2700, 10, 2);
        QuestionBank.SetStats(2800, 10, 9);
        QuestionBank.SetStats(2600, 10, 6);
        var host = OpenPage();
        Assert.Equal(["20\u00A0%", "60\u00A0%", "90\u00A0%"], Enumerable.Range(1, 3).Select(i => host.Find("Theme" + i).FindChild("Taux")!.GetComponent<TextLabel>()!.Text));
        Assert.StartsWith("Avant les travaux : l’entreprise", host.Find("Theme1").FindChild("Nom")!.GetComponent<TextLabel>()!.Text, StringComparison.Ordinal);

        host.Tap(host.Find("Theme1").FindChild("Bouton")!);
        host.RunFor(1f);

        Assert.Equal("QCMEntrainementCode", host.Game.ActiveScene!.Name);
        Assert.False(MutualData.QCMTimer);
        var table = MutualData.currentDataTable!;
        Assert.Equal(SpecificData.nbQuestionsQCMEntrainement, table.Rows.Count);
        Assert.All(table.Rows, r => Assert.Equal(27, Convert.ToInt32(r["cat"], CultureInfo.InvariantCulture)));
    }

    private static HeadlessHost OpenPage()
    {
        var host = MenuScene.Open(["aipro"]);
        host.RunFor(1.2f);
        host.Tap(host.Find("ButtonStats"));
        host.RunFor(1.5f);
        var controller = host.FindComponent<UIScreenController>();
        // Three steps lead from page 1 to page 4, each given a second to finish its slide before
        // the next.
        for (int i = 0; i < 3; i++)
        {
            controller.ShowNext(CanvasStats.Pages);
            host.RunFor(1f);
        }

        Assert.Equal(CanvasStats.Pages + "4", controller.CurrentScreenId);
        return host;
    }

    private static string Text(HeadlessHost host, string name) => host.Find(name).GetComponentInChildren<TextLabel>()!.Text;
}
