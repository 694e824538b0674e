/*
 * Kills the real app in the middle of a content update and checks that its databases and saved
 * record still agree. One local content server feeds every round. Each round prepares a fresh data
 * folder, starts the app as a child process on it, kills it at a chosen moment, then opens the
 * files left behind from this process. Platform paths and the cached record are static, so they
 * are pointed at the round's folder before the record is written and again before it is read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using App.Data;
using App.Db;
using App.Tests.Db;
using Xunit.Abstractions;

namespace App.Tests.Update;

public sealed class UpdateKillTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Rows in each served set. A round may find 0 or 6000 of them; a count between, such as 2500,
    /// means half an answer was committed.
    /// </summary>
    private const int Rows = 6000;

    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_app_killed_during_an_update_pass_leaves_sound_databases_holding_all_or_none_of_each_answer_and_no_version_past_its_rows()
    {
        SpecificData.Init();
        string serverData = Path.Combine(folder.Root, "server");
        WriteSets(serverData);
        using var server = new ContentServerHost(serverData);
        var random = new Random(1717);
        var seen = new List<string>();
        // Killed while SQLite's journal of a database is there (inside the import of an answer),
        // a few milliseconds later, or once the pass is over.
        var rounds = new (string? File, int ExtraMs)[]
        {
            (SpecificData.baseQuestions, 0), (SpecificData.baseQuestions, 3), (SpecificData.baseQuestions, 12),
            (SpecificData.baseCours, 0), (SpecificData.baseCours, 8), (null, 2500),
        };
        // The file says whose journal to wait for, null meaning no wait; the milliseconds are
        // added after it was seen.
        foreach (var (file, extraMs) in rounds)
        {
            // One line joins the list at the end of each round, so its count gives data0, data1
            // and so on, and no round inherits another's files.
            string data = Path.Combine(folder.Root, "data" + seen.Count);
            Prepare(data);
            bool journalSeen = false;
            using (var app = StartApp(data, server))
            {
                if (file != null)
                {
                    string journal = Path.Combine(data, file + "-journal");
                    var end = DateTime.UtcNow.AddSeconds(15);
                    // Polls with a short spin instead of a sleep, because the journal may exist
                    // only briefly. The loop also ends when the app exits or after 15 seconds; the
                    // round then goes on and its report line says the journal was not seen.
                    while (!(journalSeen = File.Exists(journal)) && !app.HasExited && DateTime.UtcNow < end)
                    {
                        Thread.SpinWait(200);
                    }
                }

                // Adds 0 to 2 ms of jitter, from a fixed seed so that the sequence of delays
                // repeats between runs.
                Thread.Sleep(extraMs + random.Next(3));
                app.Kill(entireProcessTree: true);
                // Kill only requests the end; the files may be read once the process has gone and
                // its locks with it.
                app.WaitForExit();
            }

            foreach (string database in new[] { SpecificData.baseQuestions, SQLConnector.StatsDatabase, SpecificData.baseCours })
            {
                // Opening a database with a leftover journal makes SQLite roll the unfinished
                // transaction back, so this check and the counts below see the state the app would
                // find at its next start.
                Assert.Equal("ok", SqliteDatabase.ForNewFile(Path.Combine(data, database)).ExecuteQuery("PRAGMA integrity_check")![0]["integrity_check"]);
            }

            // The thresholds follow the ids WriteSets gives: questions 100001 to 106000, courses
            // 500001 to 506000.
            int questions = Count(Path.Combine(data, SpecificData.baseQuestions), "SELECT COUNT(*) AS n FROM questions_tab_bdd WHERE ID > 100000");
            int stats = Count(Path.Combine(data, SpecificData.baseQuestions), "SELECT COUNT(*) AS n FROM stats WHERE ID > 100000");
            int courses = Count(Path.Combine(data, SpecificData.baseCours), "SELECT COUNT(*) AS n FROM cours WHERE ID > 500000");
            Assert.Contains(questions, new[] { 0, Rows });
            Assert.Equal(questions, stats);
            Assert.Contains(courses, new[] { 0, Rows });

            // Forgets the record cached by Prepare, so that the next access reads what the killed
            // app left on disk.
            PlatformPathsFor(data);
            var record = PersistentDataManager.LocalCopyOfData;
            // The rule goes one way. Version 9 with 6000 rows is accepted, as the kill may fall
            // between the import and the saving of the version; version 10 without the rows is
            // refused, since the app would then count them as received.
            Assert.True(record.versionBaseQCM == 9 || (record.versionBaseQCM == 10 && questions == Rows), $"question version {record.versionBaseQCM} with {questions} rows");
            Assert.True(record.versionBaseCours == 1 || (record.versionBaseCours == 2 && courses == Rows), $"course version {record.versionBaseCours} with {courses} rows");
            seen.Add($"killed {(file == null ? "after the pass" : (journalSeen ? "while writing " : "without seeing the journal of ") + file)} +{extraMs} ms: {questions} question rows (version {record.versionBaseQCM}), {courses} course rows (version {record.versionBaseCours})");
        }

        foreach (string line in seen)
        {
            output.WriteLine(line);
        }
    }

    /// <summary>
    /// The query must name its column n and return one row; the cast unboxes, so the value has to
    /// come back as an int.
    /// </summary>
    private static int Count(string file, string sql) => (int)SqliteDatabase.ForNewFile(file).ExecuteQuery(sql)![0]["n"]!;

    /// <summary>Working databases as installed, and a record with a chosen family, so that the app opens the menu and its update.</summary>
    private static void Prepare(string data)
    {
        PlatformPathsFor(data);
        QuestionBank.Create();
        PersistentDataManager.LocalCopyOfData.differentsPermis = ["r489"];
        PersistentDataManager.SaveData();
    }

    private static void PlatformPathsFor(string data)
    {
        Engine.Platform.PlatformPaths.Configure(data);
        PersistentDataManager.Forget();
    }

    private static Process StartApp(string data, ContentServerHost server)
    {
        // Uses the dotnet host that runs the tests when the variable names one, and otherwise the
        // one found on the PATH; an empty value counts as unset.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "caces.dll"), "--data", data, "--headless", "100000000" })
        {
            start.ArgumentList.Add(arg);
        }

        // Set for the child process only, so its requests go to the local server while this
        // process keeps its own environment.
        start.Environment["CACES_CONTENT_SERVER_URL"] = server.Server.BaseUrl;
        start.Environment["CACES_REMOTE_SETTINGS_URL"] = server.Server.RemoteSettingsUrl;
        var process = Process.Start(start)!;
        // Both outputs are redirected, so they must be read to the end: a full pipe would block
        // the app before the moment of the kill. The lines themselves are dropped.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void WriteSets(string folder)
    {
        string text = "Avant de lever une charge, le conducteur vérifie sa masse sur la plaque de charge du chariot. ";
        // Fields are positional. The thirteenth runs through 1 to 20 (id 19 gives 20, id 20 gives
        // 1), and the fifteenth marks the row for r489, the family Prepare saves.
        var questions = Enumerable.Range(1, Rows).Select(id => new[]
        {
            Invariant(100_000 + id), "Question " + id + " : " + text, "", "Oui", "Non", "", "", "1", "0", "0", "0", "0",
            Invariant(1 + (id % 20)), text + text, "1", "0", "0", "0", "0", "0", "0",
        });
        var courses = Enumerable.Range(1, Rows).Select(id => new[]
        {
            Invariant(500_000 + id), "1", Invariant(id), "", "", text, "", "100", "", "20", "#FFFFFF", "", "justify", "2", "0", "0", "", "0", "1", "0", "0", "0", "0", "0", "0",
        });
        ContentServerHost.WriteSet(folder, "questions", 10, JsonSerializer.Serialize(questions));
        ContentServerHost.WriteSet(folder, "cours", 2, JsonSerializer.Serialize(courses));
        Directory.CreateDirectory(Path.Combine(folder, "media"));
        File.WriteAllText(Path.Combine(folder, "remote-settings.json"), "{\"majData\": 2, \"BandeauTexte1iOS\": \"x\"}");
    }

    private static string Invariant(int n) => n.ToString(CultureInfo.InvariantCulture);
}
