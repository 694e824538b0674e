/*
 * Feeds JSON rows to SQLConnector.FnUpdateData, as "QCM" for questions or "cours" for courses, and
 * reads the stored rows back with plain SQL. The tests cover how values are converted, what a
 * replaced row keeps, and what remains after a bad row, an SQL error or a killed process. Texts
 * are stored through Commun.Rot39, which undoes itself, so the tests use the same call to build
 * expected values and to read stored ones. An error keeps the rows imported before it, whereas a
 * kill must leave all rows from one and the same import.
 */
using System.Text.RegularExpressions;
using App.Data;
using App.Db;

namespace App.Tests.Db;

public sealed class ContentImportTests : IDisposable
{
    private readonly TestFolder folder = new();

    /// <summary>
    /// Field initialisers run before this body, so the TestFolder exists when the databases are
    /// created.
    /// </summary>
    public ContentImportTests() => QuestionBank.Create();

    public void Dispose() => folder.Dispose();

    // JSON value as written in the row, column, stored value, its SQLite type.
    public static TheoryData<string, string, object?, string> QuestionValues => new()
    {
        { "\"\"", "quest2", null, "null" },
        { "\"null\"", "explic", null, "null" },
        { "\"Oui\"", "A", Commun.Rot39("Oui"), "text" },
        { "\"1\"", "repA", 1, "integer" },
        { "\"007\"", "cat", 7, "integer" },
        { "\" -12 \"", "cat", -12, "integer" },
        { "\"+5\"", "repB", 5, "integer" },
        { "\"1.5\"", "img", Commun.Rot39("1.5"), "text" },
        { "\"2147483648\"", "img", "2147483648", "text" },
        { "\"99999123\"", "img", 99999123, "integer" },
        { "\"10\"", "B", "10", "text" },
        { "12", "repA", null, "null" },
        { "true", "cat", null, "null" },
        { "null", "quest1", null, "null" },
        { "\"l'outil « n°1 » \\\"cité\\\" ; DROP TABLE stats; --\"", "quest1", Commun.Rot39("l'outil « n°1 » \\\"cité\\\" ; DROP TABLE stats; --"), "text" },
        { "\"ligne\\nsuivante \\u00e9\"", "explic", Commun.Rot39("ligne\\nsuivante \\u00e9"), "text" },
    };

    /// <summary>
    /// Only quoted values count: a bare 12, true or null is stored as null, like "" and "null".
    /// Quoted whole numbers lose spaces, plus sign and leading zeros in number columns: "007" gives
    /// 7 and " -12 " gives -12. "2147483648" is one above the largest int and stays unscrambled
    /// text, while "1.5" is no whole number and goes through Rot39. Escapes such as \n are stored
    /// as written, not decoded.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuestionValues))]
    public void Question_values_follow_the_import_rules(string json, string column, object? stored, string sqliteType)
    {
        var row = QuestionBank.Question(5, 1, "r489").Select(v => "\"" + v + "\"").ToArray();
        // The other values are quoted, but this one goes in exactly as given, so that bare numbers
        // and literals can be tested. An unknown column name gives index -1 and throws.
        row[Array.IndexOf(QuestionColumns, column)] = json;

        SQLConnector.FnUpdateData(QuestionBank.Parse("[[" + string.Join(",", row) + "]]"), "QCM");

        // typeof is read beside the value because it tells an integer 1 from a text "1".
        var read = Query(QuestionBank.QuestionsFile, $"SELECT {column} AS v, typeof({column}) AS t FROM questions_tab_bdd WHERE ID=5");
        Assert.Equal(stored, read["v"]);
        Assert.Equal(sqliteType, read["t"]);
        // Importing a question also creates its statistics row.
        Assert.Equal(1, Query(QuestionBank.QuestionsFile, "SELECT COUNT(*) AS n FROM stats")["n"]);
    }

