/*
 * Installs shipped databases as working copies, spoils the bytes of one and opens it again to
 * watch the repair. The constructor builds the shipped copies, Install makes the first opening and
 * records a few counts, and Damage produces the spoiled bytes. WorkingCopyCheck.Forget comes
 * before each reopening that must check the file again, as a new start of the app would. The
 * outcome is read from the data folder and from static state: the waiting notices, the stored
 * versions and forceUpdate.
 */
using App.Data;
using App.Db;
using Engine.Platform;

namespace App.Tests.Db;

/// <summary>A damaged working copy is found when it is first opened, kept aside and replaced by the shipped copy, with the counts that could be read.</summary>
public sealed class DamagedDatabaseTests : IDisposable
{
    /// <summary>
    /// 300 texts of over 120 characters fill many database pages, so cutting the file or spoiling
    /// one page hits only a part of it.
    /// </summary>
    private const int Questions = 300;
    /// <summary>
    /// The first, a middle and the last ID, so recovered counts are checked across the whole table.
    /// </summary>
    private static readonly (int Id, int Pose, int Bon)[] Asked = [(1, 3, 2), (150, 1, 0), (300, 5, 5)];
    private readonly TestFolder folder = new();

    public DamagedDatabaseTests()
    {
        PlatformPaths.Configure(folder.Data, AppContext.BaseDirectory);
        PlatformPaths.SetStreamingAssetsPath(folder.StreamingAssets);
        SpecificData.Init();
        string shipped = Path.Combine(folder.StreamingAssets, SpecificData.baseQuestions);
        DatabaseSchema.Create(shipped, DatabaseSchema.Questions);
        // One transaction around all the inserts avoids a commit for each row. SQLite computes the
        // category from 1 + id % 5: question 7 goes to category 3, and the range is 1 to 5.
        TestDatabases.Run(shipped, ["BEGIN", .. Enumerable.Range(1, Questions).Select(id =>
            $"INSERT INTO questions_tab_bdd(ID, quest1, A, B, repA, repB, img, cat, permis_r489) VALUES({id}, '{new string('q', 120)} {id}', 'Oui', 'Non', 1, 0, 0, 1 + {id} % 5, 1)"), "COMMIT"]);
        string course = Path.Combine(folder.StreamingAssets, SpecificData.baseCours);
        DatabaseSchema.Create(course, DatabaseSchema.Cours);
        TestDatabases.Run(course, "INSERT INTO cours(ID, cat, ordre, lbl1, texteatrou) VALUES(1, 1, 1, 'texte', 0)");
        // Known starting versions let the tests see which one a repair resets and which one it
        // leaves.
        PersistentDataManager.LocalCopyOfData.versionBaseQCM = 14;
        PersistentDataManager.LocalCopyOfData.versionBaseCours = 6;
    }

