using Engine.Platform;

namespace App.Db;

/// <summary>
/// Brings a user's working copy of a database to the schema of this version. Working copies are
/// never replaced by the shipped files, so a schema change reaches them here, the first time a
/// version that knows it opens them; every row and count is kept. The file's user_version tells
/// which schema it has.
/// </summary>
public static class WorkingCopyMigration
{
    /// <summary>
    /// The schema of this version: 1 keys <c>stats</c> by its rowid and indexes the questions by
    /// category, families and ID, so that a draw reads only the index and a handful of rows; 2
    /// adds the table of the AIPR priority questions, filled from the shipped copy.
    /// </summary>
    public const int CurrentVersion = 2;

    private static readonly HashSet<string> CheckedThisRun = new(StringComparer.Ordinal);

    /// <summary>
    /// Migrates the file at <paramref name="path"/> to <see cref="CurrentVersion"/> in one
    /// transaction: a <c>stats</c> table of the earlier shape is rebuilt with the same rows, the
    /// questions get the draw index and the priority table (its rows taken from the shipped copy).
    /// A file already current, missing or holding neither table is left untouched.
    /// </summary>
    /// <returns>True when the file was changed.</returns>
    /// <exception cref="SqliteException">The file could not be read or written; it was left as it was.</exception>
    public static bool Migrate(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        var db = SqliteDatabase.ForNewFile(path);
        db.Open();
        try
        {
            int version = UserVersion(db);
            if (version >= CurrentVersion)
            {
                return false;
            }

            var steps = new List<string>();
            if (version < 1)
            {
                AddVersion1Steps(db, steps);
            }

            bool attached = false;
            var tables = Tables(db);
            if (tables.Contains("questions_tab_bdd") && !tables.Contains("questions_prioritaires"))
            {
                steps.Add(DatabaseSchema.PrioritairesTable);
                // Attached outside the transaction, which SQLite requires.
                attached = AttachShipped(db, path);
                if (attached)
                {
                    steps.Add("INSERT OR IGNORE INTO main.questions_prioritaires(ID) SELECT ID FROM shipped.questions_prioritaires");
                }
            }

            if (steps.Count == 0)
            {
                return false;
            }

            steps.Add("PRAGMA user_version = " + CurrentVersion);
            try
            {
                Run(db, steps);
            }
            finally
            {
                if (attached)
                {
                    db.ExecuteNonQueryOnOpenConnection("DETACH DATABASE shipped", null);
                }
            }

            return true;
        }
        finally
        {
            db.Close();
        }
    }

    private static void AddVersion1Steps(SqliteDatabase db, List<string> steps)
    {
        if (HasEarlierStatsTable(db))
        {
            // Rebuilt under the same name rather than renamed, so that the trigger giving new
            // questions their row keeps naming it.
            steps.AddRange(
            [
                "CREATE TEMP TABLE stats_before AS SELECT ID, pose, bon FROM main.stats",
                "DROP TABLE main.stats",
                DatabaseSchema.StatsTable,
                "INSERT INTO main.stats(ID, pose, bon) SELECT ID, pose, bon FROM temp.stats_before ORDER BY ID",
                "DROP TABLE temp.stats_before",
            ]);
        }

        if (Columns(db, "questions_tab_bdd").IsSupersetOf(DatabaseSchema.DrawIndexColumns))
        {
            // The category index is the new one's first column: it would only cost writes.
            steps.AddRange(["DROP INDEX IF EXISTS questions_tab_bdd_cat", DatabaseSchema.DrawIndex]);
        }
    }

    private static void Run(SqliteDatabase db, List<string> steps)
    {
        db.ExecuteNonQueryOnOpenConnection("BEGIN IMMEDIATE", null);
        try
        {
            foreach (string step in steps)
            {
                db.ExecuteNonQueryOnOpenConnection(step, null);
            }

            db.ExecuteNonQueryOnOpenConnection("COMMIT", null);
        }
        catch (SqliteException)
        {
            db.RollBack();
            throw;
        }
    }