    /// <summary>
    /// Courses follow other rules than questions: "null" and "" are not turned into SQL null here.
    /// In lbl1 and lbl2 even "null" and "42" are scrambled, where a question would store null or a
    /// number.
    /// </summary>
    [Fact]
    public void Course_texts_are_scrambled_whatever_they_hold_and_other_columns_stay_as_written()
    {
        SQLConnector.FnUpdateData(QuestionBank.Parse("""
            [["7", "3", "1", "null", "", "null", "", "100", "", "20", "#FFFFFF", "", "justify", "2", "0", "0", "title", "0", "1", "0", "0", "0", "0", "0", "0"],
             ["8", "3", "2", "pic.png", "0", "Le \\u0022mot\\u0022 et \"lui\"", "42", "100", "Corbel", "1.5", "#FFFFFF", "", "left", "2", "0", "0", "", "0", "1", "0", "0", "0", "0", "0", "0"]]
            """), "cours");

        string file = Path.Combine(folder.Data, SpecificData.baseCours);
        var first = Query(file, "SELECT img1, typeof(img1) AS t1, lbl1, lbl2, typeof(lbl2) AS t2, cat, type FROM cours WHERE ID=7");
        Assert.Equal("null", first["img1"]);
        Assert.Equal("text", first["t1"]);
        Assert.Equal(Commun.Rot39("null"), first["lbl1"]);
        Assert.Equal("", first["lbl2"]);
        Assert.Equal("text", first["t2"]);
        Assert.Equal(3, first["cat"]);
        Assert.Equal("title", first["type"]);

        var second = Query(file, "SELECT img1, img2, lbl1, lbl2, fontsize FROM cours WHERE ID=8");
        Assert.Equal("pic.png", second["img1"]);
        Assert.Equal(0, second["img2"]);
        Assert.Equal(Commun.Rot39("42"), second["lbl2"]);
        Assert.Equal("1.5", second["fontsize"]);
        // Two steps give the text as shown: Rot39 removes the scrambling, then Regex.Unescape
        // resolves the backslash escapes still in it.
        string shown = Regex.Unescape(Commun.Rot39((string)second["lbl1"]!));
        Assert.Equal("Le \"mot\" et \"lui\"", shown);
    }

    // Colour as written in a course row, the colour it must show (r, g, b, a in 0..255).
    public static TheoryData<string, int[]> CourseColours => new()
    {
        { "007700", [0, 0x77, 0, 255] },
        { "00000000", [0, 0, 0, 0] },        // transparent: the line draws nothing
        { "00000099", [0, 0, 0, 0x99] },
        { "12345678", [0x12, 0x34, 0x56, 0x78] },
        { "#1E2A3A", [0x1E, 0x2A, 0x3A, 255] },
    };

    /// <summary>
    /// A colour made only of digits looks like a number; stored as one, 007700 would lose its
    /// leading zeros and read back as another colour. That is why the column type is checked as
    /// well as the colour.
    /// </summary>
    [Theory]
    [MemberData(nameof(CourseColours))]
    public void A_course_colour_written_in_digits_reads_back_as_that_colour(string written, int[] shown)
    {
        SQLConnector.FnUpdateData(QuestionBank.Parse($$"""
            [["9", "3", "1", "", "", "Texte", "", "100", "", "20", "{{written}}", "{{written}}", "left", "2", "0", "0", "", "0", "1", "0", "0", "0", "0", "0", "0"]]
            """), "cours");

        var row = Query(Path.Combine(folder.Data, SpecificData.baseCours), "SELECT fontcolor, backgroundcolor, typeof(backgroundcolor) AS t FROM cours WHERE ID=9");
        Assert.Equal("text", row["t"]);
        foreach (var column in new[] { "fontcolor", "backgroundcolor" })
        {
            var colour = Commun.HexToColor(Convert.ToString(row[column], System.Globalization.CultureInfo.InvariantCulture));
            // Channels are fractions of 1, so 0x99 comes back as 0.6 and 0.6 * 255 gives 153.
            // Rounding matters: a plain cast would turn 152.99 into 152.
            Assert.Equal(shown, new[] { colour.R, colour.G, colour.B, colour.A }.Select(c => (int)Math.Round(c * 255)));
        }
    }

