/*
 * Checks the bars of the statistics page: reading time per course category under StatsUI3, share
 * of right answers per question theme under StatsUI2. The tests fill the shared record or the
 * question bank first and open the scene afterwards, then read the bars in child order, which must
 * match the order of the categories. The last test instead attaches a StatsBars of its own, to see
 * it start without any reading times.
 */
using App.Data;
using App.Quiz;
using App.Tests.Db;
using Engine.Scenes;
using Engine.Ui;

namespace App.Tests.Quiz;

public sealed class BarsTests : IDisposable
{
    private readonly StatsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Units are cut, not rounded: 3599 s is still 59 min. From an hour on, the minutes left over
    /// follow the H without padding: 3725 s is 3600 + 125, so 1H2.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(45, "45 s")]
    [InlineData(59, "59 s")]
    [InlineData(60, "1 min")]
    [InlineData(125, "2 min")]
    [InlineData(3599, "59 min")]
    [InlineData(3600, "1H0")]
    [InlineData(3725, "1H2")]
    [InlineData(90000, "1H0")] // 25 hours: whole days are not shown
    public void Durations_read_in_seconds_minutes_or_hours(int seconds, string text) =>
        Assert.Equal(text, StatsBars.SecondsToTime(seconds));

    [Fact]
    public void Reading_times_under_two_seconds_fill_a_bar_for_one_second()
    {
        var record = PersistentDataManager.LocalCopyOfData;
        // The longest time is 1 s, so the scale is 1 / 1 and those bars are full, while the zeros
        // between them stay empty.
        record.stats3 = [1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 1];
        scene.Open();

        var bars = Bars("StatsUI3");
        Assert.Equal(12, bars.Count);
        Assert.Equal([1f, 0f, 1f], bars.Take(3).Select(b => Fill(b).FillAmount));
        Assert.Equal("1 s", Value(bars[0]));
        Assert.Equal(MutualData.JSONCategoriesObject!.categories[2].nom, bars[2].GetComponentInChildren<TextLabel>()!.Text);
    }

    [Fact]
    public void Reading_times_are_scaled_to_the_longest_and_stacked_from_the_top()
    {
        // 4000 is the longest and so the divisor of every fill. Its text comes from 3600 + 400 s,
        // and 400 s holds 6 whole minutes, hence 1H6.
        PersistentDataManager.LocalCopyOfData.stats3 = [600, 150, 0, 4000, 30, 0, 0, 0, 0, 0, 0, 0];
        scene.Open();

        var bars = Bars("StatsUI3");
        Assert.Equal([600 / 4000f, 150 / 4000f, 0f, 1f], bars.Take(4).Select(b => Fill(b).FillAmount));
        Assert.Equal(["10 min", "2 min", "0 s", "1H6", "30 s"], bars.Take(5).Select(Value));

        float h = bars[0].Parent!.Rect.Height;
        for (int i = 0; i < bars.Count; i++)
        {
            // The container is cut into 12 equal slots and each bar is centred in its own, taking
            // 90% of it. With a height of 600, the first bars sit at -25 and -75 and are 45 tall.
            Assert.Equal(h / 12 * (-i - 0.5f), bars[i].Rect.AnchoredPosition.Y, 0.01f);
            Assert.Equal(h / 12 * 0.9f, bars[i].Rect.Height, 0.01f);
        }

        // The longest bar takes the colour of a full bar, the empty one that of an empty bar.
        var ramp = bars[0].Parent!.GetComponent<StatsBars>()!.gradient;
        // The ramp is read backwards: a full bar takes its start, an empty one its end.
        Assert.Equal(ramp.Evaluate(0), Fill(bars[3]).Color);
        Assert.Equal(ramp.Evaluate(1), Fill(bars[2]).Color);
    }

