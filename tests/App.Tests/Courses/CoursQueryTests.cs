/*
 * Checks how SQLConnector turns the mode, the sheet, the sub-sheet and the active family into a
 * statement, and what that statement returns from a small real database. The mode comes from
 * MutualData.ModeDeJeu and the family from the first entry of differentsPermis, so a test sets
 * both before it queries. The constructor runs SpecificData.Init first, and Courses then creates
 * the database under the name held in SpecificData.baseCours.
 */
using App.Data;
using App.Db;

namespace App.Tests.Courses;

public sealed class CoursQueryTests : IDisposable
{
    private readonly TestFolder folder = new();

    public CoursQueryTests() => SpecificData.Init();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The statements are compared character by character, including the two spaces before ORDER BY
    /// in modes 0, 1, 6 and 9.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0, "r486", "SELECT * FROM cours WHERE texteatrou=0 AND cat=4 AND (permis_r486=1)  ORDER BY ordre")]
    [InlineData(1, 4, 0, "r486", "SELECT * FROM cours WHERE texteatrou=1 AND cat=4 AND (permis_r486=1)  ORDER BY ordre")]
    [InlineData(3, 7, 2, null, "SELECT * FROM cours WHERE cat=7 AND sous_cat=2 AND texteatrou=2 ORDER BY ordre")]
    [InlineData(2, 7, 2, "aipro", "SELECT * FROM cours WHERE cat=7 AND sous_cat=2 AND texteatrou=2 AND (permis_aipro=1) ORDER BY ordre")]
    [InlineData(4, 13, 3, "r489", "SELECT * FROM cours WHERE cat=13 AND sous_cat=3 AND texteatrou=0 AND (permis_r489=1) ORDER BY ordre")]
    [InlineData(8, 5, 0, "r489", "SELECT * FROM cours WHERE cat=5 AND texteatrou=2 AND (permis_r489=1) ORDER BY ordre")]
    [InlineData(8, 5, 1, "r489", "SELECT * FROM cours WHERE cat=5 AND sous_cat=1 AND texteatrou=0 AND (permis_r489=1) ORDER BY ordre")]
    [InlineData(6, 5, 0, null, "SELECT * FROM cours WHERE cat=5  ORDER BY ordre")]
    [InlineData(9, 5, 0, "r482", "SELECT * FROM cours WHERE cat=5 AND (permis_r482=1)  ORDER BY ordre")]
    public void The_sheet_statement_follows_the_mode_and_the_active_family(int mode, int sheet, int sub, string? family, string expected)
    {
        MutualData.ModeDeJeu = mode;
        // A second family, r485, is listed to show that it does not enter the statement; an empty
        // list removes the family condition altogether.
        PersistentDataManager.LocalCopyOfData.differentsPermis = family == null ? [] : [family, "r485"];
        Assert.Equal(expected, SQLConnector.FnGetCoursQuery(sheet, sub));
    }

    [Fact]
    public void A_sheet_holds_the_rows_of_its_mode_and_active_family_in_order()
    {
        Courses(
            (1, 1, 2, "", 0, 1, 0),
            (2, 1, 1, "", 0, 1, 1),
            (3, 1, 3, "", 1, 1, 0),
            (4, 1, 4, "", 0, 0, 1),
            (5, 1, 5, "https://exemple.fr/a\\u00e9.mp3", 7, 1, 0),
            (6, 2, 1, "", 0, 1, 0));
        PersistentDataManager.LocalCopyOfData.differentsPermis = ["r489", "aipro"];

        MutualData.ModeDeJeu = 0;
        // Rows 1 and 2 match and come by ordre, 2 before 1; row 4 has the right mode but not the
        // r489 family.
        Assert.Equal([2, 1], Ids(SQLConnector.FnGetCours(1, 0)));
        MutualData.ModeDeJeu = 1;
        Assert.Equal([3], Ids(SQLConnector.FnGetCours(1, 0)));
        MutualData.ModeDeJeu = 6;
        // Mode 6 ignores texteatrou, so rows 3 and 5 join; row 6 belongs to another sheet.
        Assert.Equal([2, 1, 3, 5], Ids(SQLConnector.FnGetCours(1, 0)));

        PersistentDataManager.LocalCopyOfData.differentsPermis = ["aipro", "r489"];
        MutualData.ModeDeJeu = 0;
        // With aipro first, row 1 falls out and row 4 comes in, although r489 is still listed.
        Assert.Equal([2, 4], Ids(SQLConnector.FnGetCours(1, 0)));

        // A sheet without rows still gives a table with its columns, unlike a missing database,
        // which gives null.
        var empty = SQLConnector.FnGetCours(9, 0)!;
        Assert.Empty(empty.Rows);
        Assert.Equal(25, empty.Columns.Count);
    }

    [Fact]
    public void The_audio_link_of_a_sheet_has_its_escapes_resolved_and_a_sheet_without_audio_row_has_none()
    {
        // The audio row is the one with texteatrou 7, and its link is in img1. Sheet 2 has such a
        // row with an empty link, sheet 3 a filled img1 under another texteatrou; both must give
        // null.
        Courses((5, 1, 5, "https://exemple.fr/a\\u00e9.mp3", 7, 1, 0), (6, 2, 1, "", 7, 1, 0), (7, 3, 1, "x.png", 0, 1, 0));

        Assert.Equal("https://exemple.fr/aé.mp3", SQLConnector.FnGetLienAudioAndroid(1));
        Assert.Null(SQLConnector.FnGetLienAudioAndroid(2));
        Assert.Null(SQLConnector.FnGetLienAudioAndroid(3));
    }

    [Fact]
    public void Without_a_course_database_a_sheet_has_no_table()
    {
        // Courses is not called here, so the data folder holds no database.
        MutualData.ModeDeJeu = 0;
        Assert.Null(SQLConnector.FnGetCours(1, 0));
        Assert.Null(SQLConnector.FnGetLienAudioAndroid(1));
    }

    private void Courses(params (int Id, int Cat, int Ordre, string Img1, int TexteATrou, int R489, int Aipro)[] rows)
    {
        string path = folder.DataFile(SpecificData.baseCours);
        DatabaseSchema.Create(path, DatabaseSchema.Cours);
        TestDatabases.Run(path, [.. rows.Select(r =>
            $"INSERT INTO cours (ID, cat, ordre, img1, lbl1, texteatrou, permis_r489, permis_aipro) VALUES ({r.Id}, {r.Cat}, {r.Ordre}, '{r.Img1}', 'x', {r.TexteATrou}, {r.R489}, {r.Aipro})")]);
    }

    /// <summary>
    /// Keeps the row order, which the tests compare along with the ids.
    /// </summary>
    private static List<int> Ids(DataTable? table) => [.. table!.Rows.Select(r => Convert.ToInt32(r["ID"], System.Globalization.CultureInfo.InvariantCulture))];
}