    private static string WorkingCopy => Path.Combine(PlatformPaths.PersistentDataPath, SpecificData.baseQuestions);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The flag says whether the counts can still be read from the damaged file, and so which
    /// message is expected.
    /// </summary>
    public static TheoryData<string, bool> Damages => new()
    {
        { "random bytes", false },
        { "emptied", false },
        { "cut in half", false },
        { "header overwritten", false },
        { "index page scribbled", true },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_question_database_is_kept_aside_replaced_and_told_with_the_counts_that_could_be_read(string damage, bool countsReadable)
    {
        Install();
        // Damage may query the working copy to find a page, so it has to run while the file on
        // disk is still sound.
        byte[] damaged = Damage(File.ReadAllBytes(WorkingCopy), damage);
        File.WriteAllBytes(WorkingCopy, damaged);
        WorkingCopyCheck.Forget();

        // Check and repair happen inside this constructor; the object is usable straight away.
        var db = new SqliteDatabase(SpecificData.baseQuestions);

        Assert.True(db.CanExQuery);
        // The inner join counts only questions with a statistics row, so 300 also proves that none
        // lacks one.
        Assert.Equal(Questions, Convert.ToInt32(db.ExecuteQuery("SELECT COUNT(*) AS n FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.ID = stats.ID")![0]["n"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("ok", db.ExecuteQuery("PRAGMA quick_check")![0]["quick_check"]);
        string aside = Assert.Single(Directory.GetFiles(folder.Data, SpecificData.baseQuestions + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        var (title, message) = Assert.Single(Notices.Waiting);
        Assert.Equal("Fichier de données réparé", title);
        Assert.StartsWith("Le fichier caces_questions_v3.db était endommagé : il a été remplacé par la copie livrée avec l’application.", message);
        Assert.EndsWith("\n" + aside, message);
        if (countsReadable)
        {
            Assert.Contains("Les statistiques de 3 questions ont pu être reprises.", message);
            Assert.All(Asked, a => Assert.Equal((a.Pose, a.Bon), QuestionBank.Stats(WorkingCopy, a.Id)));
        }
        else
        {
            Assert.Contains("Les statistiques des questions n’ont pas pu être reprises.", message);
        }

        // The shipped copy holds the shipped content only: the next update fetches what came after it.
        Assert.Equal(SpecificData.reloadedBaseQCM, PersistentDataManager.LocalCopyOfData.versionBaseQCM);
        Assert.True(MutualData.forceUpdate);

        // The next start trusts the repaired copy.
        WorkingCopyCheck.Forget();
        Assert.True(new SqliteDatabase(SpecificData.baseQuestions).CanExQuery);
        // Still one file set aside: a second would mean that the repaired copy had been judged
        // damaged.
        Assert.Single(Directory.GetFiles(folder.Data, "*.damaged-*"));
    }

    [Fact]
    public void A_sound_copy_is_used_as_it_is_and_a_damaged_course_database_is_replaced_without_counts()
    {
        Install();
        // The changed text tells the working copy from the shipped one: it must survive the first
        // check and give way to 'texte' after the replacement.
        new SqliteDatabase(SpecificData.baseCours).ExecuteNonQuery("UPDATE cours SET lbl1='mis à jour'");
        WorkingCopyCheck.Forget();

        Assert.True(new SqliteDatabase(SpecificData.baseQuestions).CanExQuery);
        Assert.Equal("mis à jour", new SqliteDatabase(SpecificData.baseCours).ExecuteQuery("SELECT lbl1 FROM cours")![0]["lbl1"]);
        Assert.Empty(Notices.Waiting);
        Assert.Empty(Directory.GetFiles(folder.Data, "*.damaged-*"));

        string coursePath = Path.Combine(folder.Data, SpecificData.baseCours);
        File.WriteAllBytes(coursePath, Damage(File.ReadAllBytes(coursePath), "random bytes"));
        WorkingCopyCheck.Forget();

        Assert.Equal("texte", new SqliteDatabase(SpecificData.baseCours).ExecuteQuery("SELECT lbl1 FROM cours")![0]["lbl1"]);
        var (_, message) = Assert.Single(Notices.Waiting);
        Assert.DoesNotContain("statistiques", message);
        Assert.Equal(SpecificData.reloadedBaseCours, PersistentDataManager.LocalCopyOfData.versionBaseCours);
        // Only the version of the replaced database is reset; the questions keep their 14.
        Assert.Equal(14, PersistentDataManager.LocalCopyOfData.versionBaseQCM);
    }

    /// <summary>
    /// Opening by bare name copies the shipped file into the data folder, which must happen before
    /// the counts can be written to it.
    /// </summary>
    private static void Install()
    {
        Assert.True(new SqliteDatabase(SpecificData.baseQuestions).CanExQuery);
        Assert.True(new SqliteDatabase(SpecificData.baseCours).CanExQuery);
        foreach (var (id, pose, bon) in Asked)
        {
            QuestionBank.SetStats(id, pose, bon);
        }
    }

    /// <summary>
    /// Some cases overwrite the given array and return it, others return a new one, so callers must
    /// use the result. The fixed seed gives the same damage on each run.
    /// </summary>
    private static byte[] Damage(byte[] file, string damage)
    {
        var random = new Random(7);
        switch (damage)
        {
            case "random bytes":
                random.NextBytes(file);
                return file;
            case "emptied":
                return [];
            case "cut in half":
                return file[..(file.Length / 2)];
            case "header overwritten":
                // An SQLite file starts with a header of 100 bytes; the rest stays intact.
                random.NextBytes(file.AsSpan(0, 100));
                return file;
            default:
                // The root page of an index of the questions: the questions and their counts stay readable.
                var root = SqliteDatabase.ForNewFile(WorkingCopy).ExecuteQuery("SELECT rootpage FROM sqlite_master WHERE type='index' AND tbl_name='questions_tab_bdd' AND sql IS NOT NULL")!;
                // The query leaves out automatic indexes, whose sql is null, and the first
                // remaining index is taken.
                int page = (int)root[0]["rootpage"]!;
                // The header stores the page size at bytes 16 and 17, high byte first: 0x10, 0x00
                // gives 4096.
                int size = (file[16] << 8) | file[17];
                // Pages are numbered from 1, so with 4096-byte pages, page 3 starts at byte 8192.
                random.NextBytes(file.AsSpan((page - 1) * size, size));
                return file;
        }
    }
}
