using Engine.Platform;
using Engine.Ui;

namespace App.Data;

/// <summary>
/// The per-app profile that makes this build the certification app: database and script
/// names, test sizes, colours, switches and the per-family category quotas. Fields hold the
/// class defaults until <see cref="Init"/> sets this app's values.
/// </summary>
public static partial class SpecificData
{
    public static bool initialized;
    public static float chronoLength;
    public static int intTestRate;
    public static int intTestPassable;
    public static string? appName;
    public static string? AppSkuAndroid;
    public static int maxStatsGraph;
    public static Color mainBGColor;
    public static Color PopUpColor;
    public static Color colorBGCours;
    public static Color colorBGDeroulant;
    public static Color gradientBandeauColor;
    public static List<Color>? colorsBGCat;
    public static Color mainColorBGCat;
    public static List<Color>? colorsTextCat;
    public static bool hasFichesAudio;
    public static bool hasBGImageCatCours;
    public static bool hasStats;
    public static string baseCours = "";
    public static string baseQuestions = "";
    public static string? urlQuestions;
    public static string? urlCours;
    public static int reloadedBaseQCM;
    public static int reloadedBaseCours;
    public static int versionBaseQCM;
    public static int versionBaseCours;
    public static int remoteDataVersion;
    public static int nbQuestionsQCMEntrainement;
    public static int nbQuestionsQCMExamen;
    public static string titleName = "";
    public static List<int>? frequenceCategoriesQCM;
    public static List<int>? frequenceCategoriesQCMEntrainement;
    public static bool defautTiled;
    public static bool hasTelecommande;
    public static float fontAdjust;
    public static string? urlKey;

    // Questions asked per test category (index = category number; entry 0 is never used).
    private static readonly Dictionary<string, int[]> Quotas = new()
    {
        ["r489"] = [0, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 1, 4, 5],
        ["r486"] = [0, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 2, 1, 1, 0, 0, 1, 1, 0, 0, 0, 1, 1, 0, 1, 1, 1, 4, 5],
        ["r482"] = [0, 1, 2, 1, 1, 1, 1, 1, 1, 2, 2, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 4, 5],
        ["aipro"] = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 8, 10],
        ["aipre"] = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 4, 8, 8],
        ["aiprc"] = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 8, 6, 6],

        // The stackers share the lift trucks' category numbers (their own questions and the
        // lift-truck ones that hold for a walking operator); 30 like every CACES exam, with the
        // tiller's safety devices and the stacker types weighed above hand signals.
        ["r485"] = [0, 1, 2, 2, 1, 2, 2, 2, 2, 2, 1, 2, 1, 2, 1, 2, 2, 1, 1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0],
    };

    static SpecificData() => SetDefaults();

    /// <summary>Sets this app's values once; later calls return at once. Reads the localisation for the title.</summary>
    public static void Init()
    {
        if (initialized)
        {
            return;
        }

        chronoLength = 50;
        intTestRate = 6;
        intTestPassable = 12;
        appName = "caces";
        AppSkuAndroid = AppSettings.StoreId;
        mainBGColor = Commun.HexToColor("#674716");
        PopUpColor = Commun.HexToColor("#6c4e14");
        colorBGCours = Commun.HexToColor("252937");
        colorBGDeroulant = Commun.HexToColor("595E6A");
        gradientBandeauColor = Commun.HexToColor("#9E3ADE");
        colorsBGCat = [Commun.HexToColor("#55555599"), Commun.HexToColor("#33333399")];
        mainColorBGCat = Commun.HexToColor("#C1C1C1");
        colorsTextCat = [Commun.HexToColor("#FFFFFFFF"), Commun.HexToColor("#FFFFFFFF")];
        hasFichesAudio = false;
        hasBGImageCatCours = true;
        baseCours = "not.db";
        baseQuestions = "caces_questions_v3.db";
        urlQuestions = "questions_v3_" + AppSettings.QuestionsScriptCode + ".php";
        urlCours = "not.php";
        reloadedBaseQCM = 9;
        reloadedBaseCours = 1;
        versionBaseQCM = 9;
        versionBaseCours = 1;
        remoteDataVersion = 1;
        nbQuestionsQCMEntrainement = 12;
        nbQuestionsQCMExamen = 20;
        titleName = Localisation.Get("menu_examen_caces");
        fontAdjust = 1.3f;
        urlKey = AppSettings.ContentServerKey;
        initialized = true;
    }

    /// <summary>
    /// Copies the quota list of the first chosen family into both quota fields (two separate
    /// lists). An id without a quota list leaves both fields as they were.
    /// </summary>
    public static void FnFrequenceCategoriesQCMCACES()
    {
        var chosen = PersistentDataManager.LocalCopyOfData.differentsPermis;
        if (chosen.Count == 0 || !Quotas.TryGetValue(chosen[0], out var quotas))
        {
            return;
        }

        frequenceCategoriesQCM = [.. quotas];
        frequenceCategoriesQCMEntrainement = [.. quotas];
    }

    public static string? GetUrlKey() => urlKey;

    /// <summary>
    /// The menu title for a family: <see cref="titleName"/> and the family ("Révision CACES R489"),
    /// or the AIPR title and the profile for the three AIPR profiles, which are no CACES
    /// ("Révision AIPR concepteur").
    /// </summary>
    public static string TitleFor(string family) =>
        IsAipr(family)
            ? Localisation.Get("menu_examen_aipr") + " " + Permis.Profile(family)
            : titleName + " " + Permis.ShortName(family);

    /// <summary>Puts every field back to its class default, as before <see cref="Init"/> (tests).</summary>
    internal static void SetDefaults()
    {
        initialized = false;
        chronoLength = 30;
        intTestRate = 8;
        intTestPassable = 16;
        appName = null;
        AppSkuAndroid = null;
        maxStatsGraph = 20;
        mainBGColor = new Color(0, 0, 0, 0);
        PopUpColor = new Color(0, 0, 0, 0);
        colorBGCours = new Color(0, 0, 0, 0);
        colorBGDeroulant = new Color(0, 0, 0, 1);
        gradientBandeauColor = new Color(0, 0, 0, 0);
        colorsBGCat = null;
        mainColorBGCat = new Color(0, 0, 0, 1);
        colorsTextCat = null;
        hasFichesAudio = false;
        hasBGImageCatCours = false;
        hasStats = true;
        baseCours = "cours.db";
        baseQuestions = "questions.db";
        urlQuestions = null;
        urlCours = null;
        reloadedBaseQCM = 0;
        reloadedBaseCours = 0;
        versionBaseQCM = 0;
        versionBaseCours = 0;
        remoteDataVersion = 1;
        nbQuestionsQCMEntrainement = 12;
        nbQuestionsQCMExamen = 30;
        titleName = "Permis";
        frequenceCategoriesQCM = null;
        frequenceCategoriesQCMEntrainement = null;
        defautTiled = false;
        hasTelecommande = false;
        fontAdjust = 1;
        urlKey = null;
    }
}
