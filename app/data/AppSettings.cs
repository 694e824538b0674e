using System.Collections;
using System.Text;
using System.Text.Json;
using Engine.Platform;

namespace App.Data;

/// <summary>
/// Configuration values (passwords, access keys, server addresses, support address, store
/// identifier). Each is read, last one winning, from: its built-in default, app/settings.json
/// shipped beside the app, the user's $XDG_CONFIG_HOME/caces/settings.json (default
/// ~/.config/caces/settings.json), and the environment variable CACES_ + the key in upper
/// snake case (savePassword → CACES_SAVE_PASSWORD). Values of secrets are never logged.
/// </summary>
public static class AppSettings
{
    private static readonly Dictionary<string, (string Default, bool Secret)> Known = new()
    {
        // Password of the save file "data1.binary" (21 characters).
        ["savePassword"] = ("Fy6pRk2wDs9mXq4tLb8vZ", true),

        // The two fixed pieces around the device identifier in the password of the old save files.
        ["oldSavePasswordPrefix"] = ("Tq8mZr4Lw2K", true),
        ["oldSavePasswordSuffix"] = ("vN7cXp3Hs9", true),

        // Access key sent as "auth" to the content server (23 characters).
        ["contentServerKey"] = ("Qw7rTmZp2xVn8bHs5yKe3Lu", true),

        // Access key sent as "auth" to the narration server (17 characters).
        ["narrationServerKey"] = ("Hp4tWq9zLm2xBc7Ny", true),

        // Unguessable path pieces of the servers' scripts: the content server's script folder (12
        // characters), the codes in the names of its questions script (9) and bundle version script
        // (12), and the narration server's folder code (8).
        ["contentServerDirectory"] = ("Pb6nVr2tMy8Q", true),
        ["questionsScriptCode"] = ("b72KLUW8H", true),
        ["bundleScriptCode"] = ("7pz58mwqrtgy", true),
        ["narrationDirectory"] = ("9kTq7WmE", true),

        // Base addresses of the servers; empty means none is configured and requests fail at once.
        ["contentServerUrl"] = ("", false),
        ["narrationServerUrl"] = ("", false),
        ["remoteSettingsUrl"] = ("", false),
        ["supportEmail"] = ("support@caces-revision.example", false),
        ["storeId"] = ("fr.cacesrevision.app", false),

        // Page opened for a store link "market://details?id=…"; "{id}" is replaced by the identifier. Empty: not opened.
        ["storePageUrl"] = ("", false),
    };

    private static Dictionary<string, string>? values;

    public static string SavePassword => Get("savePassword");

    public static string OldSavePasswordPrefix => Get("oldSavePasswordPrefix");

    public static string OldSavePasswordSuffix => Get("oldSavePasswordSuffix");

    public static string ContentServerKey => Get("contentServerKey");

    public static string NarrationServerKey => Get("narrationServerKey");

    public static string ContentServerDirectory => Get("contentServerDirectory");

    public static string QuestionsScriptCode => Get("questionsScriptCode");

    public static string BundleScriptCode => Get("bundleScriptCode");

    public static string NarrationDirectory => Get("narrationDirectory");

    public static string ContentServerUrl => Get("contentServerUrl");

    public static string NarrationServerUrl => Get("narrationServerUrl");

    public static string RemoteSettingsUrl => Get("remoteSettingsUrl");

    public static string SupportEmail => Get("supportEmail");

    public static string StoreId => Get("storeId");

    public static string StorePageUrl => Get("storePageUrl");

    /// <summary>The shipped settings file beside the executable.</summary>
    public static string ShippedFile => Path.Combine(AppContext.BaseDirectory, "settings.json");

    /// <summary>The user's settings file.</summary>
    public static string UserFile
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            string baseDir = !string.IsNullOrEmpty(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            return Path.Combine(baseDir, "caces", "settings.json");
        }
    }

    /// <summary>The value of a known key.</summary>
    /// <exception cref="ArgumentException">The key is not a known setting.</exception>
    public static string Get(string key)
    {
        values ??= Load(ShippedFile, UserFile, Environment.GetEnvironmentVariables());
        return values.TryGetValue(key, out string? value) ? value : throw new ArgumentException($"'{key}' is not a setting.", nameof(key));
    }

    /// <summary>Reads the settings from these sources instead of the usual ones (tests, tools).</summary>
    public static void Use(string? shippedFile, string? userFile, IDictionary environment) =>
        values = Load(shippedFile, userFile, environment);

    /// <summary>Forgets the values read; the next read uses the usual sources again.</summary>
    public static void Reset() => values = null;

    /// <summary>Environment variable of a key: "savePassword" → "CACES_SAVE_PASSWORD".</summary>
    public static string EnvironmentName(string key)
    {
        var name = new StringBuilder("CACES_");
        foreach (char c in key)
        {
            if (char.IsUpper(c))
            {
                name.Append('_');
            }

            name.Append(char.ToUpperInvariant(c));
        }

        return name.ToString();
    }

    private static Dictionary<string, string> Load(string? shippedFile, string? userFile, IDictionary environment)
    {
        var result = Known.ToDictionary(k => k.Key, k => k.Value.Default);
        foreach (string? file in new[] { shippedFile, userFile })
        {
            if (file != null && File.Exists(file))
            {
                ReadFile(file, result);
            }
        }

        foreach (string key in Known.Keys)
        {
            if (environment[EnvironmentName(key)] is string value)
            {
                result[key] = value;
            }
        }

        return result;
    }

    private static void ReadFile(string file, Dictionary<string, string> into)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file is not a JSON object");
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!Known.ContainsKey(property.Name))
                {
                    Log.Warning($"Settings file {file}: unknown setting '{property.Name}' ignored.");
                }
                else if (property.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Warning($"Settings file {file}: the setting '{property.Name}' must be a text; ignored.");
                }
                else
                {
                    into[property.Name] = property.Value.GetString()!;
                }
            }
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message of a JSON error may quote the file's text; only its position is logged.
            string where = error is JsonException json ? $"line {json.LineNumber + 1}" : error.GetType().Name;
            Log.Warning($"Settings file {file} is unreadable ({where}); its values are ignored.");
        }
    }
}
