using App.Data;
using App.Db;

namespace App.Tests.Courses;

/// <summary>Small course databases in a test's data folder.</summary>
internal static class CourseBank
{
    /// <summary>Creates the course database with one fill-in row per (id, sheet, family).</summary>
    public static string Create(TestFolder folder, params (int Id, int Cat, string Family)[] fillIns)
    {
        string path = folder.DataFile(SpecificData.baseCours);
        DatabaseSchema.Create(path, DatabaseSchema.Cours);
        Insert(path, [.. fillIns.Select(r => Row(r.Id, r.Cat, 1, 1, r.Family, "<style=\"mr\">mot</style>"))]);
        return path;
    }

    /// <summary>A row of the course table as an insert statement: a text row of width 100.</summary>
    public static string Row(int id, int cat, int ordre, int texteatrou, string family, string text, string type = "", int width = 100, string img1 = "", string img2 = "", string background = "#1E2A3A") =>
        "INSERT INTO cours (ID, cat, ordre, img1, img2, lbl1, lbl2, width, fontsize, fontcolor, backgroundcolor, fontalign, top, sous_cat, type, texteatrou, permis_r489, permis_r486, permis_r485, permis_r482, permis_aipro, permis_aipre, permis_aiprc) VALUES ("
        + $"{id}, {cat}, {ordre}, '{img1}', '{img2}', '{Commun.Rot39(text).Replace("'", "''", StringComparison.Ordinal)}', '', {width}, 1, '#FFFFFF', '{background}', 'left', 1, 0, '{type}', {texteatrou}, "
        + string.Join(", ", Permis.All.Select(p => p == family ? "1" : "0")) + ")";

    public static void Insert(string path, params string[] rows) => TestDatabases.Run(path, rows);
}
