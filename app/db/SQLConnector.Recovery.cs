using System.Globalization;
using App.Data;
using Engine.Platform;
using SQLitePCL;

namespace App.Db;

/// <summary>
/// The statements that save the user's statistics from a damaged database: the counts are read
/// row by row up to the first damaged page, and written into the new copy. A schema change
/// of the statistics follows here.
/// </summary>
public static partial class SQLConnector
{
    /// <summary>
    /// Opens each database once at start-up, so that a damaged working copy is repaired and
    /// told on the first screen rather than in the middle of the first test.
    /// </summary>
    public static void CheckWorkingCopies()
    {
        foreach (string name in new[] { SpecificData.baseQuestions, StatsDatabase, SpecificData.baseCours })
        {
            _ = new SqliteDatabase(name);
        }
    }

    /// <summary>The counts of the file's statistics that can still be read, in file order, up to the first error.</summary>
    public static IReadOnlyList<QuestionCounts> ReadableStats(string path)
    {
        var counts = new List<QuestionCounts>();
        if (raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READONLY, null) != raw.SQLITE_OK)
        {
            db?.Dispose();
            return counts;
        }

        using (db)
        {
            if (raw.sqlite3_prepare_v2(db, "SELECT ID, pose, bon FROM stats", out var statement) != raw.SQLITE_OK)
            {
                statement?.Dispose();
                return counts;
            }

            using (statement)
            {
                while (raw.sqlite3_step(statement) == raw.SQLITE_ROW)
                {
                    bool whole = Enumerable.Range(0, 3).All(i => raw.sqlite3_column_type(statement, i) == raw.SQLITE_INTEGER);
                    if (whole)
                    {
                        counts.Add(new QuestionCounts(raw.sqlite3_column_int(statement, 0), raw.sqlite3_column_int(statement, 1), raw.sqlite3_column_int(statement, 2)));
                    }
                }
            }
        }

        return counts;
    }

    /// <summary>Whether the database has a statistics table.</summary>
    public static bool HasStats(SqliteDatabase db) =>
        db.ExecuteQuery("SELECT name FROM sqlite_master WHERE type='table' AND name='stats'") is { Rows.Count: > 0 };

    /// <summary>
    /// Writes the counts of questions that were asked into <paramref name="db"/> (one transaction)
    /// and returns how many. A question the copy does not hold yet keeps its counts for when a
    /// content update brings it back.
    /// </summary>
    public static int CarryOverStats(IReadOnlyList<QuestionCounts> counts, SqliteDatabase db)
    {
        var asked = counts.Where(c => c.Pose > 0 || c.Bon > 0).ToList();
        try
        {
            db.ExecuteNonQueriesInTransaction([.. asked.Select(c => "INSERT OR REPLACE INTO stats(ID, pose, bon) VALUES(" + Number(c.ID) + ", " + Number(c.Pose) + ", " + Number(c.Bon) + ")")]);
            return asked.Count;
        }
        catch (SqliteException error)
        {
            Log.Warning($"The counts of the damaged database could not be carried over: {error.Message}");
            return 0;
        }
    }

    /// <summary>
    /// A shipped copy replaced a working copy: the content updates it held are gone, so the saved
    /// content version goes back to the shipped one and the next update check runs at once.
    /// </summary>
    public static void ContentReinstalled(string dbName)
    {
        var record = PersistentDataManager.LocalCopyOfData;
        if (dbName == SpecificData.baseQuestions)
        {
            record.versionBaseQCM = SpecificData.reloadedBaseQCM;
        }
        else if (dbName == SpecificData.baseCours)
        {
            record.versionBaseCours = SpecificData.reloadedBaseCours;
        }
        else
        {
            return;
        }

        PersistentDataManager.SaveData();
        MutualData.forceUpdate = true;
    }
}
