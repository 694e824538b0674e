/*
 * Checks how the category tree is chosen, read and trimmed, along with mail escaping and the
 * detection of screen size changes. The constructor writes a few category files into a temporary
 * folder, Choose sets the families in the in-memory record, and InitiateMutualData then picks a
 * file from them and fills the static JSONCategoriesObject. The same call creates the reading
 * times in the record when there are none. Families must therefore be chosen before it is called.
 */
using System.Numerics;
using System.Text.Json;
using App.Data;
using Engine.Headless;
using Engine.Scenes;

namespace App.Tests.Data;

public sealed class MutualDataTests : IDisposable
{
    /// <summary>
    /// The last test category, 26, is the one that a single family drops. Id 9 appears both as a
    /// parent and as its own child, so ids are not unique across levels.
    /// </summary>
    private const string Categories = """
        {
          "version": 3,
          "categories": [
            { "id": 1, "nom": "Réglementation", "enfants": [] },
            { "id": 2, "nom": "Technologie", "enfants": [ { "id": 21, "nom": "Mât", "enfants": [] } ] },
            { "id": 3, "nom": "Stabilité", "enfants": [] }
          ],
          "verifications": [ { "id": 40, "nom": "Prise de poste", "enfants": [] } ],
          "categoriesQCM": [
            { "id": 1, "nom": "Réglementation", "enfants": [] },
            { "id": 9, "nom": "Risques", "enfants": [ { "id": 9, "nom": "Renversement", "enfants": [] }, { "id": 10, "nom": "Environnement", "enfants": [] } ] },
            { "id": 26, "nom": "Réseaux", "enfants": [] }
          ]
        }
        """;

    private readonly TestFolder folder = new();

