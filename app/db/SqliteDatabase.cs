using System.Text;
using Engine.Net;
using Engine.Platform;
using Engine.Storage;
using SQLitePCL;

namespace App.Db;

/// <summary>
/// One SQLite database file of the app. Creating it makes sure a writable working copy exists
/// in the data folder, installing it from the shipped copy when it is missing. Each execute
/// call opens the file, runs one statement and closes it again, so no connection stays open
/// between calls. Main thread only.
/// </summary>
public sealed class SqliteDatabase
{
    public const int SQLITE_OK = 0;
    public const int SQLITE_ROW = 100;
    public const int SQLITE_DONE = 101;
    public const int SQLITE_INTEGER = 1;
    public const int SQLITE_FLOAT = 2;
    public const int SQLITE_TEXT = 3;
    public const int SQLITE_BLOB = 4;
    public const int SQLITE_NULL = 5;

    private sqlite3? _connection;

    static SqliteDatabase() => Batteries_V2.Init();

    /// <summary>
    /// Installs the working copy of <paramref name="dbName"/> (a bare file name) when it is
    /// missing. An existing copy is checked once per run; a damaged one is kept aside and
    /// replaced by the shipped copy (<see cref="WorkingCopyCheck"/>).
    /// </summary>
    public SqliteDatabase(string dbName)
    {
        CanExQuery = true;
        pathDB = Path.Combine(PlatformPaths.PersistentDataPath, dbName);
        if (File.Exists(pathDB))
        {
            if (WorkingCopyCheck.NeedsRepair(pathDB))
            {
                var damaged = WorkingCopyCheck.SetAside(pathDB);
                if (damaged == null)
                {
                    // Neither usable nor movable: queries would fail on every use, as they would without a copy.
                    CanExQuery = false;
                    return;
                }

                CanExQuery = InstallAndMigrate(dbName);
                WorkingCopyCheck.Repaired(dbName, damaged, CanExQuery ? this : null);
                return;
            }

            WorkingCopyMigration.EnsureCurrent(pathDB);
            return;
        }

        CanExQuery = InstallAndMigrate(dbName);
    }

    private SqliteDatabase(string path, bool create)
    {
        CanExQuery = create;
        pathDB = path;
    }

    /// <summary>Copies the shipped file to the working copy; false when it is neither shipped nor installable.</summary>
    private bool Install(string dbName)
    {
        string shipped = PlatformPaths.StreamingAssetsPath.TrimEnd('/') + "/" + dbName;
        try
        {
            if (shipped.Contains("://", StringComparison.Ordinal))
            {
                // Shipped data inside a package are only reachable as an address; the read
                // blocks, as the installation is part of opening the database.
                using var request = WebRequest.Get(shipped).Send();
                if (request.WaitForCompletion(TimeSpan.FromMinutes(1)) && request.Result == WebRequestResult.Success)
                {
                    AtomicFile.WriteAllBytes(pathDB, request.Bytes);
                    return true;
                }

                Log.Warning($"Database {dbName} could not be installed from {shipped}: {request.Error ?? "no answer"}");
                return false;
            }

            if (File.Exists(shipped))
            {
                AtomicFile.Copy(shipped, pathDB);
                return true;
            }

            return false;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            WriteFailures.Report(pathDB, error);
            return false;
        }
    }

    /// <summary>Installs the shipped copy and brings it to this version's schema.</summary>
    private bool InstallAndMigrate(string dbName)
    {
        if (!Install(dbName))
        {
            return false;
        }

        // A copy shipped by an earlier version of the app is migrated too.
        WorkingCopyMigration.EnsureCurrent(pathDB);
        return true;
    }

    /// <summary>The working copy exists and statements may run.</summary>
    public bool CanExQuery { get; private set; }

    /// <summary>A connection is open (only inside an execute call).</summary>
    public bool IsConnectionOpen { get; private set; }

    /// <summary>A transaction is open on the connection (SQLite ends one itself on some errors).</summary>
    internal bool InTransaction => _connection != null && raw.sqlite3_get_autocommit(_connection) == 0;

    /// <summary>Full path of the working copy.</summary>
    public string pathDB { get; }

    /// <summary>Runs one statement and returns all its rows; none when <see cref="CanExQuery"/> is false.</summary>
    /// <exception cref="SqliteException">Opening, compiling, binding or finalising failed; the connection is closed first.</exception>
    public DataTable? ExecuteQuery(string query, IReadOnlyList<object?>? parameters = null)
    {
        if (!CanExQuery)
        {
            return null;
        }

        OpenChecked();
        try
        {
            return QueryOnOpenConnection(query, parameters);
        }
        finally
        {
            Close();
        }
    }

