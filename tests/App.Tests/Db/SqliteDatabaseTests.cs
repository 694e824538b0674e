/*
 * Checks the SQLite wrapper and the in-memory table it fills. Most tests write a database into the
 * shipped folder with TestDatabases, then construct a SqliteDatabase by file name, which installs
 * a working copy in the data folder and runs statements on that copy. They cover installation, how
 * values are bound and read back, and what errors leave behind. The last two use a DataTable
 * alone, for its row length check and its shuffle.
 */
using App.Db;

namespace App.Tests.Db;

public sealed class SqliteDatabaseTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_missing_working_copy_is_installed_from_the_shipped_copy_and_then_kept()
    {
        string shipped = Path.Combine(folder.StreamingAssets, "q.db");
        TestDatabases.Run(shipped, "CREATE TABLE t(v)", "INSERT INTO t VALUES('shipped')");

        var db = new SqliteDatabase("q.db");
        Assert.True(db.CanExQuery);
        Assert.Equal(folder.DataFile("q.db"), db.pathDB);
        db.ExecuteNonQuery("UPDATE t SET v='changed'");

        // A shipped copy never replaces an existing working copy.
        TestDatabases.Run(shipped, "UPDATE t SET v='new shipped'");
        // A second object stands for a later start of the application: it must find the changed
        // working copy and ignore the newer shipped one.
        var again = new SqliteDatabase("q.db");
        Assert.Equal("changed", again.ExecuteQuery("SELECT v FROM t")![0]["v"]);
        Assert.Empty(Directory.GetFiles(folder.Data, "*.tmp"));
    }

    [Fact]
    public void A_shipped_copy_behind_a_file_address_is_read_through_a_web_request()
    {
        TestDatabases.Run(Path.Combine(folder.StreamingAssets, "q.db"), "CREATE TABLE t(v)", "INSERT INTO t VALUES(7)");
        // The shipped folder is given as a file address instead of a plain path, which ordinary
        // file calls would not accept. The value 7 read below shows that the whole database
        // arrived.
        Engine.Platform.PlatformPaths.SetStreamingAssetsPath(new Uri(folder.StreamingAssets).AbsoluteUri);

        var db = new SqliteDatabase("q.db");

        Assert.True(db.CanExQuery);
        Assert.Equal(7, db.ExecuteQuery("SELECT v FROM t")![0]["v"]);
        Assert.False(new SqliteDatabase("absent.db").CanExQuery);
    }

    /// <summary>
    /// Without a file a query returns null and a command does nothing, neither of them throwing. No
    /// empty database may be created, as it would pass for an installed copy at the next start.
    /// </summary>
    [Fact]
    public void A_database_neither_installed_nor_shipped_runs_nothing()
    {
        var db = new SqliteDatabase("absent.db");

        Assert.False(db.CanExQuery);
        Assert.Null(db.ExecuteQuery("SELECT 1"));
        db.ExecuteNonQuery("CREATE TABLE t(v)");
        Assert.False(File.Exists(folder.DataFile("absent.db")));
    }

    /// <summary>
    /// Each é takes two bytes in UTF-8. The first insert has four of them, so a length counted in
    /// characters would cut off its last four bytes.
    /// </summary>
    [Fact]
    public void A_statement_with_accented_letters_runs_whole()
    {
        var db = Installed("CREATE TABLE t(nom, n)");

        db.ExecuteNonQuery("INSERT INTO t VALUES('Sécurité générale', 1)");
        db.ExecuteNonQuery("INSERT INTO t VALUES('Prévention', 2)");
        var table = db.ExecuteQuery("SELECT n FROM t WHERE nom='Sécurité générale' OR nom='Prévention' ORDER BY n");

        Assert.Equal([1, 2], table!.Rows.Select(r => r["n"]));
    }

    [Fact]
    public void Values_come_back_by_the_type_of_each_row_and_column()
    {
        // Column v has no declared type, so each row keeps the type of its own value. Integers
        // come back as 32-bit int: 4294967297 is 2^32 + 1 and -4294967295 is -2^32 + 1, so both
        // come out as 1.
        var db = Installed(
            "CREATE TABLE t(id, v)",
            "INSERT INTO t VALUES(1, 7), (2, 4294967297), (3, -4294967295), (4, NULL), (5, 2.5), (6, 'texte é'), (7, x'00FF10')");

        var rows = db.ExecuteQuery("SELECT v FROM t ORDER BY id")!.Rows.Select(r => r["v"]).ToList();

        Assert.Equal<object?>([7, 1, 1, null, 2.5, "texte é"], rows.Take(6));
        Assert.Equal(new byte[] { 0x00, 0xFF, 0x10 }, rows[6]);
        Assert.IsType<int>(rows[1]);
    }

    [Fact]
    public void An_empty_result_keeps_its_columns_and_a_repeated_name_keeps_the_later_value()
    {
        var db = Installed("CREATE TABLE a(ID, x)", "CREATE TABLE b(ID, y)", "INSERT INTO a VALUES(1, 'a')", "INSERT INTO b VALUES(2, 'b')");

        var empty = db.ExecuteQuery("SELECT * FROM a WHERE x='none'")!;
        var joined = db.ExecuteQuery("SELECT * FROM a, b")!;

        Assert.Equal(["ID", "x"], empty.Columns);
        Assert.Empty(empty.Rows);
        Assert.Equal(["ID", "x", "ID", "y"], joined.Columns);
        // Values are looked up by column name, so the ID of table b, 2, hides the 1 of table a,
        // although both columns are listed. An unknown name gives null.
        Assert.Equal(2, joined[0]["ID"]);
        Assert.Null(joined[0]["absent"]);
    }

    [Fact]
    public void Parameters_bind_by_type_in_order()
    {
        var db = Installed("CREATE TABLE t(a, b, c, d, e)");

        db.ExecuteNonQuery("INSERT INTO t VALUES(?, ?, ?, ?, ?)", [null, "l'« été »\0fin", 5_000_000_000L, 12, 0.25]);
        // A large integer would be narrowed when read back, so SQLite does the subtraction itself:
        // 5000000000 - 4999999999 = 1 shows that all 64 bits were bound. The text holds a zero
        // character to show that it is not cut there.
        var row = db.ExecuteQuery("SELECT a, b, typeof(c) AS tc, c - 4999999999 AS c1, d, e FROM t")![0];

        Assert.Null(row["a"]);
        Assert.Equal("l'« été »\0fin", row["b"]);
        Assert.Equal("integer", row["tc"]);
        Assert.Equal(1, row["c1"]);
        Assert.Equal(12, row["d"]);
        Assert.Equal(0.25, row["e"]);
    }

    /// <summary>
    /// The cases fail at different stages: preparing the statement, binding a bool or a float, and
    /// running an insert that breaks the UNIQUE column. The number in the binding messages is the
    /// parameter's position from 0.
    /// </summary>
    public static TheoryData<string, object?[]?, string> Failures => new()
    {
        { "SELECT * FROM nowhere", null, "no such table: nowhere" },
        { "INSERT INTO t VALUES(?, 3)", [true], "Unsupported parameter 0" },
        { "INSERT INTO t VALUES(?, ?)", [1, 1.5f], "Unsupported parameter 1" },
        { "INSERT INTO t VALUES(1, 2)", null, "Could not execute SQL statement." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_raise_their_message_after_closing_the_connection(string sql, object?[]? parameters, string message)
    {
        var db = Installed("CREATE TABLE t(v UNIQUE, w)", "INSERT INTO t VALUES(1, 1)");

        var error = Assert.Throws<SqliteException>(() => db.ExecuteNonQuery(sql, parameters));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        Assert.False(db.IsConnectionOpen);
        // The same object must be usable after the failure, and the single row shows that the
        // refused insert left nothing.
        Assert.Equal(1, db.ExecuteQuery("SELECT COUNT(*) AS n FROM t")![0]["n"]);
    }

    [Fact]
    public void A_second_open_is_refused()
    {
        var db = Installed("CREATE TABLE t(v)");
        db.Open();
        try
        {
            Assert.Equal("There is already an open connection", Assert.Throws<SqliteException>(() => db.Open()).Message);
        }
        finally
        {
            // The refused call leaves the first connection open, so it is closed even when the
            // assertion fails.
            db.Close();
        }
    }

    [Fact]
    public void A_row_of_the_wrong_length_is_refused_with_the_counts()
    {
        var table = new DataTable();
        table.Columns.AddRange(["a", "b"]);

        var error = Assert.Throws<IndexOutOfRangeException>(() => table.AddRow([1, 2, 3]));

        Assert.Equal("The number of values in the row must match the number of column values.Length is3 Column count is2", error.Message);
    }

    /// <summary>
    /// A single cycle is stricter than a mere reordering: from two rows up, no row can keep its
    /// place. The shuffle is random, so each size is tried 200 times.
    /// </summary>
    [Fact]
    public void The_shuffle_moves_every_row_into_one_cycle()
    {
        for (int size = 0; size <= 8; size++)
        {
            for (int trial = 0; trial < 200; trial++)
            {
                var table = new DataTable();
                table.Columns.Add("i");
                for (int i = 0; i < size; i++)
                {
                    table.AddRow([i]);
                }

                table.RandomizeDataTable();
                var order = table.Rows.Select(r => (int)r["i"]!).ToArray();

                Assert.Equal(Enumerable.Range(0, size), order.Order());
                // For three rows, order 1, 2, 0 leads from 0 to 1, to 2 and back in 3 steps and
                // passes; order 1, 0, 2 is back after 2 and fails. An empty table has no position
                // 0 to start from.
                if (size >= 2)
                {
                    // Following "row at position p came from position order[p]" visits every row once.
                    int p = 0, steps = 0;
                    do
                    {
                        p = order[p];
                        steps++;
                    }
                    while (p != 0);
                    Assert.Equal(size, steps);
                }
            }
        }
    }

    /// <summary>
    /// Runs the statements on a shipped t.db and opens it by name, which installs the working copy.
    /// Call it once per test, since a second call would repeat the statements on the same shipped
    /// file.
    /// </summary>
    private SqliteDatabase Installed(params string[] statements)
    {
        TestDatabases.Run(Path.Combine(folder.StreamingAssets, "t.db"), statements);
        return new SqliteDatabase("t.db");
    }
}