    public MutualDataTests()
    {
        SpecificData.Init();
        folder.WriteResource("specific/caces/JSON/cat_cours_aipro.json", Categories);
        // Same tree under version 0, so that the version tells which file was read.
        folder.WriteResource("specific/caces/JSON/cat_cours.json", Categories.Replace("\"version\": 3", "\"version\": 0", StringComparison.Ordinal));
        folder.WriteResource("specific/caces/JSON/cat_cours_r485.json", """{ "version": 1, "categories": [ { "id": 1, "nom": "Sécurité", "enfants": [] } ], "verifications": [], "categoriesQCM": [] }""");
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Every_shipped_category_file_reads_the_same_with_the_generated_reader_as_with_reflection()
    {
        // The category classes keep their data in public fields, which the serializer skips unless
        // told otherwise.
        var reflection = new JsonSerializerOptions { IncludeFields = true };
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "specific", "caces", "JSON"), "cat_cours*.json");
        // A fixed count keeps the loop from passing on an empty or incomplete folder.
        Assert.Equal(8, files.Length);
        foreach (string file in files)
        {
            string json = File.ReadAllText(file);
            var generated = JsonSerializer.Deserialize(json, CategoryJsonContext.Default.JSONCategoriesClass);
            var reflected = JsonSerializer.Deserialize<MutualData.JSONCategoriesClass>(json, reflection);
            Assert.NotEmpty(generated!.categories);
            // Both results are written back by the same serializer and compared as text, which
            // covers the whole tree at any depth.
            Assert.Equal(JsonSerializer.Serialize(reflected, reflection), JsonSerializer.Serialize(generated, reflection));
        }
    }

    [Fact]
    public void One_family_drops_its_last_test_category_from_a_fresh_read_each_time()
    {
        Choose("aipro");

        MutualData.InitiateMutualData();
        // The second call would leave only category 1 if it trimmed the tree already in memory
        // instead of reading the file again.
        MutualData.InitiateMutualData();

        var tree = MutualData.JSONCategoriesObject!;
        Assert.Equal(3, tree.version);
        Assert.Equal([1, 9], tree.categoriesQCM.Select(c => c.id));
        Assert.Equal([9, 10], tree.categoriesQCM[1].enfants.Select(c => c.id));
        Assert.Equal("Mât", tree.categories[1].enfants[0].nom);
        Assert.Equal([40], tree.verifications.Select(c => c.id));
    }

    [Fact]
    public void Two_families_read_the_first_ones_file_and_keep_every_test_category()
    {
        // Only the first family's file exists here, so the load would fail if the second one were
        // used.
        Choose("aipro", "aiprc");

        MutualData.InitiateMutualData();

        Assert.Equal([1, 9, 26], MutualData.JSONCategoriesObject!.categoriesQCM.Select(c => c.id));
    }

    [Fact]
    public void A_family_without_test_categories_loads_with_an_empty_list()
    {
        Choose("r485");

        MutualData.InitiateMutualData();

        // There is no last category to drop, and the trimming for a single family must cope with
        // that.
        Assert.Empty(MutualData.JSONCategoriesObject!.categoriesQCM);
        Assert.Single(MutualData.JSONCategoriesObject.categories);
    }

    [Fact]
    public void No_family_reads_the_general_file()
    {
        MutualData.InitiateMutualData();

        Assert.Equal(0, MutualData.JSONCategoriesObject!.version);
        Assert.Equal(3, MutualData.JSONCategoriesObject.categoriesQCM.Count);
    }

    [Fact]
    public void Reading_times_are_created_once_per_course_category_and_saved()
    {
        Choose("aipro");

        MutualData.InitiateMutualData();
        // One zero per top-level course category: the file has three, and the nested id 21 gets
        // none.
        Assert.Equal([0, 0, 0], PersistentDataManager.LocalCopyOfData.stats3);

        // One entry does not match three categories, yet it must stay: times are created only when
        // there are none.
        PersistentDataManager.LocalCopyOfData.stats3 = [5];
        MutualData.InitiateMutualData();
        Assert.Equal([5], PersistentDataManager.LocalCopyOfData.stats3);

        // The 5 was never saved, so the zeros that come back are those the first call wrote to
        // disk.
        PersistentDataManager.Forget();
        Assert.Equal([0, 0, 0], PersistentDataManager.LocalCopyOfData.stats3);
    }

    /// <summary>
    /// Neither family has a file in the folder. The general file is there, but it must not be used
    /// in its place.
    /// </summary>
    [Theory]
    [InlineData("r489")]
    [InlineData("r482")]
    public void A_missing_category_file_is_an_error(string family)
    {
        Choose(family);

        Assert.Throws<InvalidDataException>(MutualData.InitiateMutualData);
    }

    [Fact]
    public void An_unreadable_category_file_is_an_error()
    {
        // Well-formed JSON with a text where the id must be a number, so the failure comes from
        // the conversion.
        folder.WriteResource("specific/caces/JSON/cat_cours_aipre.json", "{ \"categories\": [ { \"id\": \"un\" } ] }");
        Choose("aipre");

        Assert.Throws<InvalidDataException>(MutualData.InitiateMutualData);
    }

    [Theory]
    [InlineData("Erreur de question 12", "Erreur%20de%20question%2012")]
    [InlineData("a+b = c", "a%2Bb%20%3D%20c")]
    [InlineData("Problème : l'écran\r\n", "Probl%C3%A8me%20%3A%20l%27%C3%A9cran%0D%0A")]
    public void Mail_escaping_writes_blanks_as_percent_20(string text, string escaped)
    {
        // Case is ignored because %C3 and %c3 are the same escape.
        Assert.Equal(escaped, MutualData.MyEscapeURL(text), ignoreCase: true);
    }

    [Fact]
    public void A_resolution_change_is_seen_until_the_new_size_is_remembered()
    {
        var host = new HeadlessHost(new SceneRegistry(), 540, 960);
        // Takes 540 x 960 as the known size; the remembered size is static and could otherwise
        // come from another test.
        MutualData.UpdateResolution();
        Assert.False(MutualData.CheckResolutionChange());

        host.Game.SetScreenSize(new Vector2(960, 540));
        Assert.True(MutualData.CheckResolutionChange());

        MutualData.UpdateResolution();
        Assert.False(MutualData.CheckResolutionChange());
        Assert.Equal(960, MutualData.lastScreenWidth);
    }

    private static void Choose(params string[] families)
    {
        // Changes the record in memory only. The order counts, since the first family picks the
        // file.
        PersistentDataManager.LocalCopyOfData.differentsPermis = [.. families];
    }
}
