using System.Globalization;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;

namespace App.Data;

/// <summary>
/// Settings that change without a new app version: the home banner's three entries, the
/// rating prompt's frequency, the data version that triggers a content update and the
/// default of the sound preference. They come from the remote configuration service at
/// start-up or, when it gives nothing usable, from the shipped defaults file.
/// </summary>
public static class RemoteData
{
    public static int majData;
    public static int frequencesEtoiles;
    public static string? BandeauTexte1;
    public static string? BandeauTexte2;
    public static string? BandeauTexte3;
    public static string? BandeauLien1;
    public static string? BandeauLien2;
    public static string? BandeauLien3;
    public static string? BandeauType1;
    public static string? BandeauType2;
    public static string? BandeauType3;
    public static bool hasSound_default;

    /// <summary>Lines of the defaults file, split at tabs, in file order.</summary>
    public static List<string[]> data_values = [];

    /// <summary>The remote configuration client asked by the last <see cref="getRemoteData"/>.</summary>
    public static RemoteConfigClient? Client { get; private set; }

    /// <summary>Shipped resource path of the defaults file.</summary>
    public static string DefaultsResource => "specific/" + SpecificData.appName + "/TSV/" + SpecificData.appName + "_remoteData_default";

    /// <summary>Registers the completion handler and asks the service for the settings; they arrive on a later frame.</summary>
    public static void getRemoteData()
    {
        var game = Game.Current ?? throw new InvalidOperationException("The remote settings need a running engine.");
        var client = RemoteConfigClient.Obtain(game);
        client.Url = AppSettings.RemoteSettingsUrl;
        client.FetchCompleted -= ApplyRemoteSettings;
        client.FetchCompleted += ApplyRemoteSettings;
        Client = client;
        client.Fetch();
    }

    /// <summary>Completion handler of the fetch.</summary>
    public static void ApplyRemoteSettings(RemoteConfigResponse configResponse)
    {
        if (configResponse.Succeeded)
        {
            // Without this key the remote set is not filled in for this app.
            bool filled = (Client?.GetString("BandeauTexte1iOS", "") ?? "").Length > 0;
            HandleRemoteUpdate(!filled);
        }
        else if (string.IsNullOrEmpty(BandeauTexte1))
        {
            HandleRemoteUpdate(true);
        }
    }

    /// <summary>Applies every setting, from the defaults file when <paramref name="defaultValues"/>, else from the remote configuration.</summary>
    /// <exception cref="FileNotFoundException">The defaults file is missing.</exception>
    /// <exception cref="FormatException">A number or boolean of the defaults file does not parse.</exception>
    public static void HandleRemoteUpdate(bool defaultValues)
    {
        if (defaultValues)
        {
            ReadCSVFile();
        }

        majData = ReadInt("majData", defaultValues);
        frequencesEtoiles = ReadInt("frequencesEtoiles", defaultValues);
        BandeauTexte1 = ReadString("BandeauTexte1android", defaultValues);
        BandeauTexte2 = ReadString("BandeauTexte2android", defaultValues);
        BandeauTexte3 = ReadString("BandeauTexte3android", defaultValues);
        BandeauLien1 = ReadString("BandeauLien1android", defaultValues);
        BandeauLien2 = ReadString("BandeauLien2android", defaultValues);
        BandeauLien3 = ReadString("BandeauLien3android", defaultValues);
        BandeauType1 = ReadString("BandeauType1android", defaultValues);
        BandeauType2 = ReadString("BandeauType2android", defaultValues);
        BandeauType3 = ReadString("BandeauType3android", defaultValues);
        hasSound_default = defaultValues
            ? bool.Parse(SearchCSVFile("hasSound_default_android", true, "false"))
            : Client?.GetBool("hasSound_default_android", false) ?? false;

        MutualData.bandeaux =
        [
            new MutualData.Bandeau(BandeauTexte1, BandeauLien1, BandeauType1),
            new MutualData.Bandeau(BandeauTexte2, BandeauLien2, BandeauType2),
            new MutualData.Bandeau(BandeauTexte3, BandeauLien3, BandeauType3),
        ];

        // A banner built before the settings came would otherwise stay blank until the menu is opened again.
        Game.Current?.ActiveScene?.FindComponent<App.Navigation.AnimateScrollSnap>(true)?.UpdateBandeauScroll(MutualData.bandeaux);

        var preferences = PreferenceStore.Default;
        if (!preferences.HasKey("hasSound"))
        {
            preferences.SetString("hasSound", hasSound_default ? "True" : "False");
        }

        Log.Info("all remote done");
        if (defaultValues && Game.Current?.ActiveScene?.Name == "Menu" && MutualData.isUpdating)
        {
            // The menu was built before the defaults arrived; show it again with the banner.
            Game.Current.LoadScene("Menu");
        }
    }

    /// <summary>Loads the shipped defaults file into <see cref="data_values"/>.</summary>
    /// <exception cref="FileNotFoundException">The file is missing.</exception>
    public static void ReadCSVFile()
    {
        string text = Resources.LoadText(DefaultsResource)
            ?? throw new FileNotFoundException($"The remote settings defaults '{DefaultsResource}' are missing.");
        data_values = text.Split('\n')
            .Select(line => line.TrimEnd('\r'))
            .Where(line => line.Length > 0)
            .Select(line => line.Split('\t'))
            .ToList();
    }

    /// <summary>
    /// Field 3 of the first line of <see cref="data_values"/> whose field 1 is <paramref name="str"/>;
    /// <paramref name="defaultString"/> when <paramref name="defaultValues"/> is false, no line
    /// matches or the matching line has fewer than three fields.
    /// </summary>
    public static string SearchCSVFile(string str, bool defaultValues, string defaultString)
    {
        if (!defaultValues)
        {
            return defaultString;
        }

        var line = data_values.FirstOrDefault(fields => fields.Length > 0 && fields[0] == str);
        return line is { Length: >= 3 } ? line[2] : defaultString;
    }

    private static string ReadString(string key, bool defaultValues) =>
        Commun.NEscapeRemoteData(defaultValues ? SearchCSVFile(key, true, "") : Client?.GetString(key, "") ?? "");

    private static int ReadInt(string key, bool defaultValues) =>
        defaultValues
            ? int.Parse(SearchCSVFile(key, true, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture)
            : Client?.GetInt(key, 0) ?? 0;

    /// <summary>Back to the empty state of a new process (tests).</summary>
    internal static void Forget()
    {
        majData = frequencesEtoiles = 0;
        BandeauTexte1 = BandeauTexte2 = BandeauTexte3 = null;
        BandeauLien1 = BandeauLien2 = BandeauLien3 = null;
        BandeauType1 = BandeauType2 = BandeauType3 = null;
        hasSound_default = false;
        data_values = [];
        Client = null;
    }
}
