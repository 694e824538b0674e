using System.Net;
using System.Text.Json;
using App.Db;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Data;

/// <summary>
/// What one screen hands to the next: the category tree of the first chosen family, the
/// question table of the running test and the position in it, the mode of the next screen,
/// the remembered screen size and the three signal colours. Nothing here is saved.
/// </summary>
public static partial class MutualData
{
    public const string stringColorGreen = "#289A2F";
    public const string stringColorRed = "#C53737";
    public const string stringColorOrange = "#DB6518";

    public static JSONCategoriesClass? JSONCategoriesObject;
    public static List<Bandeau>? bandeaux;
    public static float traceTimeSinceLevelLoad;
    public static bool QCMTimer;
    public static int compteurReponsesCorrectes;
    public static int lastAskedQuestion;
    public static DataTable? currentDataTable;
    public static bool onResultat;
    public static int indexResultat;
    public static int currentRowIndexQCM;
    public static bool isUpdating;
    public static int indexSelectedCours;
    public static int indexMajeurCours = -1;
    public static bool forceUpdate;
    public static int lastScreenWidth = Game.Current?.ScreenWidth ?? 0;
    public static int lastScreenHeight = Game.Current?.ScreenHeight ?? 0;
    public static int WidthHeightMin = Math.Min(lastScreenWidth, lastScreenHeight);
    public static float calculatedFontRatio;
    public static bool aleatoire;
    public static int ModeDeJeu;
    public static int CurrentPageMenu;
    public static float orientationRatio = 1;
    public static Color green = Commun.HexToColor(stringColorGreen);
    public static Color red = Commun.HexToColor(stringColorRed);
    public static Color orange = Commun.HexToColor(stringColorOrange);

    /// <summary>
    /// Reads the category file of the first chosen family ("cat_cours" when none is chosen)
    /// into <see cref="JSONCategoriesObject"/>; with a single chosen family its last test
    /// category is dropped. Gives the save record the per-category reading times of that
    /// family, zeros when it has none.
    /// </summary>
    /// <exception cref="InvalidDataException">The category file is missing or unreadable.</exception>
    public static void InitiateMutualData()
    {
        JSONCategoriesObject = new JSONCategoriesClass();
        var chosen = PersistentDataManager.LocalCopyOfData.differentsPermis;
        string name = "specific/" + SpecificData.appName + "/JSON/cat_cours";
        if (chosen.Count > 0)
        {
            if (!Permis.IsKnown(chosen[0]))
            {
                throw new InvalidDataException($"Unknown certificate family '{chosen[0]}'.");
            }

            name += "_" + chosen[0];
        }

        string json = Resources.LoadText(name) ?? throw new InvalidDataException($"The category file '{name}' is missing.");
        try
        {
            JSONCategoriesObject = JsonSerializer.Deserialize(json, CategoryJsonContext.Default.JSONCategoriesClass)
                ?? throw new InvalidDataException($"The category file '{name}' is empty.");
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"The category file '{name}' is unreadable: {error.Message}", error);
        }

        JSONCategoriesObject.categories ??= [];
        JSONCategoriesObject.verifications ??= [];
        JSONCategoriesObject.categoriesQCM ??= [];

        // A family without test categories ("r485") has no last entry to drop.
        if (chosen.Count == 1 && JSONCategoriesObject.categoriesQCM.Count > 0)
        {
            JSONCategoriesObject.categoriesQCM.RemoveAt(JSONCategoriesObject.categoriesQCM.Count - 1);
        }

        // The reading times follow the active family, whose course categories they count.
        var record = PersistentDataManager.LocalCopyOfData;
        bool changed = chosen.Count > 0 && record.UseReadingTimesOf(chosen[0]);
        if (record.stats3 == null)
        {
            record.stats3 = [.. new int[JSONCategoriesObject.categories.Count]];
            changed = true;
        }

        if (changed)
        {
            PersistentDataManager.SaveStatsData();
        }
    }

    /// <summary>The category lists of the first chosen family, read on first need; none (logged) when the category file cannot be read.</summary>
    public static JSONCategoriesClass? Categories()
    {
        if (JSONCategoriesObject == null)
        {
            try
            {
                InitiateMutualData();
            }
            catch (InvalidDataException error)
            {
                Log.Error(error.Message);
                JSONCategoriesObject = null;
            }
        }

        return JSONCategoriesObject;
    }

    /// <summary>Percent-encodes the UTF-8 bytes of <paramref name="url"/>, blanks as "%20" (mail links).</summary>
    public static string MyEscapeURL(string url) => WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>True when the screen size differs from the one remembered at the last layout.</summary>
    public static bool CheckResolutionChange()
    {
        var game = Game.Current;
        return game != null && (game.ScreenWidth != lastScreenWidth || game.ScreenHeight != lastScreenHeight);
    }

    /// <summary>
    /// Sets <see cref="WidthHeightMin"/> to the smaller side of the screen as it is now. Turning
    /// the screen leaves it as it was; a desktop window can change its smaller side, and course
    /// text sized from the side it had at first use would be huge in a window made smaller and
    /// small in one made bigger.
    /// </summary>
    public static void RefreshWidthHeightMin()
    {
        if (Game.Current is { } game)
        {
            WidthHeightMin = Math.Min(game.ScreenWidth, game.ScreenHeight);
        }
    }

    /// <summary>Remembers the current screen size.</summary>
    public static void UpdateResolution()
    {
        var game = Game.Current;
        if (game != null)
        {
            lastScreenWidth = game.ScreenWidth;
            lastScreenHeight = game.ScreenHeight;
        }
    }
}