    [Fact]
    public void A_row_sent_again_replaces_the_stored_one_and_keeps_its_statistics()
    {
        QuestionBank.Add([QuestionBank.Question(1, 2, "r489")]);
        QuestionBank.SetStats(1, 4, 3);
        var changed = QuestionBank.Question(1, 5, "r486");
        changed[1] = "Nouvelle version";

        // The same row is sent twice in one import, so replacement is tested both against a stored
        // row and within the import itself.
        SQLConnector.FnUpdateData(QuestionBank.Elements(new[] { changed, changed }), "QCM");

        var row = Query(QuestionBank.QuestionsFile, "SELECT COUNT(*) AS n, quest1, cat, permis_r489, permis_r486 FROM questions_tab_bdd");
        Assert.Equal(1, row["n"]);
        Assert.Equal(Commun.Rot39("Nouvelle version"), row["quest1"]);
        Assert.Equal(5, row["cat"]);
        // permis_r489 falls back to 0: the new row replaces the old one whole and is not merged
        // with it.
        Assert.Equal((0, 1), ((int)row["permis_r489"]!, (int)row["permis_r486"]!));
        Assert.Equal((4, 3), QuestionBank.Stats(QuestionBank.QuestionsFile, 1));
    }

    [Fact]
    public void Short_rows_fill_with_nulls_long_rows_are_cut_and_objects_are_read_by_position()
    {
        // Twenty values stop just before permis_aiprc, the last of the 21 columns, which is
        // therefore null for this row.
        var twenty = QuestionBank.Question(1, 2, "aiprc")[..20];
        var longer = QuestionBank.Question(2, 2, "aiprc").Concat(["extra", "values"]).ToArray();
        // The keys run backwards from k20 to k0, so reading by sorted key would mix up the
        // columns. quest1 sits under k19 and is still found, because it is the second value.
        string[] keys = [.. Enumerable.Range(0, 21).Select(i => "k" + (20 - i))];
        var asObject = keys.Zip(QuestionBank.Question(3, 2, "aiprc")).ToDictionary(p => p.First, p => p.Second);

        SQLConnector.FnUpdateData(QuestionBank.Elements(new object[] { twenty, longer, asObject }), "QCM");

        var rows = SqliteDatabase.ForNewFile(QuestionBank.QuestionsFile).ExecuteQuery("SELECT ID, permis_aiprc, quest1 FROM questions_tab_bdd ORDER BY ID")!.Rows;
        Assert.Equal([null, 1, 1], rows.Select(r => r["permis_aiprc"]));
        Assert.Equal(Commun.Rot39("Question 3"), rows[2]["quest1"]);
    }

