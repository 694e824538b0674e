using App.Data;

namespace App.Db;

/// <summary>
/// The tables of the shipped databases, columns in the order the content import writes them.
/// Keys must be integers; text columns have text affinity so that texts come back as strings.
/// </summary>
public static class DatabaseSchema
{
    // Declared before the lists that use them: static fields are set in the order written.

    /// <summary>The columns a draw filters on, then the ID it picks: the draw reads the index alone until it has its IDs.</summary>
    internal static readonly IReadOnlyList<string> DrawIndexColumns = ["cat", .. Permis.All.Select(p => "permis_" + p), "ID"];

    internal static readonly string DrawIndex = "CREATE INDEX questions_tab_bdd_draw ON questions_tab_bdd(" + string.Join(", ", DrawIndexColumns) + ")";

    private static readonly string SchemaVersion = "PRAGMA user_version = " + WorkingCopyMigration.CurrentVersion;

    /// <summary>Question database: the questions and their statistics.</summary>
    public static readonly IReadOnlyList<string> Questions =
    [
        """
        CREATE TABLE questions_tab_bdd (
          ID INT NOT NULL PRIMARY KEY CHECK (typeof(ID) = 'integer'),
          quest1 TEXT, quest2 TEXT, A TEXT, B TEXT, C TEXT, D TEXT,
          repA INTEGER, repB INTEGER, repC INTEGER, repD INTEGER,
          img, cat INTEGER, explic TEXT,
          permis_r489 INTEGER, permis_r486 INTEGER, permis_r485 INTEGER, permis_r482 INTEGER,
          permis_aipro INTEGER, permis_aipre INTEGER, permis_aiprc INTEGER)
        """,
        StatsTable,
        DrawIndex,
        PrioritairesTable,

        // Every draw joins the statistics, so a question without a stats row could never be
        // drawn: a newly imported question gets one, and a question imported again keeps its
        // counts. (A conflict clause inside a trigger would give way to the importing
        // statement's OR REPLACE, hence the NOT EXISTS.)
        """
        CREATE TRIGGER questions_tab_bdd_stats AFTER INSERT ON questions_tab_bdd
        BEGIN
          INSERT INTO stats(ID, pose, bon) SELECT NEW.ID, 0, 0 WHERE NOT EXISTS (SELECT 1 FROM stats WHERE ID = NEW.ID);
        END
        """,
        SchemaVersion,
    ];

    /// <summary>The statistics mirror "stats.db".</summary>
    public static readonly IReadOnlyList<string> Stats = [StatsTable, SchemaVersion];

    /// <summary>Course database: one row per text block or picture of a sheet.</summary>
    public static readonly IReadOnlyList<string> Cours =
    [
        """
        CREATE TABLE cours (
          ID INT NOT NULL PRIMARY KEY CHECK (typeof(ID) = 'integer'),
          cat INTEGER, ordre INTEGER, img1, img2, lbl1 TEXT, lbl2 TEXT, width, font TEXT, fontsize,
          fontcolor TEXT, backgroundcolor TEXT, fontalign TEXT, top, sous_cat INTEGER, linked, type TEXT,
          texteatrou INTEGER,
          permis_r489 INTEGER, permis_r486 INTEGER, permis_r485 INTEGER, permis_r482 INTEGER,
          permis_aipro INTEGER, permis_aipre INTEGER, permis_aiprc INTEGER)
        """,
        "CREATE INDEX cours_cat ON cours(cat, texteatrou)",
    ];

    /// <summary>
    /// The IDs of the priority questions of the AIPR tests, built from the content's priority
    /// lists: kept apart from the question rows, whose import format the content server shares.
    /// </summary>
    internal const string PrioritairesTable = "CREATE TABLE questions_prioritaires (ID INTEGER PRIMARY KEY NOT NULL)";

    /// <summary>The statistics of the questions, keyed by the rowid: a lookup by ID is one seek.</summary>
    internal const string StatsTable = "CREATE TABLE stats (ID INTEGER PRIMARY KEY NOT NULL, pose INTEGER NOT NULL DEFAULT 0, bon INTEGER NOT NULL DEFAULT 0)";


    /// <summary>Creates a new database file at <paramref name="path"/> holding the tables of <paramref name="schema"/>.</summary>
    /// <exception cref="IOException">A file already exists there.</exception>
    /// <exception cref="SqliteException">A statement failed.</exception>
    public static void Create(string path, IReadOnlyList<string> schema)
    {
        if (File.Exists(path))
        {
            throw new IOException($"{path} already exists.");
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var db = SqliteDatabase.ForNewFile(path);
        db.Open();
        try
        {
            foreach (string statement in schema)
            {
                db.ExecuteNonQueryOnOpenConnection(statement, null);
            }
        }
        finally
        {
            db.Close();
        }
    }
}
