using System.Globalization;
using System.Text.Json;
using App.Data;
using Engine.Platform;

namespace App.Db;

public static partial class SQLConnector
{
    private static readonly string[] QuestionColumns =
    [
        "ID", "quest1", "quest2", "A", "B", "C", "D", "repA", "repB", "repC", "repD", "img", "cat", "explic",
        "permis_r489", "permis_r486", "permis_r485", "permis_r482", "permis_aipro", "permis_aipre", "permis_aiprc",
    ];

    private static readonly string[] CourseColumns =
    [
        "ID", "cat", "ordre", "img1", "img2", "lbl1", "lbl2", "width", "font", "fontsize", "fontcolor", "backgroundcolor",
        "fontalign", "top", "sous_cat", "linked", "type", "texteatrou",
        "permis_r489", "permis_r486", "permis_r485", "permis_r482", "permis_aipro", "permis_aipre", "permis_aiprc",
    ];

    /// <summary>
    /// Imports rows of kind <paramref name="type"/> ("QCM" questions, "cours" course rows; any
    /// other kind imports nothing) into their database, in list order, replacing rows of the
    /// same ID. A row is a JSON array of column values by position (an object's values are
    /// taken by position too); string values are taken as written, escapes unresolved; any
    /// other JSON value counts as null. Values beyond the columns are ignored, missing ones are
    /// null. When row k fails, the rows before it stay written, the error reaches the caller
    /// and the rows after it are not imported.
    /// </summary>
    /// <exception cref="InvalidDataException">A row is neither an array nor an object.</exception>
    /// <exception cref="SqliteException">The database refused a row (for example an ID that is not an integer).</exception>
    public static void FnUpdateData(IEnumerable<JsonElement> DataList, string type)
    {
        ArgumentNullException.ThrowIfNull(DataList);
        (string table, string file, string[] columns) = type switch
        {
            "QCM" => ("questions_tab_bdd", SpecificData.baseQuestions, QuestionColumns),
            "cours" => ("cours", SpecificData.baseCours, CourseColumns),
            _ => (null!, null!, null!),
        };
        if (table == null)
        {
            return;
        }

        var db = new SqliteDatabase(file);
        if (!db.CanExQuery)
        {
            return;
        }

        string insert = "INSERT OR REPLACE INTO " + table + " (" + string.Join(", ", columns) + ") VALUES (" + string.Join(", ", columns.Select(_ => "?")) + ")";

        // One transaction for speed; a failing row keeps the rows before it, as if each row had
        // been written on its own.
        db.Open();
        try
        {
            db.ExecuteNonQueryOnOpenConnection("BEGIN", null);
            var written = new List<object?[]>();
            try
            {
                foreach (var row in DataList)
                {
                    var values = RowValues(row, type, columns, written.Count);
                    db.ExecuteNonQueryOnOpenConnection(insert, values);
                    written.Add(values);
                }
            }
            catch
            {
                KeepRowsBeforeFailure(db, insert, written);
                throw;
            }

            db.ExecuteNonQueryOnOpenConnection("COMMIT", null);
        }
        finally
        {
            db.Close();
        }
    }

    /// <summary>
    /// Commits the rows written before a failing row. Some errors (an I/O error, a full disk, a
    /// trigger raising ROLLBACK) make SQLite roll the whole transaction back, and a commit that
    /// fails does the same: the rows are then written again in a new transaction.
    /// </summary>
    private static void KeepRowsBeforeFailure(SqliteDatabase db, string insert, List<object?[]> written)
    {
        try
        {
            if (db.InTransaction)
            {
                db.ExecuteNonQueryOnOpenConnection("COMMIT", null);
                return;
            }
        }
        catch (SqliteException)
        {
            if (db.InTransaction)
            {
                TryRollback(db);
            }
        }

        if (written.Count == 0)
        {
            return;
        }

        try
        {
            db.ExecuteNonQueryOnOpenConnection("BEGIN", null);
            foreach (var values in written)
            {
                db.ExecuteNonQueryOnOpenConnection(insert, values);
            }

            db.ExecuteNonQueryOnOpenConnection("COMMIT", null);
        }
        catch (SqliteException again)
        {
            // The row's own error is the one the caller needs; this one only goes to the log.
            Log.Warning($"The {written.Count} rows before a refused row could not be written again: {again.InnerException?.Message ?? again.Message}");
            if (db.InTransaction)
            {
                TryRollback(db);
            }
        }
    }

    private static void TryRollback(SqliteDatabase db)
    {
        try
        {
            db.ExecuteNonQueryOnOpenConnection("ROLLBACK", null);
        }
        catch (SqliteException)
        {
            // Nothing more to undo: SQLite ended the transaction itself.
        }
    }

    /// <summary>The value stored for one JSON value of a column (the import's value rules).</summary>
    internal static object? StoredValue(string type, string column, string? value)
    {
        if (value == null)
        {
            return null;
        }

        if (type == "cours" && column is "lbl1" or "lbl2")
        {
            // An escaped quote arrives with its backslash doubled; one backslash keeps it an
            // escape that the renderer resolves.
            return Commun.Rot39(value.Replace("\\\\u0022", "\\u0022", StringComparison.Ordinal));
        }

        if (type == "cours" && column is "fontcolor" or "backgroundcolor")
        {
            // A colour is hexadecimal text: read as an integer, "007700" would lose its leading
            // zeros and "00000000" (transparent) would become 0, both unreadable as colours.
            return value;
        }

        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            return number;
        }

        if (type == "QCM")
        {
            return value.Length == 0 || value == "null" ? null : Commun.Rot39(value);
        }

        return value;
    }

    private static object?[] RowValues(JsonElement row, string type, string[] columns, int index)
    {
        var source = row.ValueKind switch
        {
            JsonValueKind.Array => row.EnumerateArray().Take(columns.Length).ToList(),
            JsonValueKind.Object => row.EnumerateObject().Select(p => p.Value).Take(columns.Length).ToList(),
            _ => throw new InvalidDataException($"Row {index} of the {type} data is a {row.ValueKind}, not an array or an object."),
        };

        var values = new object?[columns.Length];
        try
        {
            for (int i = 0; i < columns.Length; i++)
            {
                values[i] = StoredValue(type, columns[i], i < source.Count ? RawText(source[i]) : null);
            }
        }
        catch (InvalidOperationException error)
        {
            // The JSON reader could not turn the bytes of a text into characters.
            throw new InvalidDataException($"Row {index} of the {type} data holds a text that is not valid UTF-8.", error);
        }

        return values;
    }

    // The text between the quotes as written, escape sequences unresolved; no text for other kinds.
    private static string? RawText(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetRawText()[1..^1] : null;
}
