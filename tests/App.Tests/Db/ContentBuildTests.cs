/*
 * Builds content folders into three databases with ContentBuild.Run, then checks both the files on
 * disk and the exams drawn from them. A small fixture serves for exact counts, repeatable output
 * and broken input; the repository's own content serves for completeness and full exams. The tests
 * that draw point the streaming assets path at the build output, choose a family, compute its
 * quotas and its SQL filter, and only then call PopulateQCM. The result is read from the static
 * MutualData.currentDataTable.
 */
using App.Data;
using App.Db;
using App.Tests.Content;

namespace App.Tests.Db;

public sealed class ContentBuildTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
    /// <summary>
    /// Kept in sorted order, because the tests compare it with sorted directory listings.
    /// </summary>
    private static readonly string[] Built = ["caces_questions_v3.db", "not.db", "stats.db"];
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Out => Path.Combine(folder.Root, "out");

    [Fact]
    public void The_fixture_builds_into_three_databases_the_app_installs_and_draws_from()
    {
        var summary = ContentBuild.Run(Fixture, Out);

        Assert.Equal(Built, Directory.GetFiles(Out).Select(Path.GetFileName).Order());
        Assert.StartsWith("caces_questions_v3.db: 39 questions from 1 files", summary[0], StringComparison.Ordinal);
        // Both lists are in ID order, so a question without a statistics row, or a row without its
        // question, fails here.
        Assert.Equal(Ids(Path.Combine(Out, "caces_questions_v3.db"), "questions_tab_bdd"), Ids(Path.Combine(Out, "stats.db"), "stats"));
        Assert.Equal(6, Ids(Path.Combine(Out, "not.db"), "cours").Count);

        // The built files are the app's shipped copies: installed on first use, then drawn from.
        Engine.Platform.PlatformPaths.SetStreamingAssetsPath(Out);
        // The family comes first: the quotas and the SQL filter prepared by the next two calls
        // depend on it, and PopulateQCM needs both.
        PersistentDataManager.LocalCopyOfData.differentsPermis = ["aipro"];
        SpecificData.FnFrequenceCategoriesQCMCACES();
        SQLConnector.CheckChoixPermisSQL();
        SQLConnector.PopulateQCM(SpecificData.frequenceCategoriesQCM!);
        Assert.Equal(20, MutualData.currentDataTable!.Rows.Count);
        Assert.All(MutualData.currentDataTable.Rows, r => Assert.Equal(1, r["permis_aipro"]));
    }

    [Fact]
    public void The_same_content_builds_the_same_bytes()
    {
        ContentBuild.Run(Fixture, Out);
        // The bytes are read into memory now because the second run writes to the same folder.
        var first = Built.Select(f => File.ReadAllBytes(Path.Combine(Out, f))).ToList();

        ContentBuild.Run(Fixture, Out);

        Assert.Equal(first, Built.Select(f => File.ReadAllBytes(Path.Combine(Out, f))));
        Assert.Equal(Built, Directory.GetFileSystemEntries(Out).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// File name, content and start of the expected message. In bad.json the bytes 0 to 2 are two
    /// brackets and a quote, so the fault is at byte 3: 0xC3 opens a two-byte sequence that 0x28
    /// cannot continue. twice.json is valid alone and clashes only with the fixture's own ID;
    /// noid.json is valid JSON and fails only when inserted.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "cut.json", "[[\"900100\", \"Question"u8.ToArray(), "questions/cut.json: not valid JSON" },
        { "bad.json", [(byte)'[', (byte)'[', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)']', (byte)']'], "questions/bad.json: not valid UTF-8 (byte 3)" },
        { "object.json", "{\"rows\": []}"u8.ToArray(), "questions/object.json: not a JSON array of rows" },
        { "twice.json", "[[\"900001\", \"Encore\"]]"u8.ToArray(), "questions/twice.json: row 0 repeats the ID 900001 of questions/fixture.json" },
        { "noid.json", "[[\"abc\", \"Sans numéro\"]]"u8.ToArray(), "questions/noid.json: Could not execute SQL statement." },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_content_file_fails_the_build_by_name_and_leaves_the_previous_databases(string name, byte[] content, string message)
    {
        ContentBuild.Run(Fixture, Out);
        var before = Built.Select(f => File.ReadAllBytes(Path.Combine(Out, f))).ToList();
        // The broken folder is the whole fixture plus one bad file, so the failure can only come
        // from that file.
        string broken = Path.Combine(folder.Root, "broken");
        CopyFolder(Fixture, broken);
        File.WriteAllBytes(Path.Combine(broken, "questions", name), content);

        var error = Assert.Throws<InvalidDataException>(() => ContentBuild.Run(broken, Out));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        Assert.Equal(before, Built.Select(f => File.ReadAllBytes(Path.Combine(Out, f))));
        // Folders are listed too, so a temporary file or directory left by the failed run would
        // show.
        Assert.Equal(Built, Directory.GetFileSystemEntries(Out).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void The_repository_content_builds_with_every_row()
    {
        ContentBuild.Run(Path.Combine(ContentFiles.Root, "content"), Out);

        int questions = ContentFiles.QuestionFiles.Sum(f => ContentFiles.Rows(f).Count);
        int courses = ContentFiles.CourseFiles.Sum(f => ContentFiles.Rows(f).Count);
        // A row lost, or two rows merged under one ID, would make the count smaller than the sum
        // over the files.
        Assert.Equal(questions, Ids(Path.Combine(Out, "caces_questions_v3.db"), "questions_tab_bdd").Count);
        Assert.Equal(questions, Ids(Path.Combine(Out, "caces_questions_v3.db"), "stats").Count);
        Assert.Equal(questions, Ids(Path.Combine(Out, "stats.db"), "stats").Count);
        Assert.Equal(courses, Ids(Path.Combine(Out, "not.db"), "cours").Count);
    }

    [Fact]
    public void The_shipped_bank_draws_a_full_exam_for_every_family()
    {
        ContentBuild.Run(Path.Combine(ContentFiles.Root, "content"), Out);
        Engine.Platform.PlatformPaths.SetStreamingAssetsPath(Out);

        var lengths = new Dictionary<string, int?>();
        foreach (string family in ContentFiles.Families)
        {
            PersistentDataManager.LocalCopyOfData.differentsPermis = [family];
            SpecificData.FnFrequenceCategoriesQCMCACES();
            SQLConnector.CheckChoixPermisSQL();
            SQLConnector.PopulateQCM(SpecificData.frequenceCategoriesQCM!);
            // Null when there is no table; the lengths are compared after the loop, so one failure
            // shows the result of all the families together.
            lengths[family] = MutualData.currentDataTable?.Rows.Count;
            if (MutualData.currentDataTable is { } table)
            {
                Assert.All(table.Rows, r => Assert.Equal(1, r["permis_" + family]));
                Assert.Equal(table.Rows.Count, table.Rows.Select(r => r["ID"]).Distinct().Count());
            }
        }

        Assert.Equal(
            new Dictionary<string, int?> { ["r489"] = 30, ["r486"] = 30, ["r485"] = 30, ["r482"] = 30, ["aipro"] = 20, ["aipre"] = 20, ["aiprc"] = 20 },
            lengths);
    }

    /// <summary>
    /// The cast unboxes an int, so an ID that is null or stored as text throws instead of being
    /// skipped. The table name goes straight into the SQL and must be a plain identifier.
    /// </summary>
    private static List<int> Ids(string file, string table) =>
        [.. SqliteDatabase.ForNewFile(file).ExecuteQuery($"SELECT ID FROM {table} ORDER BY ID")!.Rows.Select(r => (int)r["ID"]!)];

    /// <summary>
    /// Copies files at any depth and creates their folders on the way; empty folders are not
    /// carried over. File.Copy refuses an existing target, so the destination must not already hold
    /// these files.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
