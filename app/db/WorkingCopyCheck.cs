using App.Data;
using Engine.Platform;
using Engine.Storage;
using SQLitePCL;

namespace App.Db;

/// <summary>
/// Checks a database's working copy the first time it is opened in a run (SQLite's quick
/// integrity check, a few milliseconds at these sizes). A damaged copy is kept aside, the
/// shipped copy is installed again, the question counts that could still be read are
/// carried over, and the user is told. Main thread only.
/// </summary>
internal static class WorkingCopyCheck
{
    private static readonly HashSet<string> Checked = new(StringComparer.Ordinal);

    /// <summary>Whether the copy at <paramref name="path"/> is damaged; a sound one is not checked again in this run.</summary>
    public static bool NeedsRepair(string path)
    {
        if (Checked.Contains(path))
        {
            return false;
        }

        string? problem = Problem(path);
        if (problem == null)
        {
            Checked.Add(path);
            return false;
        }

        Log.Warning($"The database {Path.GetFileName(path)} is damaged ({problem}).");
        return true;
    }

    /// <summary>Reads what can be read of its counts, then moves the damaged copy aside; none when it cannot be moved.</summary>
    public static DamagedCopy? SetAside(string path)
    {
        var counts = SQLConnector.ReadableStats(path);
        try
        {
            string aside = AtomicFile.MoveAside(path, "damaged");
            foreach (string companion in new[] { "-journal", "-wal", "-shm" })
            {
                // A journal left beside the damaged file must not be played into the new copy.
                if (File.Exists(path + companion))
                {
                    File.Move(path + companion, aside + companion);
                }
            }

            return new DamagedCopy(aside, counts);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            WriteFailures.Report(path, error);
            return null;
        }
    }

    /// <summary>
    /// After the shipped copy was installed (<paramref name="installed"/>, none when it could
    /// not be): carries the counts over and tells the user what happened and where the damaged copy is.
    /// </summary>
    public static void Repaired(string dbName, DamagedCopy damaged, SqliteDatabase? installed)
    {
        string message = Localisation.Get("erreur_base_corps").Replace("{fichier}", dbName, StringComparison.Ordinal);
        if (installed == null)
        {
            message = Localisation.Get("erreur_base_non_installee").Replace("{fichier}", dbName, StringComparison.Ordinal);
        }
        else
        {
            Checked.Add(installed.pathDB);
            SQLConnector.ContentReinstalled(dbName);
            if (SQLConnector.HasStats(installed))
            {
                int carried = SQLConnector.CarryOverStats(damaged.Counts, installed);
                message += " " + (carried > 0
                    ? Localisation.Get("erreur_base_compteurs").Replace("{nombre}", carried.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                    : Localisation.Get("erreur_base_sans_compteurs"));
            }
        }

        Notices.Tell(Localisation.Get("erreur_base_titre"), message + "\n" + Localisation.Get("erreur_base_copie") + "\n" + damaged.AsidePath);
    }

    /// <summary>Forgets which copies were checked (tests).</summary>
    internal static void Forget() => Checked.Clear();

    /// <summary>Why the file is not a usable database, or none.</summary>
    private static string? Problem(string path)
    {
        // Opened for writing, as the app will: a journal left by a killed write is rolled back
        // here, as SQLite always does, instead of being taken for damage.
        int opened = raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READWRITE, null);
        try
        {
            if (opened != raw.SQLITE_OK)
            {
                return "it cannot be opened";
            }

            var check = Rows(db, "PRAGMA quick_check");
            if (check.Error != null)
            {
                return check.Error;
            }

            if (check.Rows is not ["ok"])
            {
                return string.Join("; ", check.Rows.Take(3));
            }

            // An emptied file is a valid, empty database to SQLite: without any table it is no working copy.
            var tables = Rows(db, "SELECT name FROM sqlite_master WHERE type='table'");
            return tables.Error ?? (tables.Rows.Count == 0 ? "it holds no table" : null);
        }
        finally
        {
            db?.Dispose();
        }
    }

    private static (List<string> Rows, string? Error) Rows(sqlite3 db, string sql)
    {
        var rows = new List<string>();
        if (raw.sqlite3_prepare_v2(db, sql, out var statement) != raw.SQLITE_OK)
        {
            statement?.Dispose();
            return (rows, raw.sqlite3_errmsg(db).utf8_to_string());
        }

        using (statement)
        {
            int step;
            while ((step = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
            {
                rows.Add(raw.sqlite3_column_text(statement, 0).utf8_to_string() ?? "");
            }

            return (rows, step == raw.SQLITE_DONE ? null : raw.sqlite3_errmsg(db).utf8_to_string());
        }
    }
}
