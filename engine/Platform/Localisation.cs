using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// Texts of the current language by term key, read from the shipped resource
/// "i18n/&lt;language&gt;" (a JSON object of key → text). An unknown key gives the key
/// itself and logs one warning per key.
/// </summary>
public static class Localisation
{
    private static readonly HashSet<string> Warned = [];
    private static Dictionary<string, string>? table;
    private static string? loadedFrom;

    /// <summary>Language code of the texts ("fr").</summary>
    public static string Language { get; private set; } = "fr";

    /// <summary>The text of <paramref name="key"/>, or the key itself when there is none.</summary>
    public static string Get(string key)
    {
        var texts = Table();
        if (texts.TryGetValue(key, out string? text))
        {
            return text;
        }

        if (Warned.Add(key))
        {
            Log.Warning($"No {Language} text for the term key '{key}'.");
        }

        return key;
    }

    /// <summary>Switches language; the table is read again on the next lookup.</summary>
    public static void SetLanguage(string language)
    {
        Language = language;
        table = null;
        Warned.Clear();
    }

    private static Dictionary<string, string> Table()
    {
        string source = PlatformPaths.ResourcesPath + "|" + Language;
        if (table != null && loadedFrom == source)
        {
            return table;
        }

        loadedFrom = source;
        Warned.Clear();
        string? json = Resources.LoadText("i18n/" + Language);
        table = [];
        if (json == null)
        {
            Log.Warning($"No text table for the language '{Language}'.");
            return table;
        }

        try
        {
            table = JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? [];
        }
        catch (JsonException error)
        {
            Log.Warning($"The text table of '{Language}' is unreadable: {error.Message}");
        }

        return table;
    }
}
