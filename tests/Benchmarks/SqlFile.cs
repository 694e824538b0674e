using SQLitePCL;

namespace Benchmarks;

/// <summary>Runs statements on one connection to a database file (creating it), for building benchmark banks.</summary>
public static class SqlFile
{
    static SqlFile() => Batteries_V2.Init();

    public static void Run(string path, params string[] statements)
    {
        Check(raw.sqlite3_open(path, out var db), db);
        try
        {
            foreach (string sql in statements)
            {
                Check(raw.sqlite3_exec(db, sql), db);
            }
        }
        finally
        {
            raw.sqlite3_close(db);
        }
    }

    private static void Check(int result, sqlite3 db)
    {
        if (result != raw.SQLITE_OK)
        {
            throw new InvalidOperationException(raw.sqlite3_errmsg(db).utf8_to_string());
        }
    }
}
