/*
 * Drives the menu in a headless host and checks what its statistics panel shows: the exam graph,
 * the most missed questions and the bars for courses and themes. Each test seeds the saved record
 * or the question bank first and only then opens the menu, so that the panel is built from known
 * numbers. The constructor prepares a test folder that Dispose releases. PersistentDataManager and
 * MutualData are static, so the tests read results from there as well as from the scene.
 */
using App.Data;
using App.Quiz;
using App.Tests.Db;
using App.Tests.Navigation;
using Engine.Headless;
using Engine.Input;

namespace App.Tests.Quiz;

public sealed class MenuStatsTests : IDisposable
{
    private readonly TestFolder folder = new();

    public MenuStatsTests() => MenuScene.Prepare(folder);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_menu_opens_its_statistics_on_the_graph_page_and_the_back_key_brings_the_menu_back()
    {
        PersistentDataManager.LocalCopyOfData.stats1 = [4, 1];
        // A second history with a different value, so the labels checked below also show that the
        // exam graph draws from stats1 alone.
        PersistentDataManager.LocalCopyOfData.stats2 = [2];
        HeadlessHost host = MenuScene.Open(["r489"]);
        host.RunFor(1.2f);

        host.Tap(host.Find("ButtonStats"));
        host.RunFor(1.5f);
        Assert.True(host.Find("GOStats").ActiveInHierarchy);
        Assert.False(host.Find("Menu").ActiveSelf);
        Assert.Equal("StatsUI1", host.FindComponent<UIScreenController>().CurrentScreenId);
        var exam = host.FindPath("Canvas/GOStats/Pages/StatsUI1/GraphExamen/graphContainer");
        // The third child of the container holds the points; each label is the stored value, in
        // the order of the list.
        Assert.Equal(["4", "1"], exam.GetChild(2).Children.Select(p => p.GetComponentInChildren<Engine.Ui.TextLabel>()!.Text));

        host.Press(Key.Escape);
        Assert.True(host.Find("Menu").ActiveSelf);
        Assert.False(host.Find("GOStats").ActiveSelf);
    }

    [Fact]
    public void The_most_missed_questions_open_in_the_exam_screen()
    {
        QuestionBank.Create();
        QuestionBank.Add([QuestionBank.Question(1, 1, "r489"), QuestionBank.Question(2, 2, "r489"), QuestionBank.Question(3, 2, "r489"), QuestionBank.Question(4, 3, "r489")]);
        // The numbers after the ID are times asked and times right, so question 1 was missed 3 - 1
        // = 2 times.
        QuestionBank.SetStats(1, 3, 1);
        QuestionBank.SetStats(2, 2, 2);
        QuestionBank.SetStats(3, 1, 0);
        QuestionBank.SetStats(4, 5, 1);
        HeadlessHost host = MenuScene.Open(["r489"]);
        host.RunFor(1.2f);
        host.Tap(host.Find("ButtonStats"));
        host.RunFor(1.5f);

        host.Tap(host.Find("ButtonFautesFrequentes"));
        host.RunFor(1f);

        Assert.Equal("QCMCode", host.Game.ActiveScene!.Name);
        Assert.True(MutualData.QCMTimer);
        // Ordered by the count of misses, not by their rate: question 4 has 4, question 1 has 2,
        // question 3 has 1. By rate question 3, missed 1 time out of 1, would lead. Question 2 was
        // never missed and is left out.
        Assert.Equal([4, 1, 3], MutualData.currentDataTable!.Rows.Select(r => Convert.ToInt32(r["ID"], System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Reading_times_and_theme_scores_stay_with_their_family_across_a_switch()
    {
        // Both families number their first test category 1: one R486 question always missed, one R489 question always right.
        QuestionBank.Create();
        QuestionBank.Add([QuestionBank.Question(1, 1, "r486"), QuestionBank.Question(2, 1, "r489")]);
        QuestionBank.SetStats(1, 2, 0);
        QuestionBank.SetStats(2, 1, 1);
        // Seconds per course: the first entry, 600, must read as 10 min.
        PersistentDataManager.LocalCopyOfData.stats3 = [600, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        HeadlessHost host = MenuScene.Open(["r489", "r486"]);
        Assert.Equal(("10 min", "100%"), FirstBars(host));

        host.Tap(host.Find("Famille2"));
        host.RunFrames(3);
        // R486 has no reading time yet, and its one question scored 0 out of 2.
        Assert.Equal(("0 s", "0%"), FirstBars(host));

        // What the switch put aside was saved.
        PersistentDataManager.Forget();
        // The record was dropped from memory above, so this menu is built from what was saved.
        host = MenuScene.Open(PersistentDataManager.LocalCopyOfData.differentsPermis);
        host.Tap(host.Find("Famille1"));
        host.RunFrames(3);
        Assert.Equal(("10 min", "100%"), FirstBars(host));
        // stats3Permis names the family that the times in stats3 belong to, and it must follow the
        // switch back.
        Assert.Equal("r489", PersistentDataManager.LocalCopyOfData.stats3Permis);
    }

    // The values of the first course bar and of the first theme bar, as the statistics panel shows them.
    private static (string Cours, string Theme) FirstBars(HeadlessHost host)
    {
        host.RunFor(1.2f);
        host.Tap(host.Find("ButtonStats"));
        host.RunFor(1.5f);
        // In the container the first child is the first bar, and that bar's third child is its
        // value label.
        string Value(string page) => host.FindPath("Canvas/GOStats/Pages/" + page + "/ScrollView/barsContainer").GetChild(0).GetChild(2).GetComponent<Engine.Ui.TextLabel>()!.Text;
        var values = (Value("StatsUI3"), Value("StatsUI2"));
        // Closes the panel again, so the caller can tap a family button in the menu.
        host.Press(Key.Escape);
        return values;
    }
}
