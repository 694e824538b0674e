using App.Courses;
using App.Data;
using App.Db;

namespace App.Quiz;

/// <summary>
/// The readiness of the user for the active family's exam: the forecast of passing it today
/// (the AIPR test as the exam centres mark it for the AIPR families, the app's exam otherwise)
/// and the themes he knows least, each of which can start a training test.
/// </summary>
public static class ExamReadiness
{
    /// <summary>The forecast for the active family, from the statistics of its questions.</summary>
    public static Forecast ForActiveFamily()
    {
        string family = ActiveFamily;
        var answers = SQLConnector.AnswersByCategory();
        var quotas = SpecificData.QuotasOf(family) ?? [];
        ExamRule rule;
        IReadOnlyList<int> drawn;
        if (SpecificData.IsAipr(family))
        {
            var available = Enumerable.Range(0, quotas.Count).Select(c => answers.TryGetValue(c, out var a) ? a.Questions : 0).ToList();
            drawn = SQLConnector.ScaledQuotas(quotas, SpecificData.AiprExamSize(family), available);
            rule = ExamRule.Aipr(drawn.Sum());
        }
        else
        {
            // The exam as the draw gives it: no more of a category than it holds.
            drawn = [.. quotas.Select((q, c) => Math.Min(q, answers.TryGetValue(c, out var a) ? a.Questions : 0))];
            rule = ExamRule.Caces(drawn.Sum());
        }

        var categories = new List<ForecastCategory>();
        for (int c = 1; c < drawn.Count; c++)
        {
            if (drawn[c] > 0 && answers.TryGetValue(c, out var a))
            {
                double share = SpecificData.IsAipr(family) && a.Questions > 0 ? (double)a.Prioritaires / a.Questions : 0;
                categories.Add(new ForecastCategory(c, drawn[c], a.Bon, a.Pose, share));
            }
        }

        return ReadinessForecast.Compute(categories, rule);
    }

    /// <summary>
    /// The <paramref name="count"/> themes of the category file with the lowest estimated success
    /// rate (fewer answers first on a tie), among those with questions of the active family;
    /// a theme that gathers other themes of the list (a general revision) is left out.
    /// </summary>
    public static IReadOnlyList<WeakTheme> WeakestThemes(int count = 3)
    {
        var themes = MutualData.Categories()?.categoriesQCM ?? [];
        var answers = SQLConnector.AnswersByCategory();
        var result = new List<WeakTheme>();
        var own = themes.Select(t => t.id).ToHashSet();
        for (int position = 0; position < themes.Count; position++)
        {
            var theme = themes[position];
            var ids = theme.enfants.Count == 0 ? [theme.id] : theme.enfants.Select(e => e.id).ToList();

            // A general revision gathering other themes is no theme of its own to work on.
            if (theme.enfants.Any(e => e.id != theme.id && own.Contains(e.id)))
            {
                continue;
            }

            var held = ids.Where(answers.ContainsKey).Select(id => answers[id]).ToList();
            if (held.Sum(a => a.Questions) == 0)
            {
                continue;
            }

            result.Add(new WeakTheme(position, theme.nom, held.Sum(a => a.Bon), held.Sum(a => a.Pose)));
        }

        return [.. result.OrderBy(t => t.Estimate).ThenBy(t => t.Pose).ThenBy(t => t.Position).Take(count)];
    }

    /// <summary>Starts a training test on the theme, as the choice of the theme in the training menu does; <paramref name="timeInScene"/> is the time spent in the screen left.</summary>
    public static void StartTraining(WeakTheme theme, float timeInScene) => MenuCatCours.LaunchTraining(theme.Position + 1, timeInScene);

    private static string ActiveFamily =>
        PersistentDataManager.LocalCopyOfData.differentsPermis is { Count: > 0 } chosen ? chosen[0] : "";
}
