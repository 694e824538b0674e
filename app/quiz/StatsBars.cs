using System.Globalization;
using System.Numerics;
using App.Data;
using App.Db;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Quiz;

/// <summary>
/// One set of horizontal category bars under its object, stacked from the top: the share of
/// right answers per question category, or the reading time per course category. Built once
/// when it starts.
/// </summary>
public sealed class StatsBars : SceneComponent
{
    /// <summary>True: course reading times (<c>stats3</c>); false: percentage right per question category.</summary>
    public bool isStatsCours { get; set; }

    public Sprite? square { get; set; }

    /// <summary>Makes a bar under the given parent: child 0 the fill picture, then the name label, child 2 the value label.</summary>
    public Func<SceneObject, SceneObject>? prefab { get; set; }

    public bool entrainement { get; set; }

    /// <summary>Bar colour by emptiness: evaluated at 1 − fill.</summary>
    public ColorRamp gradient { get; set; } = new((0, Color.White));

    /// <summary>The percentage right of every question category, in category order (0 for a category never asked).</summary>
    public static List<int> GetQCMStats() => [.. GetQCMRates().Select(r => r ?? 0)];

    /// <summary>The percentage right of every question category, in category order; none for a category never asked.</summary>
    public static List<int?> GetQCMRates()
    {
        if (MutualData.JSONCategoriesObject == null)
        {
            MutualData.InitiateMutualData();
        }

        int count = MutualData.JSONCategoriesObject!.categoriesQCM.Count;
        var result = new List<int?>(count);
        for (int i = 0; i < count; i++)
        {
            result.Add(SQLConnector.CategoryRate(i));
        }

        return result;
    }

    /// <summary>"1H2" from one hour up (hours wrap at a day), "2 min" from a minute up, else "45 s".</summary>
    public static string SecondsToTime(int seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        if (t.Hours > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:D1}H{1:D1}", t.Hours, t.Minutes);
        }

        return seconds >= 60
            ? string.Format(CultureInfo.InvariantCulture, "{0:D1} min", t.Minutes)
            : string.Format(CultureInfo.InvariantCulture, "{0:D1} s", t.Seconds);
    }

    protected override void Start()
    {
        List<int> values;
        List<int?>? rates = null;
        float scale;
        if (isStatsCours)
        {
            // Reading times are dropped by a reset until the category lists are loaded again.
            values = PersistentDataManager.LocalCopyOfData.stats3 ?? [];
            int max = values.Count > 0 ? values.Max() : 0;
            scale = max < 2 ? 1 : max;
        }
        else
        {
            rates = GetQCMRates();
            values = [.. rates.Select(r => r ?? 0)];
            scale = 100;
        }

        float h = Object.Rect.Height;
        int c = values.Count;
        for (int i = 0; i < c; i++)
        {
            var bar = (prefab ?? throw new InvalidOperationException($"{nameof(StatsBars)} on '{Object.Path}' has no prefab."))(Object);
            bar.Rect.AnchoredPosition = new Vector2(0, h / c * (-i - 0.5f));
            bar.Rect.SetHeight(h / c * 0.9f);
            MutualData.InitiateMutualData();
            var categories = isStatsCours ? MutualData.JSONCategoriesObject!.categories : MutualData.JSONCategoriesObject!.categoriesQCM;
            // A theme never asked is not a theme always missed: it says so instead of 0 %.
            bool neverAsked = rates != null && rates[i] == null;
            string nom = i < categories.Count ? categories[i].nom : "";
            string suffixe = neverAsked ? "(" + Localisation.Get("stats_jamais_posee") + ")" : "";
            var name = bar.GetComponentInChildren<TextLabel>(includeInactive: true);
            if (name?.Object.GetComponent<ThemeName>() is { } theme)
            {
                theme.Set(nom, suffixe);
            }
            else if (name != null)
            {
                name.Text = suffixe.Length > 0 ? nom + " " + suffixe : nom;
            }

            var value = bar.GetChild(2).GetComponent<TextLabel>();
            if (value != null)
            {
                value.Text = isStatsCours ? SecondsToTime(values[i]) : neverAsked ? "—" : values[i].ToString(CultureInfo.InvariantCulture) + "%";
            }

            var fill = bar.GetChild(0).GetComponent<Image>();
            if (fill != null)
            {
                fill.FillAmount = values[i] / scale;
                fill.Color = gradient.Evaluate(1 - fill.FillAmount);
            }
        }
    }
}
