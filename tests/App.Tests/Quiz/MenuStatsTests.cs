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
        PersistentDataManager.LocalCopyOfData.stats2 = [2];
        HeadlessHost host = MenuScene.Open(["r489"]);
        host.RunFor(1.2f);

        host.Tap(host.Find("ButtonStats"));
        host.RunFor(1.5f);
        Assert.True(host.Find("GOStats").ActiveInHierarchy);
        Assert.False(host.Find("Menu").ActiveSelf);
        Assert.Equal("StatsUI1", host.FindComponent<UIScreenController>().CurrentScreenId);
        var exam = host.FindPath("Canvas/GOStats/Pages/StatsUI1/GraphExamen/graphContainer");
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
        Assert.Equal([4, 1, 3], MutualData.currentDataTable!.Rows.Select(r => Convert.ToInt32(r["ID"], System.Globalization.CultureInfo.InvariantCulture)));
    }
}
