using System.Globalization;
using System.Text.Json;
using App.Data;
using App.Db;

namespace App.Tests.Db;

/// <summary>
/// Fresh working copies of the question database, the statistics mirror and the course
/// database in the test's data folder; questions go in through the content import.
/// </summary>
internal static class QuestionBank
{
    public static string QuestionsFile => Path.Combine(Engine.Platform.PlatformPaths.PersistentDataPath, SpecificData.baseQuestions);

    public static string StatsFile => Path.Combine(Engine.Platform.PlatformPaths.PersistentDataPath, SQLConnector.StatsDatabase);

    public static void Create()
    {
        SpecificData.Init();
        DatabaseSchema.Create(QuestionsFile, DatabaseSchema.Questions);
        DatabaseSchema.Create(StatsFile, DatabaseSchema.Stats);
        DatabaseSchema.Create(Path.Combine(Engine.Platform.PlatformPaths.PersistentDataPath, SpecificData.baseCours), DatabaseSchema.Cours);
    }

    /// <summary>A question row of 21 strings in category <paramref name="cat"/>, belonging to the families given.</summary>
    public static string[] Question(int id, int cat, params string[] families) =>
    [
        Text(id), "Question " + Text(id), "", "Oui", "Non", "", "", "1", "0", "0", "0", "0", Text(cat), "Parce que.",
        .. Permis.All.Select(p => families.Contains(p) ? "1" : "0"),
    ];

    /// <summary>Imports the rows and gives each a row in the statistics mirror, as the shipped files have.</summary>
    public static void Add(IEnumerable<string[]> rows)
    {
        var list = rows.ToList();
        SQLConnector.FnUpdateData(Elements(list), "QCM");
        TestDatabases.Run(StatsFile, [.. list.Select(r => $"INSERT OR IGNORE INTO stats VALUES ({r[0]}, 0, 0)")]);
    }

    public static IEnumerable<JsonElement> Elements(object rows) => JsonSerializer.SerializeToElement(rows).EnumerateArray();

    /// <summary>The rows of a JSON text, as the content import receives them.</summary>
    public static IEnumerable<JsonElement> Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        return document.RootElement.Clone().EnumerateArray().ToList();
    }

    public static void SetStats(int id, int pose, int bon) =>
        TestDatabases.Run(QuestionsFile, $"UPDATE stats SET pose={pose}, bon={bon} WHERE ID={id}");

    /// <summary>(pose, bon) of a question in a file, or none when it has no stats row.</summary>
    public static (int Pose, int Bon)? Stats(string file, int id)
    {
        var table = SqliteDatabase.ForNewFile(file).ExecuteQuery($"SELECT pose, bon FROM stats WHERE ID={id}")!;
        return table.Rows.Count == 0 ? null : ((int)table[0]["pose"]!, (int)table[0]["bon"]!);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
