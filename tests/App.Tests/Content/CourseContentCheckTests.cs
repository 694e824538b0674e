using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using App.Courses;
using App.Data;
using App.Db;
using App.Screens;
using App.Tests.Courses;
using Engine.Headless;
using Engine.Platform;
using Engine.Ui;

namespace App.Tests.Content;

/// <summary>
/// What a user can open, checked on the databases the build ships: for each family chosen alone,
/// every button of its category lists is followed with the statement the screen behind it runs,
/// and the rows it returns are read as the screen reads them.
/// </summary>
public sealed class CourseContentCheckTests : IClassFixture<CourseContentCheckTests.ShippedContent>, IDisposable
{
    private static readonly Regex Hidden = new("<style=\"mr\">(.*?)</style>", RegexOptions.Singleline);
    private static readonly Regex StyleTag = new("<style=\"([^\"]*)\">|</style>");
    private static readonly Regex Colour = new("^#?([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$");

    // Words that tell nothing once revealed: hiding them tests the reading of a sentence, not the course.
    private static readonly HashSet<string> EmptyWords = new(StringComparer.OrdinalIgnoreCase)
    {
        "le", "la", "les", "l’", "un", "une", "des", "de", "du", "d’", "à", "au", "aux", "et", "ou", "en", "par", "pour", "sur", "dans", "non", "ne", "est", "sont",
    };

    private readonly TestFolder folder = new();
    private SheetHarness? harness;

    public CourseContentCheckTests(ShippedContent shipped)
    {
        PlatformPaths.Configure(folder.Data, Path.Combine(ContentFiles.Root, "app"));
        PlatformPaths.SetStreamingAssetsPath(shipped.Folder);
        SpecificData.Init();
        Localisation.SetLanguage("fr");
    }

