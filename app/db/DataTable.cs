namespace App.Db;

/// <summary>The result of a query: its column names in statement order and its rows in the order SQLite returned them.</summary>
public sealed class DataTable
{
    public List<string> Columns { get; } = [];

    public List<DataRow> Rows { get; } = [];

    public DataRow this[int row] => Rows[row];

    /// <summary>Appends a row of one value per column, in column order (a repeated name keeps its later value).</summary>
    /// <exception cref="IndexOutOfRangeException">The value count differs from the column count.</exception>
    public void AddRow(object?[] values)
    {
        if (values.Length != Columns.Count)
        {
#pragma warning disable CA2201 // The design names this error type and its message.
            throw new IndexOutOfRangeException("The number of values in the row must match the number of column values.Length is" + values.Length + " Column count is" + Columns.Count);
#pragma warning restore CA2201
        }

        var row = new DataRow();
        for (int i = 0; i < values.Length; i++)
        {
            row[Columns[i]] = values[i];
        }

        Rows.Add(row);
    }

    /// <summary>
    /// Shuffles the rows into a random cyclic permutation: every row of a table of two or more
    /// rows leaves its place (for i from the last index down to 1, swap with j drawn in 0..i-1).
    /// </summary>
    public void RandomizeDataTable()
    {
        for (int i = Rows.Count - 1; i >= 1; i--)
        {
            int j = Random.Shared.Next(0, i);
            (Rows[i], Rows[j]) = (Rows[j], Rows[i]);
        }
    }
}
