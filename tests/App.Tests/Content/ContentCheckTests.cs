/*
 * Validates the JSON content and the French texts in the repository, reading them through
 * ContentFiles. The row tests walk the question and course files, gather problems in a list and
 * assert once at the end, so one run shows them together; CheckMarkup adds its findings to the
 * same list. Other tests compare the rows with the category file of a family, located by
 * CategoryFile, and with the exam quotas that SpecificData computes. Rows are plain string arrays
 * addressed by column number, so a change of column order must be carried through these tests and
 * AnswerCueCheckTests alike.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using App.Data;
using Xunit.Abstractions;

namespace App.Tests.Content;

/// <summary>Checks the shipped content as a reviewer would before it is built into the databases.</summary>
public class ContentCheckTests(ITestOutputHelper output)
{
    /// <summary>
    /// 14 columns of content followed by seven family flags, in columns 14 to 20.
    /// </summary>
    private const int QuestionColumns = 21;
    /// <summary>
    /// 18 leading columns followed by seven family flags, in columns 18 to 24. The tests below read
    /// 0 as the ID, 1 as the sheet number, 3 as the picture, 5 as the text and 17 as texteatrou.
    /// </summary>
    private const int CourseColumns = 25;

    /// <summary>
    /// Matches a digit, an optional "er", a plain space and a unit or month; a no-break space does
    /// not match. The closing lookahead demands that the unit ends there, so "5 m" is caught but "5
    /// machines" is not.
    /// </summary>
    private static readonly Regex NumberThenUnit = new(@"\d(er)? (jours?|mois|ans?|heures?|h|minutes?|min|secondes?|m²|m³|m/s|m|mètres?|cm|mm|km/h|km|kg|t|tonnes?|litres?|g/L|kV|V|volts?|%|°|degrés|€|daN|kN|bars?|janvier|février|mars|avril|mai|juin|juillet|août|septembre|octobre|novembre|décembre)(?![\w²³/])");

    [Fact]
    public void Every_question_row_is_complete_and_has_a_right_answer_and_an_explanation()
    {
        var problems = new List<string>();
        // Shared by the question files, so an ID repeated in a second file is caught as well.
        var ids = new HashSet<string>();
        foreach (var file in ContentFiles.QuestionFiles)
        {
            foreach (var row in ContentFiles.Rows(file))
            {
                string where = $"{Path.GetFileName(file)} question {(row.Length > 0 ? row[0] : "?")}";
                // The checks below index up to column 20 and would throw on a shorter row, so a
                // row of the wrong width gets this one problem and is skipped.
                if (row.Length != QuestionColumns)
                {
                    problems.Add($"{where}: {row.Length} values instead of {QuestionColumns}");
                    continue;
                }

                if (!int.TryParse(row[0], out _) || !ids.Add(row[0]))
                {
                    problems.Add($"{where}: ID not a number or used twice");
                }

                // The second stem in column 2 and answers C and D may stay empty.
                if (row[1].Trim().Length == 0 || row[3].Trim().Length == 0 || row[4].Trim().Length == 0)
                {
                    problems.Add($"{where}: a stem and at least answers A and B are needed");
                }

                bool anyRight = false;
                for (int a = 0; a < 4; a++)
                {
                    string text = row[3 + a], mark = row[7 + a];
                    // An option is absent when it is empty or holds the word null as text, the
                    // same rule AnswerCueFigures.Of applies.
                    bool present = text.Length > 0 && text != "null";
                    if (mark is not ("0" or "1"))
                    {
                        problems.Add($"{where}: rep{(char)('A' + a)} is '{mark}'");
                    }

                    if (mark == "1" && !present)
                    {
                        problems.Add($"{where}: answer {(char)('A' + a)} is marked right but missing");
                    }

                    // A mark on an absent option does not count, so a row whose sole mark sits
                    // there is reported both for the missing answer and for having no right one.
                    anyRight |= mark == "1" && present;
                }

                if (!anyRight)
                {
                    problems.Add($"{where}: no right answer");
                }

                if (row[13].Trim().Length == 0 || row[13] == "null")
                {
                    problems.Add($"{where}: no explanation");
                }

                if (!int.TryParse(row[12], out int cat) || cat < 1 || cat > 28)
                {
                    problems.Add($"{where}: category '{row[12]}'");
                }

                // The end of the range is exclusive: this takes columns 14 to 20, one flag for
                // each entry of ContentFiles.Families.
                var tags = row[14..21];
                if (tags.Any(t => t is not ("0" or "1")) || !tags.Contains("1"))
                {
                    problems.Add($"{where}: family columns must be 0/1 with at least one 1");
                }

                // "0" stands for no picture. An empty value is reported too, because the path then
                // names the folder itself and File.Exists is false for a folder.
                if (row[11] != "0" && !File.Exists(Path.Combine(ContentFiles.ResourcesDir, "caces", "images", "quest", row[11])))
                {
                    problems.Add($"{where}: picture '{row[11]}' does not exist in app/Resources/caces/images/quest");
                }

                // Columns 1 to 6 are the two stems and the four answers; the explanation in column
                // 13 is added to them.
                foreach (var text in row[1..7].Append(row[13]))
                {
                    CheckMarkup(text, where, problems);
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Without this, an empty questions folder would pass, since no row means no problem.
        Assert.NotEmpty(ids);
    }

    [Fact]
    public void Every_course_row_is_complete_and_every_sheet_of_every_family_exists()
    {
        var problems = new List<string>();
        var rows = new List<string[]>();
        var ids = new HashSet<string>();
        foreach (var file in ContentFiles.CourseFiles)
        {
            foreach (var row in ContentFiles.Rows(file))
            {
                string where = $"{Path.GetFileName(file)} course row {(row.Length > 0 ? row[0] : "?")}";
                if (row.Length != CourseColumns)
                {
                    problems.Add($"{where}: {row.Length} values instead of {CourseColumns}");
                    continue;
                }

                // The ID has to be unique but need not be a number, unlike the sheet number and
                // texteatrou. A row that fails here is still kept for the family checks below.
                if (!ids.Add(row[0]) || !int.TryParse(row[1], out _) || !int.TryParse(row[17], out _))
                {
                    problems.Add($"{where}: ID used twice, or cat / texteatrou not a number");
                }

                if (row[5].Length > 0 && row[5] != "null")
                {
                    CheckMarkup(row[5], where, problems);
                }

                // Rows with texteatrou 7 are exempt: their column 3 is not looked up among the
                // course pictures.
                if (row[3].Length > 0 && row[3] != "null" && row[17] != "7" && !File.Exists(Path.Combine(ContentFiles.ResourcesDir, "caces", "images", "cours", row[3])))
                {
                    problems.Add($"{where}: picture '{row[3]}' does not exist in app/Resources/caces/images/cours");
                }

                rows.Add(row);
            }
        }

        foreach (var family in ContentFiles.Families)
        {
            int column = 18 + Array.IndexOf(ContentFiles.Families, family);
            // Rows of the wrong width never reached the list, so the flag column is within range
            // for those compared here.
            var mine = rows.Where(r => r.Length == CourseColumns && r[column] == "1").ToList();
            foreach (int sheet in CourseSheetIds(family))
            {
                // Sheet numbers are compared as text: a row with "01" parses as a number above but
                // does not count for sheet 1.
                if (!mine.Any(r => r[1] == sheet.ToString() && r[17] == "0"))
                {
                    problems.Add($"{family}: course sheet {sheet} has no complete sheet rows (texteatrou 0)");
                }

                // One existing picture among the complete rows of the sheet is enough. A sheet
                // with no complete rows gets both this problem and the previous one.
                if (!mine.Any(r => r[1] == sheet.ToString() && r[17] == "0" && r[3].Length > 0 && r[3] != "null"
                    && File.Exists(Path.Combine(ContentFiles.ResourcesDir, "caces", "images", "cours", r[3]))))
                {
                    problems.Add($"{family}: complete course sheet {sheet} holds no picture from app/Resources/caces/images/cours");
                }
            }

            // The random fill-in sheet and the random oral drill draw a sheet number from 1 to 12.
            for (int sheet = 1; sheet <= 12; sheet++)
            {
                foreach (var kind in new[] { "1", "2" })
                {
                    if (!mine.Any(r => r[1] == sheet.ToString() && r[17] == kind))
                    {
                        problems.Add($"{family}: sheet {sheet} has no rows of texteatrou {kind}");
                    }
                }

                // The count test keeps a sheet without fill-in rows from being reported twice, as
                // the loop above has already named it. The "mr" style marks the words to hide, so
                // at least one row must carry it.
                var fillIn = mine.Where(r => r[1] == sheet.ToString() && r[17] == "1").ToList();
                if (fillIn.Count > 0 && !fillIn.Any(r => r[5].Contains("<style=\"mr\">", StringComparison.Ordinal)))
                {
                    problems.Add($"{family}: fill-in sheet {sheet} hides no word");
                }

                var drill = mine.Where(r => r[1] == sheet.ToString() && r[17] == "2").ToList();
                // Column 14 holds the question number of a drill row, and the drill needs a row
                // numbered 1.
                if (drill.Count > 0 && !drill.Any(r => r[14] == "1"))
                {
                    problems.Add($"{family}: oral drill of sheet {sheet} has no question 1");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("r489", 30)]
    [InlineData("r486", 30)]
    [InlineData("r485", 30)]
    [InlineData("r482", 30)]
    [InlineData("aipro", 20)]
    [InlineData("aipre", 20)]
    [InlineData("aiprc", 20)]
    public void Every_category_of_a_family_exam_holds_three_times_its_quota_so_that_two_exams_in_a_row_differ(string family, int examLength)
    {
        using var folder = new TestFolder();
        // The quotas depend on the family set here, so this assignment must come before
        // FnFrequenceCategoriesQCMCACES, and frequenceCategoriesQCM is read after that call.
        PersistentDataManager.LocalCopyOfData.differentsPermis = [family];
        SpecificData.FnFrequenceCategoriesQCMCACES();
        var quotas = SpecificData.frequenceCategoriesQCM!;
        // The quotas must add up to the length of the exam, 30 questions or 20 depending on the
        // family.
        Assert.Equal(examLength, quotas.Sum());

        int column = 14 + Array.IndexOf(ContentFiles.Families, family);
        // Counts the family's questions by category. int.Parse throws on a category that is not a
        // number, which fails this test as well as the row test.
        var counts = ContentFiles.QuestionFiles.SelectMany(ContentFiles.Rows)
            .Where(r => r.Length == QuestionColumns && r[column] == "1")
            .GroupBy(r => int.Parse(r[12], System.Globalization.CultureInfo.InvariantCulture))
            .ToDictionary(g => g.Key, g => g.Count());
        // Written before the assertion so that the figures also appear when the test fails. A
        // quota of 3 with 10 questions prints as 10/9 after the category number.
        output.WriteLine($"{family}: " + string.Join(" ", Enumerable.Range(1, quotas.Count - 1).Where(c => quotas[c] > 0)
            .Select(c => $"{c}:{counts.GetValueOrDefault(c)}/{3 * quotas[c]}")) + " (questions / three times the quota, per category)");
        // quotas is indexed by category number, hence the start at 1. A category without questions
        // is missing from counts and reads as 0; with a quota of 3, 8 questions fail and 9 pass.
        var short_ = Enumerable.Range(1, quotas.Count - 1)
            .Where(c => quotas[c] > 0 && counts.GetValueOrDefault(c) < 3 * quotas[c])
            .Select(c => $"category {c}: {counts.GetValueOrDefault(c)} questions for a quota of {quotas[c]}")
            .ToList();
        Assert.True(short_.Count == 0, string.Join("\n", short_));

        // Every test category of the family's file is one the exam draws from (the last, general one groups them).
        using var doc = JsonDocument.Parse(File.ReadAllBytes(CategoryFile(family)));
        var listed = doc.RootElement.GetProperty("categoriesQCM").EnumerateArray().ToList();
        // The id serves as an index into quotas, so an id beyond its end throws and fails the test
        // too.
        Assert.All(listed.SkipLast(1), c => Assert.True(quotas[c.GetProperty("id").GetInt32()] > 0, $"{family} lists test category {c.GetProperty("id").GetInt32()} without quota"));
    }

    // Categories 26-28 are the network themes for the AIPR profiles but the drivers' own themes
    // for these families: a shared network row would be drawn there under the wrong theme.
    [Theory]
    [InlineData("r489")]
    [InlineData("r486")]
    public void A_lift_truck_or_platform_exam_draws_no_network_question(string family)
    {
        int column = 14 + Array.IndexOf(ContentFiles.Families, family);
        // Gives columns 18, 19 and 20, the flags of the three AIPR profiles.
        int[] network = [.. new[] { "aipro", "aipre", "aiprc" }.Select(p => 14 + Array.IndexOf(ContentFiles.Families, p))];
        var shared = ContentFiles.QuestionFiles.SelectMany(ContentFiles.Rows)
            .Where(r => r.Length == QuestionColumns && r[column] == "1" && network.Any(n => r[n] == "1"))
            .Select(r => $"{r[0]} (category {r[12]})")
            .ToList();
        Assert.True(shared.Count == 0, $"{family} draws network questions: {string.Join(", ", shared)}");
    }

    [Theory]
    [InlineData("r489")]
    [InlineData("r486")]
    [InlineData("r485")]
    [InlineData("r482")]
    [InlineData("aipro")]
    [InlineData("aipre")]
    [InlineData("aiprc")]
    public void Each_family_has_a_category_file_whose_ids_are_unique(string family)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(CategoryFile(family)));
        var root = doc.RootElement;
        // GetProperty throws when a list is missing; the kind check also rejects a property that
        // is present but null or an object.
        foreach (var list in new[] { "categories", "verifications", "categoriesQCM" })
        {
            Assert.Equal(JsonValueKind.Array, root.GetProperty(list).ValueKind);
        }

        // The ids of both lists are checked together because a course row names its sheet by
        // number alone, and a shared number would mix two sheets.
        var courseIds = root.GetProperty("categories").EnumerateArray().Concat(root.GetProperty("verifications").EnumerateArray())
            .Select(c => c.GetProperty("id").GetInt32()).ToList();
        Assert.Equal(courseIds.Count, courseIds.Distinct().Count());
        // Categories must be numbered 1 to 12 in this order, the range the random sheets draw
        // from. With the uniqueness check above, verifications have to use numbers outside it.
        Assert.Equal(Enumerable.Range(1, 12), root.GetProperty("categories").EnumerateArray().Select(c => c.GetProperty("id").GetInt32()));
        foreach (var c in root.GetProperty("categoriesQCM").EnumerateArray())
        {
            Assert.False(string.IsNullOrWhiteSpace(c.GetProperty("nom").GetString()));
        }
    }

    [Fact]
    public void Every_text_key_the_code_looks_up_has_a_french_text()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(ContentFiles.ResourcesDir, "i18n", "fr.json")));
        // ToDictionary throws on a repeated name, so a key defined twice in fr.json fails the test
        // here.
        var texts = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());
        // Collects keys from the source text of the app, leaving out the obj folders. The pattern
        // sees calls with a literal key; one passed as a variable is not looked up.
        var keys = Directory.GetFiles(Path.Combine(ContentFiles.Root, "app"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "Localisation\\.Get\\(\"([A-Za-z0-9_]+)\"\\)").Select(m => m.Groups[1].Value))
            .ToHashSet();

        // If Localisation.Get were renamed, the pattern would find nothing and the check below
        // would pass on an empty set.
        Assert.NotEmpty(keys);
        // GetValueOrDefault returns null for an unknown key, so an absent key and a blank text are
        // reported alike.
        var missing = keys.Where(k => string.IsNullOrWhiteSpace(texts.GetValueOrDefault(k))).Order().ToList();
        Assert.True(missing.Count == 0, "keys without a text: " + string.Join(", ", missing));
    }

    internal static string CategoryFile(string family) =>
        Path.Combine(ContentFiles.ResourcesDir, "specific", "caces", "JSON", $"cat_cours_{family}.json");

    private static IEnumerable<int> CourseSheetIds(string family)
    {
        // The ids are put in a list before returning because doc is disposed on return, and a lazy
        // query would then read a disposed document.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(CategoryFile(family)));
        return doc.RootElement.GetProperty("categories").EnumerateArray()
            .Concat(doc.RootElement.GetProperty("verifications").EnumerateArray())
            .Select(c => c.GetProperty("id").GetInt32()).ToList();
    }

    /// <summary>
    /// Style tags and bold tags must open and close in pairs, or the label would show them as text;
    /// no line may start with a sign or a unit torn from what it belongs to.
    /// </summary>
    private static void CheckMarkup(string text, string where, List<string> problems)
    {
        // Style names are lower-case letters and digits. An opening tag written otherwise is not
        // counted, so its closing tag shows up as unbalanced.
        int styles = Regex.Count(text, "<style=\"[a-z0-9]+\">");
        int styleEnds = Regex.Count(text, "</style>");
        int bolds = Regex.Count(text, "<b>");
        int boldEnds = Regex.Count(text, "</b>");
        if (styles != styleEnds || bolds != boldEnds)
        {
            // Quotes at most the first 60 characters; Math.Min keeps the slice within a shorter
            // text.
            problems.Add($"{where}: unbalanced markup in « {text[..Math.Min(60, text.Length)]}… »");
        }

        // The quotes inside style tags are legitimate, so the tags are removed before looking
        // again; the first test spares texts without quotes the replacement.
        if (text.Contains('"', StringComparison.Ordinal) && Regex.Replace(text, "<style=\"[a-z0-9]+\">", "").Contains('"', StringComparison.Ordinal))
        {
            problems.Add($"{where}: a double quote in the text (use « »)");
        }

        // This looks at the whole text, hidden words included, unlike the unit check below.
        if (Regex.IsMatch(text, " [?:;!»]|« "))
        {
            problems.Add($"{where}: a plain space before ? : ; ! or inside « » lets a line start with the sign (use a no-break space)");
        }

        // Hidden words of fill-in sheets are left as they were written.
        string shown = Regex.Replace(text, "<style=\"mr\">.*?</style>", "");
        // Hidden passages are cut out with their content first, so a unit inside one is not
        // matched. Match returns the first hit, so a text with several reports one at a time.
        if (NumberThenUnit.Match(shown) is { Success: true } unit)
        {
            problems.Add($"{where}: a plain space in « {unit.Value} » lets a line break between the number and its unit or month (use a no-break space)");
        }
    }
}
