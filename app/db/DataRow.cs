namespace App.Db;

/// <summary>
/// One result row: column name to value (32-bit integer, double, string, bytes or none).
/// Reading a name the row lacks gives none; writing a name adds or replaces it.
/// </summary>
public sealed class DataRow
{
    private readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);

    public object? this[string column]
    {
        get => values.TryGetValue(column, out var value) ? value : null;
        set => values[column] = value;
    }

    /// <summary>Whether the row holds a value (possibly none) under that name.</summary>
    public bool ContainsKey(string column) => values.ContainsKey(column);
}