    /// <summary>
    /// The ID must be a quoted whole number: "x1" and a bare 5 both fail in SQLite. An element that
    /// is neither an array nor an object is refused before that, with InvalidDataException.
    /// </summary>
    public static TheoryData<string, Type> BadRows => new()
    {
        { "[\"x1\", \"Question\"]", typeof(SqliteException) },
        { "[5, \"Question\"]", typeof(SqliteException) },
        { "\"a row as text\"", typeof(InvalidDataException) },
        { "42", typeof(InvalidDataException) },
        { "null", typeof(InvalidDataException) },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_failing_row_keeps_the_rows_before_it_and_stops_the_import(string badRow, Type error)
    {
        string Good(int id) => "[" + string.Join(",", QuestionBank.Question(id, 1, "r489").Select(v => "\"" + v + "\"")) + "]";
        // Row 4 is good but comes after the bad one; its absence from the result shows that the
        // import stopped rather than skipped.
        var rows = QuestionBank.Parse("[" + Good(1) + "," + Good(2) + "," + badRow + "," + Good(4) + "]");

        var thrown = Assert.ThrowsAny<Exception>(() => SQLConnector.FnUpdateData(rows, "QCM"));

        // The expected type is known only at run time, so any exception is caught first and its
        // exact type is compared here.
        Assert.IsType(error, thrown);
        Assert.Equal([1, 2], SqliteDatabase.ForNewFile(QuestionBank.QuestionsFile).ExecuteQuery("SELECT ID FROM questions_tab_bdd ORDER BY ID")!.Rows.Select(r => r["ID"]));
        Assert.Equal(2, Query(QuestionBank.QuestionsFile, "SELECT COUNT(*) AS n FROM stats")["n"]);
        Assert.Equal("ok", Query(QuestionBank.QuestionsFile, "PRAGMA integrity_check")["integrity_check"]);
    }

    /// <summary>
    /// ABORT undoes only the failing statement and FAIL not even what that statement had already
    /// changed, while ROLLBACK ends the transaction and discards all its work. After ROLLBACK, rows
    /// 1 and 2 remain only if the import committed them earlier or writes them again.
    /// </summary>
    [Theory]
    [InlineData("ROLLBACK")]
    [InlineData("ABORT")]
    [InlineData("FAIL")]
    public void A_row_whose_error_ends_the_whole_transaction_still_keeps_the_rows_before_it(string raise)
    {
        // RAISE(ROLLBACK) undoes the whole transaction, as an I/O error or a full disk does.
        TestDatabases.Run(QuestionBank.QuestionsFile, $"CREATE TRIGGER refuse_3 BEFORE INSERT ON questions_tab_bdd WHEN NEW.ID = 3 BEGIN SELECT RAISE({raise}, 'refused'); END");
        var rows = QuestionBank.Elements(Enumerable.Range(1, 4).Select(id => QuestionBank.Question(id, 1, "r489")).ToArray());

        var error = Assert.Throws<SqliteException>(() => SQLConnector.FnUpdateData(rows, "QCM"));

        // SQLite's own text, with the trigger's message, is carried by the inner exception.
        Assert.Contains("refused", error.InnerException!.Message, StringComparison.Ordinal);
        Assert.Equal([1, 2], SqliteDatabase.ForNewFile(QuestionBank.QuestionsFile).ExecuteQuery("SELECT ID FROM questions_tab_bdd ORDER BY ID")!.Rows.Select(r => r["ID"]));
        Assert.Equal(2, Query(QuestionBank.QuestionsFile, "SELECT COUNT(*) AS n FROM stats")["n"]);
        Assert.Equal("ok", Query(QuestionBank.QuestionsFile, "PRAGMA integrity_check")["integrity_check"]);
    }

    [Fact]
    public void A_process_killed_while_importing_leaves_each_row_whole_and_the_database_sound()
    {
        // The fixed seed repeats the same waits on each run, though the child's own timing still
        // varies.
        var random = new Random(17);
        for (int round = 0; round < 3; round++)
        {
            using var child = Program.StartChild("import-loop", folder.Data);
            int wanted = 2 + random.Next(4);
            // The condition does the work: each pass reads one line from the child, 2 to 5 in all,
            // and a null line means the child has ended.
            for (int seen = 0; seen < wanted && child.StandardOutput.ReadLine() != null; seen++)
            {
            }

            // Somewhere inside the next import.
            Thread.Sleep(random.Next(1, 40));
            child.Kill(entireProcessTree: true);
            // Kill returns before the process is gone; its hold on the database file must end
            // before the file is opened here.
            child.WaitForExit();

            // Opening the file and reading from it lets SQLite roll back a transaction the kill
            // cut short.
            var db = SqliteDatabase.ForNewFile(QuestionBank.QuestionsFile);
            Assert.Equal("ok", db.ExecuteQuery("PRAGMA integrity_check")![0]["integrity_check"]);
            var rows = db.ExecuteQuery("SELECT ID, quest1, explic FROM questions_tab_bdd")!.Rows;
            Assert.Equal(Program.ImportLoopRows, rows.Count);

            // Every row holds one import's values in all its columns, and all rows the same import's.
            var imports = rows.Select(r => Commun.Rot39((string)r["quest1"]!).Split(' ')[0]).Distinct().ToList();
            // The first word of quest1 marks the import that wrote the row, so two different words
            // would mean a half-finished import became visible.
            Assert.Single(imports);
            Assert.All(rows, r => Assert.Equal(imports[0], Commun.Rot39((string)r["explic"]!).Split(' ')[0]));
        }
    }

    [Fact]
    public void A_text_of_invalid_utf8_is_refused_with_the_rows_before_it_kept()
    {
        byte[] good = System.Text.Encoding.UTF8.GetBytes("[" + string.Join(",", QuestionBank.Question(1, 1, "r489").Select(v => "\"" + v + "\"")) + "]");
        // Built from bytes, because a C# string encoded as UTF-8 could not contain the broken pair
        // 0xC3, 0x28.
        byte[] bad = [.. "[\"2\", \"Caf"u8, 0xC3, 0x28, .. "\"]"u8];
        byte[] rows = [(byte)'[', .. good, (byte)',', .. bad, (byte)']'];
        // Parsing stands outside Assert.Throws: JsonDocument accepts these bytes, and the refusal
        // has to come when the import reads the text. The document must stay open while its
        // elements are enumerated.
        using var document = System.Text.Json.JsonDocument.Parse(rows);

        var error = Assert.Throws<InvalidDataException>(() => SQLConnector.FnUpdateData(document.RootElement.EnumerateArray(), "QCM"));

        // Rows are numbered from 0, so this is the second one.
        Assert.Contains("Row 1", error.Message, StringComparison.Ordinal);
        Assert.Equal(1, Query(QuestionBank.QuestionsFile, "SELECT COUNT(*) AS n FROM questions_tab_bdd")["n"]);
    }

    [Fact]
    public void A_huge_text_is_stored_whole()
    {
        var row = QuestionBank.Question(1, 1, "r489");
        // Index 13 is explic. 25 characters repeated 200,000 times make a text of 5 million
        // characters.
        row[13] = string.Concat(Enumerable.Repeat("Explication très longue. ", 200_000));

        SQLConnector.FnUpdateData(QuestionBank.Elements(new[] { row }), "QCM");

        string stored = (string)Query(QuestionBank.QuestionsFile, "SELECT explic FROM questions_tab_bdd")["explic"]!;
        Assert.Equal(row[13], Regex.Unescape(Commun.Rot39(stored)));
    }

    [Fact]
    public void A_new_question_can_be_drawn_once_imported()
    {
        SQLConnector.FnUpdateData(QuestionBank.Elements(new[] { QuestionBank.Question(77, 12, "r482") }), "QCM");
        // The filter is set directly, without going through the chosen families.
        SQLConnector.choixPermisSQL = " AND (permis_r482=1) ";

        // Twelve zeros followed by 1 put the quota at index 12, the category of the imported
        // question.
        SQLConnector.PopulateQCM([.. Enumerable.Repeat(0, 12), 1]);

        Assert.Equal(77, Assert.Single(MutualData.currentDataTable!.Rows)["ID"]);
    }

    [Fact]
    public void Other_kinds_and_missing_databases_import_nothing()
    {
        SQLConnector.FnUpdateData(QuestionBank.Elements(new[] { QuestionBank.Question(1, 1, "r489") }), "autre");
        File.Delete(Path.Combine(folder.Data, SpecificData.baseCours));
        SQLConnector.FnUpdateData(QuestionBank.Parse("[[\"1\", \"2\"]]"), "cours");

        Assert.Equal(0, Query(QuestionBank.QuestionsFile, "SELECT COUNT(*) AS n FROM questions_tab_bdd")["n"]);
        // SQLite normally creates a missing file on opening, so the import must notice the absence
        // before it opens one.
        Assert.False(File.Exists(Path.Combine(folder.Data, SpecificData.baseCours)));
    }

    /// <summary>
    /// The order in which a row lists its values; a column's place here is its index in the row.
    /// </summary>
    private static readonly string[] QuestionColumns =
    [
        "ID", "quest1", "quest2", "A", "B", "C", "D", "repA", "repB", "repC", "repD", "img", "cat", "explic",
        "permis_r489", "permis_r486", "permis_r485", "permis_r482", "permis_aipro", "permis_aipre", "permis_aiprc",
    ];

    private static DataRow Query(string file, string sql) => SqliteDatabase.ForNewFile(file).ExecuteQuery(sql)![0];
}
