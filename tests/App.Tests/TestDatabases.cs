using SQLitePCL;

namespace App.Tests;

/// <summary>Builds small SQLite files for tests straight through the C interface.</summary>
public static class TestDatabases
{
    static TestDatabases() => Batteries_V2.Init();

    /// <summary>Creates (or extends) the file at <paramref name="path"/> by running the statements.</summary>
    public static void Run(string path, params string[] statements)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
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

    /// <summary>The file change counter of the header, which grows by one per committed write transaction.</summary>
    public static int ChangeCounter(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var header = new byte[28];
        stream.ReadExactly(header);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(24));
    }

    private static void Check(int result, sqlite3 db)
    {
        if (result != raw.SQLITE_OK)
        {
            throw new InvalidOperationException(raw.sqlite3_errmsg(db).utf8_to_string());
        }
    }
}