    /// <summary>
    /// Attaches the shipped copy of the file as "shipped" when it is a readable file other than
    /// the working copy and holds the priority table; without it the working copy's table stays
    /// empty, and its tests are marked without priority questions.
    /// </summary>
    private static bool AttachShipped(SqliteDatabase db, string path)
    {
        string shipped;
        try
        {
            shipped = Path.Combine(PlatformPaths.StreamingAssetsPath, Path.GetFileName(path));
        }
        catch (InvalidOperationException)
        {
            return false;
        }

        if (shipped.Contains("://", StringComparison.Ordinal) || !File.Exists(shipped)
            || string.Equals(Path.GetFullPath(shipped), Path.GetFullPath(path), StringComparison.Ordinal))
        {
            return false;
        }

        db.ExecuteNonQueryOnOpenConnection("ATTACH DATABASE ? AS shipped", [shipped]);
        var found = db.QueryOnOpenConnection("SELECT name FROM shipped.sqlite_master WHERE type='table' AND name='questions_prioritaires'", null);
        if (found.Rows.Count > 0)
        {
            return true;
        }

        db.ExecuteNonQueryOnOpenConnection("DETACH DATABASE shipped", null);
        return false;
    }

    private static HashSet<string> Tables(SqliteDatabase db) =>
        [.. db.QueryOnOpenConnection("SELECT name FROM main.sqlite_master WHERE type='table'", null).Rows.Select(r => (string)r["name"]!)];

    /// <summary>
    /// <see cref="Migrate"/> once per run and file, as a working copy is opened. A file that
    /// cannot be migrated is used as it is (every statement gives the same rows on both schemas,
    /// only slower) and tried again at the next run.
    /// </summary>
    internal static void EnsureCurrent(string path)
    {
        if (!CheckedThisRun.Add(path))
        {
            return;
        }

        try
        {
            if (Migrate(path))
            {
                Log.Info($"Database {Path.GetFileName(path)} brought to schema {CurrentVersion}.");
            }

            if (SyncPrioritaires(path))
            {
                Log.Info($"Database {Path.GetFileName(path)} took the priority questions of this version.");
            }
        }
        catch (SqliteException error)
        {
            Log.Warning($"Database {Path.GetFileName(path)} kept its earlier schema: {error.Message} {error.InnerException?.Message}");
        }
    }

    /// <summary>
    /// Gives the working copy the priority questions of the shipped copy when they differ: the
    /// list comes with each version of the app, while the working copy is kept across versions.
    /// </summary>
    /// <returns>True when the working copy's list was replaced.</returns>
    /// <exception cref="SqliteException">The file could not be read or written; it was left as it was.</exception>
    internal static bool SyncPrioritaires(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        var db = SqliteDatabase.ForNewFile(path);
        db.Open();
        try
        {
            if (!Tables(db).Contains("questions_prioritaires") || !AttachShipped(db, path))
            {
                return false;
            }

            try
            {
                const string Differ = "SELECT (SELECT COUNT(*) FROM (SELECT ID FROM main.questions_prioritaires EXCEPT SELECT ID FROM shipped.questions_prioritaires))"
                    + " + (SELECT COUNT(*) FROM (SELECT ID FROM shipped.questions_prioritaires EXCEPT SELECT ID FROM main.questions_prioritaires)) AS n";
                if ((int)db.QueryOnOpenConnection(Differ, null)[0]["n"]! == 0)
                {
                    return false;
                }

                Run(db, ["DELETE FROM main.questions_prioritaires", "INSERT INTO main.questions_prioritaires(ID) SELECT ID FROM shipped.questions_prioritaires"]);
                return true;
            }
            finally
            {
                db.ExecuteNonQueryOnOpenConnection("DETACH DATABASE shipped", null);
            }
        }
        finally
        {
            db.Close();
        }
    }

    /// <summary>The statistics table as earlier versions made it: ID, pose, bon, keyed by an INT column that is not the rowid.</summary>
    private static bool HasEarlierStatsTable(SqliteDatabase db)
    {
        var info = db.QueryOnOpenConnection("PRAGMA main.table_info(stats)", null).Rows;
        return info.Count == 3
            && info.Select(r => (string)r["name"]!).SequenceEqual(["ID", "pose", "bon"])
            && string.Equals((string?)info[0]["type"], "INT", StringComparison.OrdinalIgnoreCase)
            && (int)info[0]["pk"]! == 1;
    }

    private static HashSet<string> Columns(SqliteDatabase db, string table) =>
        [.. db.QueryOnOpenConnection("PRAGMA main.table_info(" + table + ")", null).Rows.Select(r => (string)r["name"]!)];

    private static int UserVersion(SqliteDatabase db) => (int)db.QueryOnOpenConnection("PRAGMA user_version", null)[0]["user_version"]!;
}
