/*
 * Drives the statistics page by keys and taps: leaving for the menu, resetting the statistics
 * behind a confirmation, and starting an exam made of the most missed questions. Each test sets up
 * the question bank and the saved record before opening the scene, then checks the dialogs, the
 * stored data and the active scene. Where an exam could start, a bare QCMCode scene is registered,
 * so that the change of scene can be observed without running a quiz.
 */
using App.Data;
using App.Tests.Db;
using Engine.Input;
using Engine.Platform;
using Engine.Ui;

namespace App.Tests.Quiz;

public sealed class CanvasStatsTests : IDisposable
{
    private readonly StatsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void The_back_key_leaves_for_the_menu(Key key)
    {
        scene.Open();
        scene.Host.Press(key);

        Assert.True(scene.Menu.ActiveSelf);
        Assert.False(scene.Panel.ActiveSelf);
    }

    [Fact]
    public void The_back_button_leaves_for_the_menu()
    {
        scene.Open();
        scene.Host.Tap(scene.Host.Find("ButtonRetour"));

        Assert.True(scene.Menu.ActiveSelf);
        Assert.False(scene.Panel.ActiveSelf);
    }

    [Fact]
    public void Reset_after_confirmation_empties_the_histories_drops_the_reading_times_zeroes_the_counts_and_saves()
    {
        QuestionBank.Add([QuestionBank.Question(1, 1, "r489"), QuestionBank.Question(2, 2, "r489")]);
        QuestionBank.SetStats(1, 4, 1);
        QuestionBank.SetStats(2, 2, 2);
        var record = PersistentDataManager.LocalCopyOfData;
        record.stats1 = [3, 1];
        record.stats2 = [2];
        record.stats3 = [40, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 5];
        // Saved before the reset, so the old histories are in storage and the reload at the end
        // can show that they were overwritten.
        PersistentDataManager.SaveStatsData();
        scene.Open();

        scene.Host.Tap(scene.Host.Find("ButtonReinitStats"));
        var dialog = Assert.Single(AlertDialog.OpenDialogs(scene.Host.Game));
        Assert.Equal((Localisation.Get("alert_pare") + " ?", Localisation.Get("choix_permis_attention_stats")), (dialog.Title, dialog.Message));
        // The order of the labels gives the button indices: 0 resets, 1 declines.
        Assert.Equal([Localisation.Get("other_ok"), Localisation.Get("other_non")], dialog.ButtonLabels);
        // Enter in this destructive question keeps the statistics.
        scene.Host.Press(Key.Enter);
        Assert.Empty(AlertDialog.OpenDialogs(scene.Host.Game));
        Assert.Equal([3, 1], record.stats1);
        Assert.Equal((4, 1), QuestionBank.Stats(QuestionBank.QuestionsFile, 1));

        scene.Host.Tap(scene.Host.Find("ButtonReinitStats"));
        Assert.Single(AlertDialog.OpenDialogs(scene.Host.Game)).Press(0);

        // The histories end as empty lists but the reading times as null, so code reading stats3
        // must allow for null.
        Assert.Empty(record.stats1);
        Assert.Empty(record.stats2);
        Assert.Null(record.stats3);
        // The question rows must survive with their counts at zero: a missing row would give no
        // value and throw here.
        Assert.Equal([(0, 0), (0, 0)], new[] { 1, 2 }.Select(id => QuestionBank.Stats(QuestionBank.QuestionsFile, id)!.Value));
        // Drops the copy in memory, so that the next access reads what was saved rather than the
        // object just changed.
        PersistentDataManager.Forget();
        var saved = PersistentDataManager.LocalCopyOfData;
        Assert.Equal((0, 0, null), (saved.stats1.Count, saved.stats2.Count, saved.stats3));

        // What is drawn stays until the menu is loaded again.
        Assert.Equal(2, scene.Graph("GraphExamen").GetChild(2).Children.Count);
    }

    [Fact]
    public void The_most_missed_exam_takes_at_most_an_exam_of_the_questions_most_often_wrong_first()
    {
        // 24 questions missed 1 to 24 times, one never missed, one of category 0 missed the most.
        var rows = Enumerable.Range(1, 26).Select(id => QuestionBank.Question(id, id == 26 ? 0 : 1 + (id % 5), "r489")).ToList();
        QuestionBank.Add(rows);
        for (int id = 1; id <= 24; id++)
        {
            // Question id is asked id + 3 times and right 3 times, so it is missed exactly id
            // times: question 24 has 27 asked, 3 right, 24 missed.
            QuestionBank.SetStats(id, id + 3, 3);
        }

        QuestionBank.SetStats(25, 6, 6);
        // With 90 misses this question would head the list if category 0 were not left out.
        QuestionBank.SetStats(26, 90, 0);
        // Off beforehand, so finding it on afterwards shows that starting the exam set it.
        MutualData.QCMTimer = false;
        scene.Open(scenes => scenes.Register("QCMCode", s => s.CreateObject("Quiz root")));

        scene.Host.Tap(scene.Host.Find("ButtonFautesFrequentes"));
        scene.Host.RunFrames(1);

        var table = MutualData.currentDataTable!;
        Assert.Equal(SpecificData.nbQuestionsQCMExamen, table.Rows.Count);
        // The ids expected are 24 down to 5, the most missed first. Ids 1 to 4, with the fewest
        // misses, fall past the limit, and 25 and 26 never enter.
        Assert.Equal(Enumerable.Range(5, 20).Reverse(), table.Rows.Select(r => Convert.ToInt32(r["ID"], System.Globalization.CultureInfo.InvariantCulture)));
        // The quiz writes the outcome of each answer into this column, so the table must bring it
        // along.
        Assert.Contains("ReponseCorrecte", table.Columns);
        Assert.True(MutualData.QCMTimer);
        Assert.Equal("QCMCode", scene.Host.Game.ActiveScene!.Name);
    }

    [Fact]
    public void Without_a_missed_question_the_most_missed_exam_explains_and_does_not_start()
    {
        QuestionBank.Add([QuestionBank.Question(1, 1, "r489")]);
        // Asked 5 times and right 5 times: the bank holds a question with counts, but none with a
        // miss.
        QuestionBank.SetStats(1, 5, 5);
        scene.Open(scenes => scenes.Register("QCMCode", s => s.CreateObject("Quiz root")));

        scene.Host.Tap(scene.Host.Find("ButtonFautesFrequentes"));
        var dialog = Assert.Single(AlertDialog.OpenDialogs(scene.Host.Game));
        Assert.Equal((Localisation.Get("stats_pas_peine"), Localisation.Get("stats_pas_fautes")), (dialog.Title, dialog.Message));
        Assert.Equal([Localisation.Get("other_ok")], dialog.ButtonLabels);
        dialog.Press(0);
        scene.Host.RunFrames(1);

        Assert.Empty(AlertDialog.OpenDialogs(scene.Host.Game));
        // The exam scene is registered, so staying here comes from the refusal and not from a
        // missing scene.
        Assert.Equal(StatsScene.Name, scene.Host.Game.ActiveScene!.Name);
        Assert.True(scene.Panel.ActiveSelf);
    }
}
