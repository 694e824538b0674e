using System.Globalization;
using App.Data;

namespace App.Db;

/// <summary>
/// Every SQL statement of the app. This file holds the question side: the certificate filter,
/// the draw of a test by category quotas, the category conditions and the statistics. Each
/// operation opens its own <see cref="SqliteDatabase"/> on the question database unless it
/// says otherwise; SQL errors reach the caller.
/// </summary>
public static partial class SQLConnector
{
    /// <summary>File name of the statistics mirror.</summary>
    public const string StatsDatabase = "stats.db";

    private const string DrawJoin = " FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.[ID]=stats.[ID] WHERE ";

    /// <summary>Condition on the active certificate family appended to the draws (a single blank until a family is chosen).</summary>
    public static string choixPermisSQL = " ";

    /// <summary>
    /// Rebuilds <see cref="choixPermisSQL"/> from the active family (the first chosen one); with
    /// none chosen it stays as it was.
    /// </summary>
    /// <remarks>
    /// It is the sheets' clause: an OR over every chosen family filled each category's quota with
    /// whichever family's questions came first, so an R489 exam asked PEMP questions; the active
    /// family's quota list, category file and title are the ones the test follows.
    /// </remarks>
    public static void CheckChoixPermisSQL()
    {
        if (PersistentDataManager.LocalCopyOfData.differentsPermis.Count > 0)
        {
            choixPermisSQL = CoursPermisSQL();
        }
    }

    /// <summary>
    /// Draws an exam into <see cref="MutualData.currentDataTable"/>: for each category c from 1
    /// with a quota above 0, its least-asked then least-right questions (ties at random), up to
    /// its quota; the rows of all categories are concatenated, shuffled so that every row leaves
    /// its place, and given the six answer columns. Without any query the table stays none.
    /// </summary>
    public static void PopulateQCM(List<int> freqCat)
    {
        MutualData.currentDataTable = null;
        var queries = new List<string>();
        for (int c = 1; c < freqCat.Count; c++)
        {
            if (freqCat[c] > 0)
            {
                queries.Add(DrawQuery(c, freqCat[c]));
            }
        }

        if (queries.Count == 0)
        {
            return;
        }

        // One connection for the whole draw: each reopening lost the pages read by the category before.
        foreach (var result in Questions().ExecuteQueries(queries) ?? [])
        {
            if (MutualData.currentDataTable == null)
            {
                MutualData.currentDataTable = result;
            }
            else
            {
                MutualData.currentDataTable.Rows.AddRange(result.Rows);
            }
        }

        if (MutualData.currentDataTable is { Rows.Count: > 0 })
        {
            MutualData.currentDataTable.RandomizeDataTable();
            addMissingColumns();
        }
    }

    /// <summary>
    /// The draw of one category: up to <paramref name="quota"/> of its questions within the
    /// family filter, least asked first, then least often right, ties broken by
    /// <paramref name="tieBreak"/>; all columns of the question, then those of its statistics.
    /// </summary>
    /// <remarks>
    /// The IDs are picked first, from the draw index alone, and only the rows picked are read
    /// whole: ordering every eligible wide row (and copying each for a DISTINCT that two keys
    /// made useless) cost 1.45 µs per question of the bank.
    /// </remarks>
    internal static string DrawQuery(int category, int quota, string tieBreak = "random()")
    {
        string order = "ORDER BY stats.[pose], stats.[bon], " + tieBreak;
        return "SELECT questions_tab_bdd.*, stats.*" + DrawJoin + "questions_tab_bdd.[ID] IN (SELECT questions_tab_bdd.[ID]" + DrawJoin
            + " cat=" + Number(category) + choixPermisSQL + order + " LIMIT " + Number(quota) + ") " + order + ";";
    }

    /// <summary>Draws a training test: the exam draw of the training quotas, cut to <see cref="SpecificData.nbQuestionsQCMEntrainement"/> rows.</summary>
    public static void PopulateQCMEntrainement()
    {
        PopulateQCM(SpecificData.frequenceCategoriesQCMEntrainement ?? []);
        var table = MutualData.currentDataTable;
        int keep = SpecificData.nbQuestionsQCMEntrainement;
        if (table != null && table.Rows.Count > keep)
        {
            table.Rows.RemoveRange(keep, table.Rows.Count - keep);
        }
    }

    /// <summary>Runs a ready query on the file <paramref name="dbname"/>, makes its result the question table and adds the answer columns.</summary>
    public static void FnLaunchQCMStringSelectQueryForMutualDataTable(string dbname, string query)
    {
        MutualData.currentDataTable = new SqliteDatabase(dbname).ExecuteQuery(query);
        addMissingColumns();
    }