    public static TheoryData<string> Families => [.. ContentFiles.Families];

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_leaf_of_the_course_and_check_lists_opens_a_sheet_with_content_in_every_mode_that_lists_it(string family)
    {
        Choose(family);
        var problems = new List<string>();
        var leaves = Leaves(MutualData.JSONCategoriesObject!.categories).ToList();
        Assert.NotEmpty(leaves);
        foreach (var (id, nom) in leaves)
        {
            // 0: complete sheets, 1: fill-in sheets, 8: the essentials (question-and-answer rows of the whole sheet).
            foreach (int mode in new[] { 0, 1, 8 })
            {
                var rows = Sheet(mode, id, 0);
                if (!rows.Any(Shows) || Drawn(rows, exceptTitle: false) == 0)
                {
                    problems.Add($"{family} mode {mode}: « {nom} » (sheet {id}) opens an empty sheet");
                }

                problems.AddRange(Overflows(rows, exceptTitle: false).Select(r => $"{family} mode {mode} sheet {id}: row {r} runs past the right edge of its line"));
                problems.AddRange(DrawnPastTheEdge(rows, exceptTitle: false).Select(e => $"{family} mode {mode} sheet {id}: {e}"));
            }

            // The sheet is the one the button names: its title is the button's label.
            var complete = Sheet(0, id, 0);
            string title = complete.Count > 0 ? Plain(Text(complete[0])) : "";
            if (complete.Count > 0 && (Type(complete[0]) != "title" || title != nom))
            {
                problems.Add($"{family}: the button « {nom} » opens sheet {id}, titled « {title} »");
            }
        }

        // 4: the checks, a list of their own; a check sheet shows every row of its number.
        foreach (var (id, nom) in Leaves(MutualData.JSONCategoriesObject!.verifications))
        {
            var rows = Sheet(4, id, 0);
            if (!rows.Any(Shows) || Drawn(rows, exceptTitle: false) == 0)
            {
                problems.Add($"{family} mode 4: « {nom} » (sheet {id}) opens an empty sheet");
            }

            problems.AddRange(Overflows(rows, exceptTitle: false).Select(r => $"{family} mode 4 sheet {id}: row {r} runs past the right edge of its line"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_test_category_of_the_family_starts_a_training_test_with_questions(string family)
    {
        Choose(family);
        var list = MutualData.JSONCategoriesObject!.categoriesQCM;
        var empty = new List<string>();
        for (int position = 0; position < list.Count; position++)
        {
            if (list[position].id == 0)
            {
                continue;
            }

            string query = "SELECT DISTINCT * FROM questions_tab_bdd INNER JOIN stats ON questions_tab_bdd.[ID]=stats.[ID] WHERE "
                + SQLConnector.SQLCategoriesWhereStatementStringInitiate(position) + SQLConnector.choixPermisSQL
                + " ORDER BY stats.[pose], stats.[bon], random() LIMIT " + SpecificData.nbQuestionsQCMEntrainement.ToString(CultureInfo.InvariantCulture) + ";";
            SQLConnector.FnLaunchQCMStringSelectQueryForMutualDataTable(SpecificData.baseQuestions, query);
            if (MutualData.currentDataTable is not { Rows.Count: > 0 })
            {
                empty.Add($"{family}: « {list[position].nom} » draws no question");
            }
        }

        Assert.True(empty.Count == 0, string.Join("\n", empty));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_question_of_every_oral_sheet_shows_its_question_and_then_an_answer(string family)
    {
        Choose(family);
        var problems = new List<string>();

        // The random drill draws sheets 1 to 12; the course list names the others.
        var sheets = Enumerable.Range(1, 12).Union(Leaves(MutualData.JSONCategoriesObject!.categories).Select(l => l.Id)).Order();
        foreach (int sheet in sheets)
        {
            int k = 1;
            for (var rows = Sheet(2, sheet, k); rows.Count > 0; rows = Sheet(2, sheet, ++k))
            {
                string where = $"{family} sheet {sheet} question {k}";

                // The first question of a sheet fills both headings (sheet title, then the question); a
                // later one the small heading only. The answer leaves every title row out, so a title
                // row that is no heading is never shown.
                int headings = k == 1 ? 2 : 1;
                if (rows.Count < headings || rows.Take(headings).Any(r => Type(r) != "title"))
                {
                    problems.Add($"{where}: the headings are not title rows");
                    continue;
                }

                string question = Plain(Text(rows[headings - 1]));
                if (question.Length == 0 || (k == 1 && question == Plain(Text(rows[0]))))
                {
                    problems.Add($"{where}: no question in the small heading");
                }

                if (rows.Skip(headings).Any(r => Type(r) == "title"))
                {
                    problems.Add($"{where}: a title row after the headings is never shown");
                }

                problems.AddRange(Overflows(rows, exceptTitle: true).Select(r => $"{where}: row {r} runs past the right edge of its line"));
                problems.AddRange(DrawnPastTheEdge(rows, exceptTitle: true, drill: true).Select(e => $"{where}: {e}"));
                if (!rows.Skip(headings).Any(Shows) || Drawn(rows, exceptTitle: true) == 0)
                {
                    problems.Add($"{where}: « {question} » has no answer");
                }
            }

            if (k == 1)
            {
                problems.Add($"{family} sheet {sheet}: no question-and-answer rows");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void The_oral_drill_goes_through_every_question_of_every_sheet_showing_the_question_then_its_answer(string family)
    {
        Choose(family);
        var host = new HeadlessHost(SceneCatalog.Create());
        var problems = new List<string>();
        var sheets = Enumerable.Range(1, 12).Union(Leaves(MutualData.JSONCategoriesObject!.categories).Select(l => l.Id)).Order();
        foreach (int sheet in sheets)
        {
            MutualData.ModeDeJeu = 2;
            MutualData.indexSelectedCours = sheet;
            int expected = Convert.ToInt32(new SqliteDatabase(SpecificData.baseCours).ExecuteQuery(
                "SELECT COUNT(DISTINCT sous_cat) AS n FROM cours WHERE texteatrou=2 AND cat=" + sheet.ToString(CultureInfo.InvariantCulture) + SQLConnector.CoursPermisSQL())![0]["n"], CultureInfo.InvariantCulture);
            host.Start(DeroulantScreen.Name);
            host.RunFrames(2);
            var drill = host.FindComponent<Deroulant>();
            int shown = 0;
            while (drill.refTextButton!.Text != Deroulant.TexteRetourMenu && shown <= expected)
            {
                shown++;
                string question = Plain(drill.refTextSmallTitle!.Text);
                Press(host, drill);
                int answer = drill.refScrollContent!.GetComponentsInChildren<TextLabel>().Count(l => Plain(l.Text).Length > 0)
                    + drill.refScrollContent.GetComponentsInChildren<Image>().Count(i => i.Sprite != null);
                if (question.Length == 0 || answer == 0)
                {
                    problems.Add($"{family} sheet {sheet} question {shown}: « {question} » with {answer} answer elements");
                }

                if (drill.refTextButton.Text == Deroulant.TexteQuestionSuivante)
                {
                    Press(host, drill);
                }
            }

            if (shown != expected || expected == 0)
            {
                problems.Add($"{family} sheet {sheet}: the drill showed {shown} of its {expected} questions");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Fill_in_sheets_hide_meaningful_words_in_well_formed_markup(string family)
    {
        Choose(family);
        var styles = StyleNames();
        var problems = new List<string>();
        var sheets = Enumerable.Range(1, 12).Union(Leaves(MutualData.JSONCategoriesObject!.categories).Select(l => l.Id)).Order();
        foreach (int sheet in sheets)
        {
            var rows = Sheet(1, sheet, 0);
            if (!rows.Any(r => Hidden.IsMatch(Text(r))))
            {
                problems.Add($"{family} fill-in sheet {sheet} hides no word");
            }

            foreach (var row in rows)
            {
                string text = Text(row);
                string where = $"{family} fill-in sheet {sheet}, row {row["ID"]}";
                CheckTags(text, styles, where, problems);

                // The renderer finds hidden words by this marker: every hidden word must carry it.
                if (Regex.Count(text, "=\"mr") != Hidden.Count(text))
                {
                    problems.Add($"{where}: a hidden word is marked otherwise than <style=\"mr\">");
                }

                if (Type(row) == "random" && !Hidden.IsMatch(text))
                {
                    problems.Add($"{where}: a random row without a hidden word");
                }

                foreach (Match m in Hidden.Matches(text))
                {
                    string word = m.Groups[1].Value;
                    if (word.Trim().Length == 0 || word != word.Trim() || EmptyWords.Contains(word) || (word.Length == 1 && char.IsLower(word[0])))
                    {
                        problems.Add($"{where}: hides « {word} »");
                    }
                }

                // One notion, one click: "3" then "m" hidden apart.
                if (Regex.IsMatch(text, "</style>[ \u00A0]+<style=\"mr\">"))
                {
                    problems.Add($"{where}: two hidden words side by side, « {Plain(text)} »");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_text_row_has_a_font_size_the_renderer_scales_to_the_screen()
    {
        // The size is multiplied by the smaller screen side over the font factor (28 to 40): about 1
        // gives body text; 20 gave letters taller than the screen.
        var rows = new SqliteDatabase(SpecificData.baseCours).ExecuteQuery("SELECT ID, lbl1, fontsize FROM cours")!.Rows;
        var bad = rows
            .Where(r => Text(r) is { Length: > 0 } text && text != "null")
            .Where(r => !double.TryParse(Convert.ToString(r["fontsize"], CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out double size) || size is < 0.5 or > 2)
            .Select(r => $"row {r["ID"]}: font size « {r["fontsize"]} »")
            .ToList();
        Assert.True(bad.Count == 0, bad.Count + " rows:\n" + string.Join("\n", bad.Take(20)));
    }

    [Fact]
    public void Every_course_row_has_colours_that_read_as_written()
    {
        var rows = new SqliteDatabase(SpecificData.baseCours).ExecuteQuery("SELECT ID, lbl1, fontcolor, backgroundcolor FROM cours")!.Rows;
        Assert.NotEmpty(rows);

        // An empty background draws an opaque black line; a colour that lost its digits draws white.
        // Only a text reads its text colour.
        var bad = rows
            .Where(r => !Colour.IsMatch(r["backgroundcolor"] as string ?? "")
                || (Text(r) is { Length: > 0 } text && text != "null" && !Colour.IsMatch(r["fontcolor"] as string ?? "")))
            .Select(r => $"row {r["ID"]}: text « {r["fontcolor"]} », background « {r["backgroundcolor"]} »")
            .ToList();
        Assert.True(bad.Count == 0, bad.Count + " rows:\n" + string.Join("\n", bad.Take(20)));
    }

    // A touch on the drill's button, then the frames its fade or slide takes.
    private static void Press(HeadlessHost host, Deroulant drill)
    {
        host.Tap(drill.Button!.Object);
        host.RunUntil(() => drill.Button.OnClick.Count > 0, "the drill's button to take a touch again", 120);
    }

    private static void Choose(string family)
    {
        PersistentDataManager.LocalCopyOfData.differentsPermis = [family];
        MutualData.InitiateMutualData();
        SQLConnector.CheckChoixPermisSQL();
    }

    // The rows the screens ask for: the sheet query in the mode the screen sets.
    private static List<DataRow> Sheet(int mode, int sheet, int question)
    {
        MutualData.ModeDeJeu = mode;
        return SQLConnector.FnGetCours(sheet, question)!.Rows;
    }

    // The rows laid out as the sheet panel (or, without titles, the oral drill's answer) lays them
    // out: the number of texts and pictures drawn.
    private int Drawn(List<DataRow> rows, bool exceptTitle)
    {
        harness ??= new SheetHarness(540, 960);
        var table = new DataTable();
        table.Columns.AddRange(SheetHarness.CourseColumns);
        foreach (var row in rows)
        {
            table.AddRow([.. SheetHarness.CourseColumns.Select(c => row[c])]);
        }

        MutualData.currentDataTable = table;
        harness.Layout(orientationChanging: false, exceptTitle);
        return harness.Lines.SelectMany(l => l.Children)
            .Count(e => e.ActiveInHierarchy && (e.GetComponent<TextLabel>() is { Text.Length: > 0 } || e.GetComponent<Image>() is { Sprite: not null }));
    }

    // Every sheet laid out in portrait and in landscape: each text is drawn (glyph by glyph) inside
    // its box, and the boxes of a line keep apart and clear of the content's edges, which are
    // inside the screen.
    private IEnumerable<string> DrawnPastTheEdge(List<DataRow> rows, bool exceptTitle, bool drill = false)
    {
        // The sheet panel takes the whole width in portrait and seven tenths in landscape; the oral drill nine tenths in both.
        var screens = drill ? new[] { (540, 960, 0.9f), (960, 540, 0.9f) } : [(540, 960, 1f), (960, 540, 0.7f)];
        foreach (var (width, height, ratio) in screens)
        {
            harness = new SheetHarness(width, height);
            MutualData.orientationRatio = ratio;
            Drawn(rows, exceptTitle);
            var (contentMin, contentMax) = harness.Content.Rect.WorldBounds();
            float clear = 0.004f * (contentMax.X - contentMin.X);
            foreach (var line in harness.Lines)
            {
                float previous = contentMin.X;
                foreach (var element in line.Children.Where(e => e.ActiveInHierarchy && e.GetComponent<TextLabel>() != null))
                {
                    var (min, max) = element.Rect.WorldBounds();
                    var inked = element.GetComponent<TextLabel>()!.Layout.Glyphs.Where(g => !char.IsWhiteSpace((char)g.Codepoint)).ToList();
                    float right = inked.Count == 0 ? min.X : inked.Max(g => g.X + g.Advance) + min.X;
                    if (right > max.X + 0.5f || min.X < previous + clear || max.X > contentMax.X - clear || contentMax.X > width || contentMin.X < 0)
                    {
                        yield return $"{element.Name} at {width}x{height}: box {min.X:0.#}–{max.X:0.#}, text to {right:0.#}, in a content {contentMin.X:0.#}–{contentMax.X:0.#}";
                    }

                    previous = max.X;
                }
            }
        }

        harness = null;
        MutualData.orientationRatio = 1;
    }

    // The line rule of the renderer: a row opens a new line once the current one is more than 90 %
    // full; a row that joins a line it does not fit in is drawn past the screen's edge.
    private static IEnumerable<object?> Overflows(List<DataRow> rows, bool exceptTitle)
    {
        double filled = 0;
        bool first = true;
        foreach (var row in rows.Where(r => !(exceptTitle && Type(r) == "title")))
        {
            double width = double.Parse(Convert.ToString(row["width"], CultureInfo.InvariantCulture)!, CultureInfo.InvariantCulture);
            if (first || filled > 90)
            {
                filled = 0;
                first = false;
            }

            filled += width;
            if (filled > 100.001 && Shows(row))
            {
                yield return row["ID"];
            }
        }
    }

    private static IEnumerable<(int Id, string Nom)> Leaves(IEnumerable<Category> list) =>
        list.SelectMany(c => c.enfants.Count == 0 ? (c.id == 0 ? [] : [(c.id, c.nom)]) : Leaves(c.enfants));

    private static IEnumerable<(int Id, string Nom)> Leaves(IEnumerable<Enfant> list) =>
        list.SelectMany(c => c.enfants.Count == 0 ? (c.id == 0 ? [] : [(c.id, c.nom)]) : Leaves(c.enfants));

    // A row draws something: a text, or a picture that the app ships.
    private static bool Shows(DataRow row)
    {
        if (Text(row) is { Length: > 0 } text && text != "null")
        {
            return Plain(text).Trim().Length > 0;
        }

        string picture = Convert.ToString(row["img1"], CultureInfo.InvariantCulture) ?? "";
        return picture is not ("" or "null") && File.Exists(Path.Combine(ContentFiles.ResourcesDir, "caces", "images", "cours", picture));
    }

    private static string Text(DataRow row) => row["lbl1"] is string stored ? Regex.Unescape(Commun.Rot39(stored)) : "";

    private static string Type(DataRow row) => row["type"] as string ?? "";

    private static string Plain(string text) => Regex.Replace(text, "<[^>]*>", " ").Replace("  ", " ", StringComparison.Ordinal).Trim();

    private static HashSet<string> StyleNames()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(ContentFiles.ResourcesDir, "specific", "caces", "styles", "caces_styles.json")));
        return [.. doc.RootElement.EnumerateArray().Select(s => s.GetProperty("name").GetString()!)];
    }

    // Style tags open and close in turn, never nested, and name a style of the style sheet.
    private static void CheckTags(string text, HashSet<string> styles, string where, List<string> problems)
    {
        bool open = false;
        foreach (Match tag in StyleTag.Matches(text))
        {
            bool opening = tag.Groups[1].Success;
            if (opening == open || (opening && !styles.Contains(tag.Groups[1].Value)))
            {
                problems.Add($"{where}: ill-formed style markup in « {text} »");
                return;
            }

            open = opening;
        }

        if (open)
        {
            problems.Add($"{where}: a style left open in « {text} »");
        }
    }

    /// <summary>The shipped databases, built once from the repository's content as the app's build does it.</summary>
    public sealed class ShippedContent : IDisposable
    {
        public ShippedContent()
        {
            Folder = Directory.CreateTempSubdirectory("caces-shipped-").FullName;
            using var build = new TestFolder();
            ContentBuild.Run(Path.Combine(ContentFiles.Root, "content"), Folder);
        }

        public string Folder { get; }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }
}