    /// <summary>
    /// Runs several queries on one connection, so that the later ones find the file's pages
    /// already read; returns their tables in order, or none when <see cref="CanExQuery"/> is false.
    /// </summary>
    /// <exception cref="SqliteException">As <see cref="ExecuteQuery"/>; the connection is closed first.</exception>
    public List<DataTable>? ExecuteQueries(IReadOnlyList<string> queries)
    {
        if (!CanExQuery)
        {
            return null;
        }

        OpenChecked();
        try
        {
            var tables = new List<DataTable>(queries.Count);
            foreach (string query in queries)
            {
                tables.Add(QueryOnOpenConnection(query, null));
            }

            return tables;
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Runs one statement that returns no rows; nothing happens when <see cref="CanExQuery"/> is false.</summary>
    /// <exception cref="SqliteException">Opening, compiling, binding, stepping or finalising failed; the connection is closed first.</exception>
    public void ExecuteNonQuery(string query, IReadOnlyList<object?>? parameters = null)
    {
        if (!CanExQuery)
        {
            return;
        }

        OpenChecked();
        try
        {
            ExecuteNonQueryOnOpenConnection(query, parameters);
        }
        finally
        {
            Close();
        }
    }

    /// <summary>
    /// Runs statements that return no rows as one transaction on one connection: all of them are
    /// written with a single commit, or none is. Nothing happens when <see cref="CanExQuery"/> is false.
    /// </summary>
    /// <exception cref="SqliteException">A statement or the commit failed; the transaction was rolled back and the connection closed first.</exception>
    public void ExecuteNonQueriesInTransaction(IReadOnlyList<string> statements)
    {
        if (!CanExQuery || statements.Count == 0)
        {
            return;
        }

        OpenChecked();
        try
        {
            ExecuteNonQueryOnOpenConnection("BEGIN", null);
            try
            {
                foreach (string statement in statements)
                {
                    ExecuteNonQueryOnOpenConnection(statement, null);
                }

                ExecuteNonQueryOnOpenConnection("COMMIT", null);
            }
            catch (SqliteException)
            {
                RollBack();
                throw;
            }
        }
        finally
        {
            Close();
        }
    }

    /// <summary>A database at an explicit path that <see cref="Open()"/> creates when missing (building new files).</summary>
    internal static SqliteDatabase ForNewFile(string path) => new(Path.GetFullPath(path), create: true);

    /// <summary>Opens the working copy.</summary>
    public void Open() => Open(pathDB);

    /// <summary>Opens the file at <paramref name="path"/>.</summary>
    /// <exception cref="SqliteException">A connection is already open, or the file cannot be opened.</exception>
    public void Open(string path)
    {
        if (IsConnectionOpen)
        {
            throw new SqliteException("There is already an open connection");
        }

        int result = raw.sqlite3_open(path, out var connection);
        if (result != SQLITE_OK)
        {
            connection?.Dispose();
            throw new SqliteException("Could not open database file: " + path);
        }

        _connection = connection;
        IsConnectionOpen = true;
    }

    /// <summary>Closes the connection when one is open.</summary>
    public void Close()
    {
        if (IsConnectionOpen)
        {
            raw.sqlite3_close(_connection);
            _connection = null;
            IsConnectionOpen = false;
        }
    }

    /// <summary>Compiles one statement; the whole text goes to SQLite as UTF-8 with its byte length.</summary>
    /// <exception cref="SqliteException">SQLite refused the statement; the message is SQLite's.</exception>
    public sqlite3_stmt Prepare(string query)
    {
        byte[] text = Encoding.UTF8.GetBytes(query);
        int result = raw.sqlite3_prepare_v2(_connection, text.AsSpan(), out var statement);
        if (result != SQLITE_OK)
        {
            statement?.Dispose();
            throw new SqliteException(raw.sqlite3_errmsg(_connection).utf8_to_string());
        }

        return statement;
    }

    /// <summary>Releases a compiled statement.</summary>
    /// <exception cref="SqliteException">SQLite reported an error of the statement's last run.</exception>
    public void Finalize(sqlite3_stmt statement)
    {
        if (raw.sqlite3_finalize(statement) != SQLITE_OK)
        {
            throw new SqliteException("Could not finalize SQL statement.");
        }
    }

    /// <summary>Binds parameter i (from 0) to placeholder i + 1 by the value's type: none, string, 64-bit or 32-bit integer, double.</summary>
    /// <exception cref="SqliteException">A bind failed or a value has another type.</exception>
    public void BindParameters(sqlite3_stmt statement, IReadOnlyList<object?> parameters)
    {
        for (int i = 0; i < parameters.Count; i++)
        {
            switch (parameters[i])
            {
                case null:
                    Check(raw.sqlite3_bind_null(statement, i + 1), "Error binding null parameter ", i);
                    break;
                case string s:
                    // Bound with its byte length, copied by SQLite.
                    Check(raw.sqlite3_bind_text(statement, i + 1, Encoding.UTF8.GetBytes(s).AsSpan()), "Error binding string parameter ", i);
                    break;
                case long l:
                    Check(raw.sqlite3_bind_int64(statement, i + 1, l), "Error binding long parameter ", i);
                    break;
                case int n:
                    Check(raw.sqlite3_bind_int(statement, i + 1, n), "Error binding int parameter ", i);
                    break;
                case double d:
                    Check(raw.sqlite3_bind_double(statement, i + 1, d), "Error binding double parameter ", i);
                    break;
                default:
                    throw new SqliteException("Unsupported parameter " + i);
            }
        }
    }

    /// <summary>Runs one query on the connection already opened with <see cref="Open()"/>, leaving it open.</summary>
    /// <exception cref="SqliteException">Compiling, binding or finalising failed; the statement is released first, the connection stays open.</exception>
    internal DataTable QueryOnOpenConnection(string query, IReadOnlyList<object?>? parameters)
    {
        var statement = Prepare(query);
        try
        {
            if (parameters != null)
            {
                BindParameters(statement, parameters);
            }

            var table = new DataTable();
            int count = raw.sqlite3_column_count(statement);
            for (int i = 0; i < count; i++)
            {
                table.Columns.Add(raw.sqlite3_column_name(statement, i).utf8_to_string());
            }

            while (raw.sqlite3_step(statement) == SQLITE_ROW)
            {
                var values = new object?[count];
                for (int i = 0; i < count; i++)
                {
                    values[i] = ReadColumn(statement, i);
                }

                table.AddRow(values);
            }

            var done = statement;
            statement = null;
            Finalize(done);
            return table;
        }
        finally
        {
            statement?.Dispose();
        }
    }

    /// <summary>
    /// Runs one statement that returns no rows on the connection already opened with
    /// <see cref="Open()"/>, leaving it open (for callers that run many statements in a row).
    /// </summary>
    /// <exception cref="SqliteException">Compiling, binding, stepping or finalising failed; the statement is released first, the connection stays open.</exception>
    internal void ExecuteNonQueryOnOpenConnection(string query, IReadOnlyList<object?>? parameters)
    {
        var statement = Prepare(query);
        try
        {
            if (parameters != null)
            {
                BindParameters(statement, parameters);
            }

            if (raw.sqlite3_step(statement) != SQLITE_DONE)
            {
                // The message is the design's; SQLite's own reason travels as the inner error.
                throw new SqliteException("Could not execute SQL statement.", new SqliteException(raw.sqlite3_errmsg(_connection).utf8_to_string()));
            }

            var done = statement;
            statement = null;
            Finalize(done);
        }
        finally
        {
            statement?.Dispose();
        }
    }

    private static object? ReadColumn(sqlite3_stmt statement, int i) => raw.sqlite3_column_type(statement, i) switch
    {
        SQLITE_INTEGER => raw.sqlite3_column_int(statement, i),
        SQLITE_FLOAT => raw.sqlite3_column_double(statement, i),

        // The binding has no UTF-16 read; the UTF-8 text with its byte length gives the same string.
        SQLITE_TEXT => raw.sqlite3_column_text(statement, i).utf8_to_string(),
        SQLITE_BLOB => raw.sqlite3_column_blob(statement, i).ToArray(),
        _ => null,
    };

    private static void Check(int result, string message, int index)
    {
        if (result != SQLITE_OK)
        {
            throw new SqliteException(message + index);
        }
    }

    /// <summary>Rolls back the open transaction, if SQLite has not done so already.</summary>
    internal void RollBack()
    {
        // SQLite may have rolled back already (disk full, I/O error), and then ROLLBACK fails;
        // the caller needs the statement's own error, not this one.
        if (raw.sqlite3_get_autocommit(_connection) == 0)
        {
            raw.sqlite3_exec(_connection, "ROLLBACK");
        }
    }

    private void OpenChecked()
    {
        Open(pathDB);
        if (!IsConnectionOpen)
        {
            throw new SqliteException("SQLite database is not open.");
        }
    }
}