    [Fact]
    public void Question_bars_show_the_share_of_right_answers_of_each_category_and_a_dash_when_none_was_asked()
    {
        // Category 1: 4 asked, 3 right; category 2: 3 asked, 1 right; category 3 never asked; category 4 always missed.
        QuestionBank.Add([QuestionBank.Question(1, 1, "r489"), QuestionBank.Question(2, 1, "r489"), QuestionBank.Question(3, 2, "r489"), QuestionBank.Question(4, 3, "r489"), QuestionBank.Question(5, 4, "r489")]);
        // The arguments are the id, the times asked and the times right. Questions 1 and 2 share
        // category 1 and add up to 3 right of 4; question 4 gets no counts, which leaves category
        // 3 unasked.
        QuestionBank.SetStats(5, 2, 0);
        QuestionBank.SetStats(1, 3, 3);
        QuestionBank.SetStats(2, 1, 0);
        QuestionBank.SetStats(3, 3, 1);
        scene.Open();

        var bars = Bars("StatsUI2");
        var categories = MutualData.JSONCategoriesObject!.categoriesQCM;
        Assert.Equal(categories.Count, bars.Count);
        Assert.Equal(["75%", "33%", "—", "0%"], bars.Take(4).Select(Value));
        // The fill follows the whole percentage, not the exact share: 1 of 3 gives 33, then 0.33.
        Assert.Equal([0.75f, 0.33f, 0f, 0f], bars.Take(4).Select(b => Fill(b).FillAmount));
        Assert.Equal(categories[3].nom, bars[3].GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(categories[1].nom, bars[1].GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(categories[2].nom + " (jamais posée)", bars[2].GetComponentInChildren<TextLabel>()!.Text);
        // In the numbers, a theme never asked is 0 just like one always missed; only the dash and
        // the added words on its bar tell them apart.
        Assert.Equal(StatsBars.GetQCMStats().Take(3), [75, 33, 0]);
    }

    [Theory]
    [InlineData("r489", 540, 960)]
    [InlineData("r486", 540, 960)]
    [InlineData("r489", 960, 540)]
    [InlineData("aipre", 960, 540)]
    public void Every_theme_is_named_on_its_bar_whole_or_shortened_at_a_legible_size(string family, int width, int height)
    {
        // The family goes into the record before InitiateMutualData, and both come before the
        // scene opens, so that the bars and the names expected below come from the same category
        // list.
        PersistentDataManager.LocalCopyOfData.differentsPermis = [family, "r482"];
        MutualData.InitiateMutualData();
        scene.Open(width: width, height: height);

        var categories = MutualData.JSONCategoriesObject!.categoriesQCM;
        var bars = Bars("StatsUI2");
        Assert.Equal(categories.Count, bars.Count);
        for (int i = 0; i < bars.Count; i++)
        {
            // With an empty bank every theme is never asked: the longest text each name can have.
            var label = bars[i].GetComponentInChildren<TextLabel>()!;
            string nom = categories[i].nom;
            Assert.EndsWith(" (jamais posée)", label.Text, StringComparison.Ordinal);
            string shown = label.Text[..^" (jamais posée)".Length];
            // Three forms count as named: the whole name, the name without its details, or a
            // beginning of it closed by an ellipsis, which is cut off before the comparison.
            bool named = shown == nom || shown == ThemeName.WithoutDetails(nom) || (shown.EndsWith('…') && nom.StartsWith(shown[..^1], StringComparison.Ordinal));
            Assert.True(named, $"bar {i} shows '{shown}' for '{nom}'");
            Assert.True(label.PreferredHeight <= label.Object.Rect.Height, $"'{label.Text}' runs out of its {label.Object.Rect.Height} px");
            Assert.True(label.ResolvedFontSize >= ThemeName.MinimumSize, $"'{label.Text}' drawn at {label.ResolvedFontSize} px");
        }
    }

    [Fact]
    public void Without_reading_times_no_course_bar_is_drawn()
    {
        scene.Open();
        // Cleared only after opening, so the bars already drawn play no part; the component added
        // below is the one that meets the null.
        PersistentDataManager.LocalCopyOfData.stats3 = null;
        var cours = scene.Host.FindPath("Canvas/GOStats/Pages/StatsUI3/ScrollView/barsContainer");

        // A fresh set of bars after a reset, before the category lists are loaded again.
        var bars = cours.Parent!.CreateChild("Again").AddComponent<StatsBars>();
        // Both fields must be set before the frame runs, as that is when the component would draw.
        // Any bar drawn would show up as a child made by this prefab.
        bars.isStatsCours = true;
        bars.prefab = p => p.CreateChild("Bar");
        scene.Host.RunFrames(1);
        Assert.Empty(bars.Object.Children);
    }

    private List<SceneObject> Bars(string page) =>
        [.. scene.Host.FindPath("Canvas/GOStats/Pages/" + page + "/ScrollView/barsContainer").Children];

    /// <summary>
    /// Within a bar, child 0 is the fill and child 2 the value. The name is reached through
    /// GetComponentInChildren, which gives the first label found.
    /// </summary>
    private static Image Fill(SceneObject bar) => bar.GetChild(0).GetComponent<Image>()!;

    private static string Value(SceneObject bar) => bar.GetChild(2).GetComponent<TextLabel>()!.Text;
}
