using System.Globalization;
using System.Text.RegularExpressions;
using App.Data;

namespace App.Db;

/// <summary>The course side: the rows of one sheet and the narration link of an audio sheet, on the course database.</summary>
public static partial class SQLConnector
{
    /// <summary>
    /// The clause of the active family (the first chosen one, whose category file numbers and
    /// names the sheets and whose quotas the tests follow), used by the sheet query and, through
    /// <see cref="choixPermisSQL"/>, by every question draw: sheet numbers restart in every
    /// family, so an OR over several families would interleave unrelated sheets row by row. A
    /// single blank until a family is chosen.
    /// </summary>
    public static string CoursPermisSQL()
    {
        var chosen = PersistentDataManager.LocalCopyOfData.differentsPermis;
        return chosen.Count > 0 && Permis.IsKnown(chosen[0]) ? " AND (permis_" + chosen[0] + "=1) " : " ";
    }

    /// <summary>
    /// The rows of sheet <paramref name="numcours"/> for the current <see cref="MutualData.ModeDeJeu"/>:
    /// complete (0) or fill-in (1) rows; one question of a question-and-answer sheet (2, 3);
    /// one sub-sheet (4 and above with a sub-sheet); the question-and-answer rows of the whole
    /// sheet (8); otherwise every row. Ordered by position; none when the course database cannot be read.
    /// </summary>
    public static DataTable? FnGetCours(int numcours, int sous_cat) => Courses().ExecuteQuery(FnGetCoursQuery(numcours, sous_cat));

    /// <summary>The statement <see cref="FnGetCours"/> runs.</summary>
    public static string FnGetCoursQuery(int numcours, int sous_cat)
    {
        int m = MutualData.ModeDeJeu;
        string f = CoursPermisSQL();
        string cat = Number(numcours);
        string sub = Number(sous_cat);
        return m switch
        {
            <= 1 => "SELECT * FROM cours WHERE texteatrou=" + Number(m) + " AND cat=" + cat + f + " ORDER BY ordre",
            2 or 3 => "SELECT * FROM cours WHERE cat=" + cat + " AND sous_cat=" + sub + " AND texteatrou=2" + f + "ORDER BY ordre",
            _ when sous_cat != 0 => "SELECT * FROM cours WHERE cat=" + cat + " AND sous_cat=" + sub + " AND texteatrou=0" + f + "ORDER BY ordre",
            8 => "SELECT * FROM cours WHERE cat=" + cat + " AND texteatrou=2" + f + "ORDER BY ordre",
            _ => "SELECT * FROM cours WHERE cat=" + cat + f + " ORDER BY ordre",
        };
    }

    /// <summary>The narration link of sheet <paramref name="numcours"/> (the first non-empty picture name of its audio rows, escapes resolved); none without an audio row.</summary>
    public static string? FnGetLienAudioAndroid(int numcours)
    {
        var table = Courses().ExecuteQuery("SELECT DISTINCT img1 FROM cours WHERE texteatrou=7 AND cat=" + Number(numcours) + " AND img1 IS NOT NULL AND img1!=''");
        if (table is not { Rows.Count: > 0 })
        {
            return null;
        }

        string link = Convert.ToString(table[0]["img1"], CultureInfo.InvariantCulture) ?? "";
        try
        {
            return Regex.Unescape(link);
        }
        catch (ArgumentException)
        {
            // A lone backslash: the link as stored.
            return link;
        }
    }

    /// <summary>The sheet numbers that have fill-in rows for the active family, in order; none without a course database.</summary>
    public static List<int> FnGetFichesATrous()
    {
        var table = Courses().ExecuteQuery("SELECT DISTINCT cat FROM cours WHERE texteatrou=1" + CoursPermisSQL() + "ORDER BY cat");
        return table == null ? [] : [.. table.Rows.Select(r => Convert.ToInt32(r["cat"], CultureInfo.InvariantCulture))];
    }

    private static SqliteDatabase Courses() => new(SpecificData.baseCours);
}
