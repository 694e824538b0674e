/*
 * Checks the static settings of SpecificData: the values Init writes, and the per-category quota
 * lists that FnFrequenceCategoriesQCMCACES computes from the chosen families. The settings are
 * static, so what one call writes is still there for the next. The first test reads them before
 * Init and therefore needs a state no earlier Init has touched. The quota tests go through Choose,
 * which runs Init and then sets the families, before they ask for the quotas.
 */
using App.Data;
using Engine.Ui;

namespace App.Tests.Data;

public sealed class SpecificDataTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Init_sets_the_app_values_once()
    {
        // The label and the language must be in place before Init, since the titleName expected
        // afterwards is this very text.
        folder.WriteResource("i18n/fr.json", "{\"menu_examen_caces\": \"Examen CACES\"}");
        Engine.Platform.Localisation.SetLanguage("fr");
        Assert.Equal("questions.db", SpecificData.baseQuestions);
        Assert.Equal("Permis", SpecificData.titleName);

        SpecificData.Init();
        // 99 survives only if the second Init leaves values alone once initialized is true.
        SpecificData.chronoLength = 99;
        SpecificData.Init();

        Assert.True(SpecificData.initialized);
        Assert.Equal(99, SpecificData.chronoLength);
        Assert.Equal("caces_questions_v3.db", SpecificData.baseQuestions);
        Assert.Equal("not.db", SpecificData.baseCours);
        Assert.Equal("Examen CACES", SpecificData.titleName);
        Assert.Equal("Qw7rTmZp2xVn8bHs5yKe3Lu", SpecificData.GetUrlKey());
        Assert.Equal(Commun.HexToColor("#252937"), SpecificData.colorBGCours);
        Assert.Equal(new Color(0x59 / 255f, 0x5E / 255f, 0x6A / 255f), SpecificData.colorBGDeroulant);
        Assert.Equal(0x99 / 255f, SpecificData.colorsBGCat![0].A);
    }

    [Theory]
    [InlineData("r489", 30, 20, 0)]
    [InlineData("r486", 30, 21, 14)]
    [InlineData("r482", 30, 23, 15)]
    [InlineData("r485", 30, 14, 19)]
    [InlineData("aipro", 20, 26, 1)]
    [InlineData("aipre", 20, 26, 1)]
    [InlineData("aiprc", 20, 26, 1)]
    public void Each_family_has_29_quotas_with_its_total(string family, int total, int someStocked, int someEmpty)
    {
        // r489 is chosen as well: a total of 20 for aipro shows that its 30 is neither added nor
        // used instead.
        Choose(family, "r489");

        SpecificData.FnFrequenceCategoriesQCMCACES();

        var quotas = SpecificData.frequenceCategoriesQCM!;
        // The list is indexed by category number, so 29 entries cover 0 to 28.
        Assert.Equal(29, quotas.Count);
        Assert.Equal(0, quotas[0]);
        Assert.Equal(total, quotas.Sum());
        Assert.True(quotas[someStocked] > 0);
        Assert.Equal(0, quotas[someEmpty]);
        Assert.Equal(quotas, SpecificData.frequenceCategoriesQCMEntrainement);
        Assert.NotSame(quotas, SpecificData.frequenceCategoriesQCMEntrainement);
    }

    [Fact]
    public void The_quotas_are_fresh_lists_each_time()
    {
        Choose("r489");
        SpecificData.FnFrequenceCategoriesQCMCACES();
        SpecificData.frequenceCategoriesQCM![1] = 9;
        SpecificData.FnFrequenceCategoriesQCMCACES();
        Assert.Equal(1, SpecificData.frequenceCategoriesQCM![1]);
    }

    [Fact]
    public void The_r489_and_r482_lists_differ_where_the_table_says()
    {
        Choose("r482");
        SpecificData.FnFrequenceCategoriesQCMCACES();
        // This reference keeps the r482 values only because the next call builds a new list.
        var r482 = SpecificData.frequenceCategoriesQCM!;
        Choose("r489");
        SpecificData.FnFrequenceCategoriesQCMCACES();
        var r489 = SpecificData.frequenceCategoriesQCM!;

        var differing = Enumerable.Range(0, 29).Where(c => r482[c] != r489[c]).ToArray();
        Assert.Equal([2, 9, 10, 15, 16, 17, 18, 19, 20, 23, 24, 25], differing);
    }

    private static void Choose(params string[] families)
    {
        SpecificData.Init();
        PersistentDataManager.LocalCopyOfData.differentsPermis = [.. families];
    }
}