    /// <summary>Appends the six columns the quiz fills as the test runs (names only, no values).</summary>
#pragma warning disable IDE1006 // The design's name.
    public static void addMissingColumns()
#pragma warning restore IDE1006
    {
        MutualData.currentDataTable?.Columns.AddRange(["RepAUtilisateur", "RepBUtilisateur", "RepCUtilisateur", "RepDUtilisateur", "ReponseCorrecte", "SecondeChance"]);
    }

    /// <summary>
    /// The condition selecting the questions of the test category at position
    /// <paramref name="chosenCategorie"/> of the category file: its own id when it has no
    /// children, else the ids of its children.
    /// </summary>
    public static string SQLCategoriesWhereStatementStringInitiate(int chosenCategorie)
    {
        var category = MutualData.JSONCategoriesObject!.categoriesQCM[chosenCategorie];
        if (category.enfants.Count == 0)
        {
            return "(" + " questions_tab_bdd.cat = " + Number(category.id) + ")";
        }

        string condition = "(";
        foreach (var child in category.enfants)
        {
            condition = fnPopulateString(child.id, condition);
        }

        return condition + ")";
    }

    /// <summary>The condition extended by one category.</summary>
#pragma warning disable IDE1006 // The design's name.
    public static string fnPopulateString(int catNumber, string SQLCategoriesWhereStatement) =>
#pragma warning restore IDE1006
        SQLCategoriesWhereStatement == "("
            ? SQLCategoriesWhereStatement + " questions_tab_bdd.cat = " + Number(catNumber)
            : SQLCategoriesWhereStatement + " OR questions_tab_bdd.cat = " + Number(catNumber);

    /// <summary>
    /// Records the finished test: every row from 0 to <see cref="MutualData.lastAskedQuestion"/>
    /// gains one "asked" and its "ReponseCorrecte" (1 or 0) as "right", in the question
    /// database and then in the statistics mirror, one transaction per file.
    /// </summary>
    /// <exception cref="SqliteException">A file could not be written; its transaction was rolled back (a failing mirror leaves the question database written).</exception>
    public static void FnUpdateStats()
    {
        var updates = StatsUpdates(MutualData.currentDataTable!, MutualData.lastAskedQuestion);

        // A commit per row costs a flush to disk each (seconds on a slow disk); one per file keeps the rows.
        Questions().ExecuteNonQueriesInTransaction(updates);
        new SqliteDatabase(StatsDatabase).ExecuteNonQueriesInTransaction(updates);
    }

    /// <summary>The update of each row from 0 to <paramref name="lastAsked"/>: one more "asked", and one more "right" when it was answered right.</summary>
    private static List<string> StatsUpdates(DataTable table, int lastAsked)
    {
        var updates = new List<string>(lastAsked + 1);
        for (int i = 0; i <= lastAsked; i++)
        {
            var row = table[i];
            int right = row["ReponseCorrecte"] switch
            {
                true => 1,
                int n => n,
                _ => 0,
            };
            updates.Add("UPDATE stats SET bon=bon + " + Number(right) + ", pose=pose + 1 WHERE ID=" + Number(Convert.ToInt32(row["ID"], CultureInfo.InvariantCulture)));
        }

        return updates;
    }

    /// <summary>Sets every statistic of the question database to zero (the mirror keeps its counts).</summary>
    public static void ReinitStats() => Questions().ExecuteNonQuery("UPDATE stats SET bon=0, pose=0 WHERE 1");

    /// <summary>The number of questions asked more than once.</summary>
    public static int GetNbQuestPosees()
    {
        var table = Questions().ExecuteQuery("SELECT COUNT(DISTINCT ID) FROM stats WHERE pose>1");
        return table is { Rows.Count: > 0 } ? Convert.ToInt32(table[0]["COUNT(DISTINCT ID)"], CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>Percentage (truncated) of right answers among the asked questions of the test category at that position; 0 when none was asked.</summary>
    public static int GetStatsCategorie(int number) => CategoryRate(number) ?? 0;

    /// <summary>
    /// Percentage (truncated) of right answers among the active family's asked questions of the
    /// test category at that position, or none when none of them was ever asked (which 0 % would
    /// confuse with always missed). Families share category numbers: another family's answers
    /// would land on this one's themes.
    /// </summary>
    public static int? CategoryRate(int number)
    {
        var table = Questions().ExecuteQuery("SELECT SUM(bon) AS bon,SUM(pose) AS pose FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.[ID]=stats.[ID] WHERE pose> 0 AND " + SQLCategoriesWhereStatementStringInitiate(number) + CoursPermisSQL() + ";");
        if (table is not { Rows.Count: > 0 } || table[0]["pose"] == null)
        {
            return null;
        }

        float bon = Convert.ToSingle(table[0]["bon"], CultureInfo.InvariantCulture);
        float pose = Convert.ToSingle(table[0]["pose"], CultureInfo.InvariantCulture);
        return (int)(bon / pose * 100f);
    }

    private static SqliteDatabase Questions() => new(SpecificData.baseQuestions);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
