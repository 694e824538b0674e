using System.Text.Json;

namespace App.Tests.Content;

/// <summary>Reads the reviewable content of the repository (question rows, course rows, category files).</summary>
internal static class ContentFiles
{
    public static readonly string[] Families = ["r489", "r486", "r485", "r482", "aipro", "aipre", "aiprc"];

    /// <summary>The repository's root, found upwards from the test's folder.</summary>
    public static string Root { get; } = FindRoot();

    public static IEnumerable<string> QuestionFiles => Directory.GetFiles(Path.Combine(Root, "content", "questions"), "*.json").Order();

    public static IEnumerable<string> CourseFiles => Directory.GetFiles(Path.Combine(Root, "content", "cours"), "*.json").Order();

    public static string ResourcesDir => Path.Combine(Root, "app", "Resources");

    /// <summary>Every row of a content file as its string values; throws naming the file and row when a row is not an array of strings.</summary>
    public static List<string[]> Rows(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"{Path.GetFileName(file)} is not a JSON array of rows.");
        }

        var rows = new List<string[]>();
        int index = 0;
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Array || row.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.String))
            {
                throw new InvalidDataException($"{Path.GetFileName(file)} row {index} is not an array of strings.");
            }

            rows.Add([.. row.EnumerateArray().Select(v => v.GetString()!)]);
            index++;
        }

        return rows;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Caces.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (Caces.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
