/*
 * Opens the menu on a generated question bank and follows the officially marked AIPR test from its
 * button to the quiz scene. The constructor prepares the folder before it fills the bank, and the
 * tests then tap through the pages, running the host about a second after a tap so that the page
 * change can finish.
 */
using App.Data;
using App.Screens;
using App.Tests.Db;
using Engine.Headless;
using Engine.Ui;

namespace App.Tests.Navigation;

public sealed class AiprMenuTests : IDisposable
{
    private readonly TestFolder folder = new();

    public AiprMenuTests()
    {
        MenuScene.Prepare(folder);
        QuestionBank.Create();
        var rows = new List<string[]>();
        // Ids start at a hundred times the category (2600 to 2604, 2700 to 2719), so they cannot
        // collide. Each category holds more questions than the quiz draws from it.
        foreach (var (cat, count) in new[] { (26, 5), (27, 20), (28, 20) })
        {
            rows.AddRange(Enumerable.Range(cat * 100, count).Select(id => QuestionBank.Question(id, cat, "aipro", "r489")));
        }

        QuestionBank.Add(rows);
    }

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("aipro", true)]
    [InlineData("r489", false)]
    public void The_tests_page_offers_the_officially_marked_test_to_the_AIPR_families_only(string family, bool offered)
    {
        HeadlessHost host = MenuScene.Open([family]);
        host.RunFor(1.2f);

        host.Tap(host.Find("Button2Page1"));
        host.RunFor(1f);

        var fourth = host.Find("Button4Page2");
        Assert.Equal(offered, fourth.ActiveSelf);
        var third = host.Find("Button3Page2");
        // Four buttons share the band the three had: none overlaps the next.
        Assert.True(third.Rect.AnchorMin.Y >= (offered ? fourth.Rect.AnchorMax.Y : 0));
        if (offered)
        {
            Assert.Equal("Examen AIPR (notation officielle)", fourth.GetComponentInChildren<TextLabel>()!.Text);
        }

        // The course side uses the same page with three buttons.
        host.Tap(host.Find("ButtonBack"));
        host.RunFor(1f);
        host.Tap(host.Find("Button3Page1"));
        host.RunFor(1f);
        // The fourth button has to be hidden again even after the test page showed it, and the
        // remaining ones must return to the three-button layout.
        Assert.False(fourth.ActiveSelf);
        Assert.Equal(0.63f, host.Find("Button2Page2").Rect.AnchorMax.Y, 3);
    }

    [Fact]
    public void The_officially_marked_test_opens_with_thirty_operator_questions_drawn_by_the_scaled_quotas()
    {
        HeadlessHost host = MenuScene.Open(["aipro"]);
        host.RunFor(1.2f);
        host.Tap(host.Find("Button2Page1"));
        host.RunFor(1f);

        host.Tap(host.Find("Button4Page2"));
        host.RunFor(1f);

        Assert.Equal(AiprQuizScreen.Name, host.Game.ActiveScene!.Name);
        Assert.True(MutualData.QCMTimer);
        var cats = MutualData.currentDataTable!.Rows.Select(r => Convert.ToInt32(r["cat"], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The quotas add up to the thirty questions: 3 + 12 + 15. Only counts per category are
        // checked, not which questions were drawn.
        Assert.Equal([3, 12, 15], new[] { 26, 27, 28 }.Select(c => cats.Count(x => x == c)));
        Assert.True(host.Find("BtnJeNeSaisPas").ActiveInHierarchy);
    }
}
