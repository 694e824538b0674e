/*
 * Checks the safety copies made of the question databases and the saved record. Keep makes a
 * folder for a given reason and returns its path, List gives the folders that remain, and a
 * statistics reset makes its own copy before erasing. The tests compare a copy's content with the
 * live files, which go on changing after it.
 */
using App.Data;
using App.Db;
using App.Navigation;
using App.Quiz;
using App.Tests.Db;
using App.Tests.Navigation;

namespace App.Tests.Data;

public sealed class DataBackupsTests : IDisposable
{
    private readonly TestFolder folder = new();

    public DataBackupsTests() => QuestionBank.Create();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Each_copy_holds_the_databases_and_the_record_as_they_were_and_only_the_last_three_stay()
    {
        QuestionBank.Add([QuestionBank.Question(1, 1, "r489")]);
        PersistentDataManager.LocalCopyOfData.pseudo = "avant";
        PersistentDataManager.SaveData();
        var made = new List<string>();
        // Each copy is taken before its question is added, so copy i holds 1 + i questions. The
        // fourth holds 1, 10, 11 and 12.
        for (int i = 0; i < 4; i++)
        {
            made.Add(DataBackups.Keep("update")!);
            QuestionBank.Add([QuestionBank.Question(10 + i, 1, "r489")]);
        }

        // The order is part of the check: oldest first, with the first of the four gone.
        Assert.Equal(made[1..], DataBackups.List());
        Assert.False(Directory.Exists(made[0]));
        foreach (string file in DataBackups.Files)
        {
            Assert.True(File.Exists(Path.Combine(made[3], file)), file + " was not copied");
        }

        // The last copy was taken before question 13 was added.
        var copy = SqliteDatabase.ForNewFile(Path.Combine(made[3], SpecificData.baseQuestions)).ExecuteQuery("SELECT COUNT(*) AS n FROM questions_tab_bdd")!;
        Assert.Equal(4, copy[0]["n"]);
        // The record was not changed after its save, so copy and live file must match byte for
        // byte.
        Assert.Equal(File.ReadAllBytes(Path.Combine(made[3], PersistentDataManager.SaveFileName)), File.ReadAllBytes(folder.DataFile(PersistentDataManager.SaveFileName)));
        Assert.Empty(Directory.GetDirectories(DataBackups.Folder, "*.part"));
    }

    [Fact]
    public void A_statistics_reset_keeps_a_copy_with_the_counts_it_erases()
    {
        QuestionBank.Add([QuestionBank.Question(1, 1, "r489")]);
        QuestionBank.SetStats(1, 5, 4);

        CanvasStats.ResetStats();

        string copy = Assert.Single(DataBackups.List());
        Assert.EndsWith("-stats", copy, StringComparison.Ordinal);
        // Reading 5 and 4 from the copy but zeros from the live file proves that the copy came
        // before the reset.
        Assert.Equal((5, 4), QuestionBank.Stats(Path.Combine(copy, SpecificData.baseQuestions), 1));
        Assert.Equal((0, 0), QuestionBank.Stats(QuestionBank.QuestionsFile, 1));
    }

    [Fact]
    public void The_settings_screen_says_where_the_copies_are()
    {
        MenuScene.Prepare(folder);
        PersistentDataManager.LocalCopyOfData.differentsPermis = ["r489"];
        var host = new Engine.Headless.HeadlessHost(App.Screens.SceneCatalog.Create());
        host.Start("Instructions");
        host.RunFrames(2);

        // The expected path is shortened by the screen's own method, so the check does not depend
        // on where the temporary folder lies.
        string line = host.FindComponent<Instructions>().refBackups!.Text;
        Assert.Contains(Instructions.ShortPath(DataBackups.Folder), line, StringComparison.Ordinal);
        Assert.StartsWith("Copies de sécurité", line, StringComparison.Ordinal);
    }
}
