using System.Globalization;
using System.Text;
using System.Text.Json;
using App.Data;
using Engine.Platform;

namespace App.Db;

/// <summary>
/// Builds the shipped databases from the reviewable content: every content/questions/*.json
/// and content/cours/*.json (JSON arrays of rows, files in name order) goes through the
/// content import, and the priority question IDs of content/prioritaires/*.txt fill their
/// table, into fresh files, which replace those of the output folder only when the
/// whole build succeeded. The same content gives the same files.
/// </summary>
public static class ContentBuild
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The build run by the app's "--build-content" option (the app's build calls it): prints what was built, or the error.</summary>
    /// <returns>The process exit code: 0 when built, 1 on an error.</returns>
    public static int RunFromCommandLine(string contentDir, string outDir)
    {
        try
        {
            foreach (string line in Run(contentDir, outDir))
            {
                Console.WriteLine(line);
            }

            return 0;
        }
        catch (Exception error) when (error is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Content build failed: " + error.Message);
            return 1;
        }
    }

    /// <summary>Builds the question database, the statistics mirror and the course database into <paramref name="outDir"/>.</summary>
    /// <returns>One line per database saying what it holds.</returns>
    /// <exception cref="InvalidDataException">A content file is unreadable or a row was refused; the message names the file.</exception>
    public static IReadOnlyList<string> Run(string contentDir, string outDir)
    {
        var questionFiles = ContentFiles(Path.Combine(contentDir, "questions"));
        var courseFiles = ContentFiles(Path.Combine(contentDir, "cours"));
        Directory.CreateDirectory(outDir);
        string work = Path.Combine(Path.GetFullPath(outDir), ".content-build-" + Guid.NewGuid().ToString("N")[..8]);
        string? previousData = CurrentDataFolder();
        string previousShipped = PlatformPaths.StreamingAssetsPath;
        try
        {
            // The import writes into the working copies of the data folder: here the build folder.
            PlatformPaths.Configure(work);
            PlatformPaths.SetStreamingAssetsPath(Path.Combine(work, "nothing-shipped"));
            SpecificData.Init();
            string questions = Path.Combine(work, SpecificData.baseQuestions);
            string stats = Path.Combine(work, SQLConnector.StatsDatabase);
            string cours = Path.Combine(work, SpecificData.baseCours);
            DatabaseSchema.Create(questions, DatabaseSchema.Questions);
            DatabaseSchema.Create(stats, DatabaseSchema.Stats);
            DatabaseSchema.Create(cours, DatabaseSchema.Cours);

            Import(questionFiles, "QCM");
            Import(courseFiles, "cours");
            var ids = MirrorStats(questions, stats);
            int prioritaires = ImportPrioritaires(ContentFiles(Path.Combine(contentDir, "prioritaires"), "*.txt"), questions, ids);

            var summary = new List<string>
            {
                $"{SpecificData.baseQuestions}: {ids.Count} questions from {questionFiles.Count} files ({CountsByFamily(questions, "questions_tab_bdd")}), {prioritaires} priority",
                $"{SQLConnector.StatsDatabase}: {ids.Count} statistics rows",
                $"{SpecificData.baseCours}: {Count(cours, "cours")} course rows from {courseFiles.Count} files ({CountsByFamily(cours, "cours")})",
            };
            foreach (string built in new[] { questions, stats, cours })
            {
                File.Move(built, Path.Combine(outDir, Path.GetFileName(built)), overwrite: true);
            }

            return summary;
        }
        finally
        {
            if (previousData != null)
            {
                PlatformPaths.Configure(previousData);
            }

            PlatformPaths.SetStreamingAssetsPath(previousShipped);
            if (Directory.Exists(work))
            {
                Directory.Delete(work, recursive: true);
            }
        }
    }

    private static List<string> ContentFiles(string folder, string pattern = "*.json") =>
        Directory.Exists(folder) ? [.. Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal)] : [];

    /// <summary>
    /// Fills the priority table from lists of one question ID per line ("#" starts a comment).
    /// An ID that is no shipped question, or is given twice, stops the build: a typo would
    /// otherwise mark the wrong question, or none.
    /// </summary>
    /// <returns>The number of priority questions.</returns>
    private static int ImportPrioritaires(List<string> files, string questions, List<int> questionIds)
    {
        var known = questionIds.ToHashSet();
        var seen = new Dictionary<int, string>();
        foreach (string file in files)
        {
            string name = "prioritaires/" + Path.GetFileName(file);
            string[] lines;
            try
            {
                lines = StrictUtf8.GetString(File.ReadAllBytes(file)).Split('\n');
            }
            catch (DecoderFallbackException error)
            {
                throw new InvalidDataException($"{name}: not valid UTF-8 (byte {error.Index})", error);
            }

            for (int n = 0; n < lines.Length; n++)
            {
                int hash = lines[n].IndexOf('#', StringComparison.Ordinal);
                string text = (hash >= 0 ? lines[n][..hash] : lines[n]).Trim();
                if (text.Length == 0)
                {
                    continue;
                }

                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                {
                    throw new InvalidDataException($"{name}: line {n + 1} is not a question ID: '{text}'.");
                }

                if (!known.Contains(id))
                {
                    throw new InvalidDataException($"{name}: line {n + 1} names the question {id}, which the content does not hold.");
                }

                if (!seen.TryAdd(id, name))
                {
                    throw new InvalidDataException($"{name}: line {n + 1} repeats the question {id} of {seen[id]}.");
                }
            }
        }

        var db = SqliteDatabase.ForNewFile(questions);
        db.Open();
        try
        {
            db.ExecuteNonQueryOnOpenConnection("BEGIN", null);
            foreach (int id in seen.Keys.Order())
            {
                db.ExecuteNonQueryOnOpenConnection("INSERT INTO questions_prioritaires(ID) VALUES (?)", [id]);
            }

            db.ExecuteNonQueryOnOpenConnection("COMMIT", null);
        }
        finally
        {
            db.Close();
        }

        return seen.Count;
    }

    private static void Import(List<string> files, string type)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in files)
        {
            string name = Path.GetFileName(Path.GetDirectoryName(file)) + "/" + Path.GetFileName(file);
            byte[] bytes = File.ReadAllBytes(file);
            JsonDocument document;
            try
            {
                // The JSON reader checks UTF-8 only where it reads a text; check it all first.
                _ = StrictUtf8.GetCharCount(bytes);
                document = JsonDocument.Parse(bytes);
            }
            catch (DecoderFallbackException error)
            {
                throw new InvalidDataException($"{name}: not valid UTF-8 (byte {error.Index})", error);
            }
            catch (JsonException error)
            {
                throw new InvalidDataException($"{name}: not valid JSON ({error.Message})", error);
            }

            using (document)
            {
                if (document.RootElement.ValueKind != JsonValueKind.Array)
                {
                    throw new InvalidDataException($"{name}: not a JSON array of rows.");
                }

                // A row of the same ID would silently replace the other one: refuse it.
                int index = 0;
                foreach (var row in document.RootElement.EnumerateArray())
                {
                    string? id = row.ValueKind == JsonValueKind.Array && row.GetArrayLength() > 0 && row[0].ValueKind == JsonValueKind.String ? row[0].GetString() : null;
                    if (id != null && !seen.TryAdd(id, name))
                    {
                        throw new InvalidDataException($"{name}: row {index} repeats the ID {id} of {seen[id]}.");
                    }

                    index++;
                }

                try
                {
                    SQLConnector.FnUpdateData(document.RootElement.EnumerateArray(), type);
                }
                catch (Exception error) when (error is SqliteException or InvalidDataException)
                {
                    string reason = error.InnerException is SqliteException inner ? error.Message + " " + inner.Message : error.Message;
                    throw new InvalidDataException($"{name}: {reason}", error);
                }
            }
        }
    }

    // The mirror holds a row for every shipped question, as the question database does.
    private static List<int> MirrorStats(string questions, string stats)
    {
        var ids = SqliteDatabase.ForNewFile(questions).ExecuteQuery("SELECT ID FROM questions_tab_bdd ORDER BY ID")!
            .Rows.Select(r => (int)r["ID"]!).ToList();
        var db = SqliteDatabase.ForNewFile(stats);
        db.Open();
        try
        {
            db.ExecuteNonQueryOnOpenConnection("BEGIN", null);
            foreach (int id in ids)
            {
                db.ExecuteNonQueryOnOpenConnection("INSERT INTO stats(ID, pose, bon) VALUES (?, 0, 0)", [id]);
            }

            db.ExecuteNonQueryOnOpenConnection("COMMIT", null);
        }
        finally
        {
            db.Close();
        }

        return ids;
    }

    private static int Count(string file, string table) =>
        (int)SqliteDatabase.ForNewFile(file).ExecuteQuery("SELECT COUNT(*) AS n FROM " + table)![0]["n"]!;

    private static string CountsByFamily(string file, string table)
    {
        string sums = string.Join(", ", Permis.All.Select(p => $"SUM(permis_{p}=1) AS {p}"));
        var row = SqliteDatabase.ForNewFile(file).ExecuteQuery("SELECT " + sums + " FROM " + table)![0];
        return string.Join(", ", Permis.All.Select(p => p + " " + Convert.ToInt32(row[p] ?? 0, CultureInfo.InvariantCulture)));
    }

    private static string? CurrentDataFolder()
    {
        try
        {
            return PlatformPaths.PersistentDataPath;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
