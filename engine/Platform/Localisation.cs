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

    /// <summary>A table being read on a worker, taken by the first lookup of the same source.</summary>
    private static (string Source, Lazy<Dictionary<string, string>> Table)? preloading;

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

    /// <summary>
    /// Starts reading the current language's table on a worker (the first lookup, tens of
    /// milliseconds with the JSON reader's first use, then waits only for what is left of it).
    /// Call it from the thread that makes the lookups, before the first one.
    /// </summary>
    public static void PreloadInBackground()
    {
        string folder = PlatformPaths.ResourcesPath, language = Language, source = Source;
        var load = new Lazy<Dictionary<string, string>>(() => Read(folder, language));
        preloading = (source, load);
        ThreadPool.QueueUserWorkItem(_ => _ = load.Value);
    }

    /// <summary>Switches language; the table is read again on the next lookup.</summary>
    public static void SetLanguage(string language)
    {
        Language = language;
        table = null;
        Warned.Clear();
    }

    private static string Source => PlatformPaths.ResourcesPath + "|" + Language;

    private static Dictionary<string, string> Table()
    {
        string source = Source;
        if (table != null && loadedFrom == source)
        {
            return table;
        }

        loadedFrom = source;
        Warned.Clear();
        var preloaded = preloading;
        preloading = null;
        table = preloaded is { } early && early.Source == source ? early.Table.Value : Read(PlatformPaths.ResourcesPath, Language);
        return table;
    }

    /// <summary>The table of a language in a resources folder; empty, with a warning, when it is missing or unreadable. Callable from any thread.</summary>
    private static Dictionary<string, string> Read(string resourcesFolder, string language)
    {
        string? json = Resources.LoadText("i18n/" + language, resourcesFolder);
        if (json == null)
        {
            Log.Warning($"No text table for the language '{language}'.");
            return [];
        }

        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? [];
        }
        catch (JsonException error)
        {
            Log.Warning($"The text table of '{language}' is unreadable: {error.Message}");
            return [];
        }
    }
}
