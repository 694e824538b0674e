/*
 * Makes the storage of the per-question counts fail in the middle of an exam, then checks what the
 * results screen still shows and what reached the disk. One test blocks or damages a single SQLite
 * file through Break; the other fills the small disk that holds all the data. In both, the failure
 * is set up after two answers, because the third one ends the three-question test and sets off the
 * writing.
 */
using App.Data;
using App.Quiz;
using App.Tests.Db;
using Engine.Ui;

namespace App.Tests.Quiz;

/// <summary>A statistics file that refuses the counts of a finished test: the replay, the stamp and the score history still come, and the user is told.</summary>
public sealed class StatsWriteFailureTests
{
    /// <summary>
    /// The text picks the branch in Break and the expected message, so it must match there: an
    /// unknown name falls to the default branch, which damages the file. The flag leaves the test
    /// early.
    /// </summary>
    public static TheoryData<string, bool> Failures => new()
    {
        { "question file refuses", false },
        { "mirror refuses", false },
        { "question file damaged", false },
        { "question file refuses", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_results_and_the_score_show_and_the_user_is_told_why_the_counts_are_missing(string failure, bool leaveEarly)
    {
        using var quiz = new QuizHarness();
        // Left at question 3 of 4, the test adds no score to the history.
        quiz.OpenSimple(exam: true, leaveEarly ? 4 : 3);
        // A is right and B is wrong, which gives the green and red cells below. A third answer A
        // makes 2 right of 3; leaving at question 3 makes 1 of 3, the unanswered question being
        // counted.
        quiz.Answer("A");
        quiz.Answer("B");
        Break(failure);

        if (leaveEarly)
        {
            quiz.Quiz.FnLeaveToResultats();
        }
        else
        {
            quiz.Answer("A");
        }

        quiz.RunUntilReplayEnds();

        Assert.Equal(Resultats.ScoreText(leaveEarly ? 1 : 2, 3, everyRowAsked: !leaveEarly), quiz.Host.Find("Score").GetComponent<TextLabel>()!.Text);
        Assert.True(quiz.Host.Find("Tampon").ActiveInHierarchy);
        Assert.Equal([MutualData.green, MutualData.red], Enumerable.Range(0, 2).Select(quiz.CellColor));
        Assert.True(quiz.Host.Find("PanelResultats").GetComponent<TransparencyGroup>()!.ReceivesTouches);

        // A second dialog would fail here too: the user is told once, however many writes were
        // refused.
        var dialog = Assert.Single(AlertDialog.OpenDialogs(quiz.Host.Game));
        Assert.Equal("Statistiques non enregistrées", dialog.Title);
        Assert.StartsWith("Les statistiques par question de ce test n’ont pas pu être enregistrées en entier.\n", dialog.Message);
        Assert.Contains(failure == "question file damaged" ? "Le fichier des statistiques est endommagé ; il sera réparé au prochain démarrage." : "Une erreur d’écriture", dialog.Message);
        Assert.Equal(!leaveEarly, dialog.Message.EndsWith("Votre score est bien enregistré dans votre historique.", StringComparison.Ordinal));

        // The score history is in the file, whatever happened to the counts.
        PersistentDataManager.Forget();
        Assert.Equal(leaveEarly ? [] : [1], PersistentDataManager.LocalCopyOfData.stats1);
        // The trigger aborts the update, so question 1 keeps zero counts although it was answered
        // right.
        if (failure == "question file refuses")
        {
            Assert.Equal((0, 0), QuizHarness.Stats(1));
        }
    }

    [DiskFact]
    public void On_a_disk_that_fills_during_the_exam_the_results_show_and_the_user_is_told_once()
    {
        // Declared before the harness so that it is disposed after it: using locals are released
        // in reverse order, and the harness keeps its files on this disk.
        using var disk = new SmallDisk(kilobytes: 2048);
        using var quiz = new QuizHarness(disk.PathOf("data"));
        quiz.OpenSimple(exam: true, 3);
        quiz.Answer("A");
        quiz.Answer("B");
        // Taken while there is still room, to compare with the file after the failed save.
        byte[] saved = File.ReadAllBytes(Path.Combine(disk.PathOf("data"), PersistentDataManager.SaveFileName));
        disk.Fill();

        quiz.Answer("A");
        quiz.RunUntilReplayEnds();

        Assert.Equal(Resultats.ScoreText(2, 3, everyRowAsked: true), quiz.Host.Find("Score").GetComponent<TextLabel>()!.Text);
        Assert.True(quiz.Host.Find("Tampon").ActiveInHierarchy);
        var dialog = Assert.Single(AlertDialog.OpenDialogs(quiz.Host.Game));
        Assert.Equal("Enregistrement impossible", dialog.Title);
        Assert.Contains("Le disque est plein", dialog.Message);
        // The new score lives on in memory only. The file must still be the earlier one byte for
        // byte, with no half-written .tmp beside it.
        Assert.Equal([1], PersistentDataManager.LocalCopyOfData.stats1);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(disk.PathOf("data"), PersistentDataManager.SaveFileName)));
        Assert.Empty(Directory.GetFiles(disk.PathOf("data"), "*.tmp"));

        // Once there is room again, the next save keeps what the run holds.
        disk.Free();
        Assert.True(PersistentDataManager.SaveStatsData());
        PersistentDataManager.Forget();
        Assert.Equal([1], PersistentDataManager.LocalCopyOfData.stats1);
    }

    private static void Break(string failure)
    {
        switch (failure)
        {
            case "question file refuses":
                // Reads and the opening of the file still work; only an UPDATE on stats fails, and
                // with an error of its own.
                TestDatabases.Run(QuestionBank.QuestionsFile, "CREATE TRIGGER refuse BEFORE UPDATE ON stats BEGIN SELECT RAISE(ABORT, 'refused'); END");
                break;
            case "mirror refuses":
                TestDatabases.Run(QuestionBank.StatsFile, "CREATE TRIGGER refuse BEFORE UPDATE ON stats BEGIN SELECT RAISE(ABORT, 'refused'); END");
                break;
            default:
                // The page of the counts is overwritten after the file was checked at its first open.
                var root = App.Db.SqliteDatabase.ForNewFile(QuestionBank.QuestionsFile).ExecuteQuery("SELECT rootpage FROM sqlite_master WHERE name='stats'")!;
                int page = (int)root[0]["rootpage"]!;
                byte[] file = File.ReadAllBytes(QuestionBank.QuestionsFile);
                // The SQLite header stores the page size at byte 16, high byte first: 16 and 0
                // give 4096. Pages count from 1, so page 3 would then start at byte 8192.
                int size = (file[16] << 8) | file[17];
                file.AsSpan((page - 1) * size, size).Fill(0x5A);
                File.WriteAllBytes(QuestionBank.QuestionsFile, file);
                break;
        }
    }
}
