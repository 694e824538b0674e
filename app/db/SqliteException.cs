namespace App.Db;

/// <summary>A failure of the SQLite layer; it carries a message text only.</summary>
public sealed class SqliteException : Exception
{
    public SqliteException()
    {
    }

    public SqliteException(string message)
        : base(message)
    {
    }

    public SqliteException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
