using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Platform;

namespace Engine.Storage;

/// <summary>
/// Small keyed values (integers, floats, strings) kept in a JSON file of the data folder
/// (<c>{"key": {"int": 1}, "other": {"string": "True"}}</c>). Every change rewrites the file
/// atomically, so a crash keeps either the old or the new values; a change that cannot be
/// written is kept for the rest of the run and reported to <see cref="WriteFailures"/>. An
/// unreadable file is kept aside before it could be overwritten. A key holds one type at a
/// time; reading it as another type gives the default. Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>File name of the store in the persistent data folder.</summary>
    public const string FileName = "preferences.json";

    private static PreferenceStore? current;
    private readonly Dictionary<string, object> values = [];

    /// <summary>Opens the store kept in <paramref name="path"/>; a missing file is an empty store.</summary>
    public PreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Read();
    }

    /// <summary>The store of the current persistent data folder (another folder gives another store).</summary>
    public static PreferenceStore Default
    {
        get
        {
            string path = Path.GetFullPath(Path.Combine(PlatformPaths.PersistentDataPath, FileName));
            if (current == null || current.FilePath != path)
            {
                current = new PreferenceStore(path);
            }

            return current;
        }
    }

    public string FilePath { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Write();
        }
    }

    public void DeleteAll()
    {
        values.Clear();
        Write();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        values[key] = value;
        Write();
    }

    private void Read()
    {
        // Writes cut short by a kill leave their temporary files; only this store writes them.
        AtomicFile.DeleteLeftovers(FilePath);
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            // A key written twice (a hand edit, a merge) keeps its last value rather than failing the whole file.
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("The file is not a JSON object.");
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                values[property.Name] = ReadValue(property);
            }
        }
        catch (Exception error) when (error is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            KeepAside(error);
        }
    }

    private static object ReadValue(JsonProperty property)
    {
        var typed = property.Value;
        if (typed.ValueKind != JsonValueKind.Object || typed.EnumerateObject().Count() != 1)
        {
            throw new JsonException($"Preference '{property.Name}' is not a typed value.");
        }

        var inner = typed.EnumerateObject().First();
        return inner.Name switch
        {
            "int" => inner.Value.GetInt32(),
            "float" => float.Parse(inner.Value.GetString() ?? throw new JsonException($"Preference '{property.Name}' has no value."), NumberStyles.Float, CultureInfo.InvariantCulture),
            "string" => inner.Value.GetString() ?? throw new JsonException($"Preference '{property.Name}' has no value."),
            _ => throw new JsonException($"Preference '{property.Name}' has the unknown type '{inner.Name}'."),
        };
    }

    private void KeepAside(Exception error)
    {
        try
        {
            string aside = AtomicFile.MoveAside(FilePath, "unreadable");
            Log.Warning($"Preferences file {FilePath} is unreadable ({error.Message}); kept aside as {Path.GetFileName(aside)}, starting with empty preferences.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {FilePath} is unreadable ({error.Message}) and could not be kept aside ({moveError.Message}); starting with empty preferences.");
        }
    }

    private void Write()
    {
        var root = new JsonObject();
        foreach (var (key, v) in values)
        {
            root[key] = v switch
            {
                int i => new JsonObject { ["int"] = i },

                // Floats are kept as round-trip text so that they come back bit for bit.
                float f => new JsonObject { ["float"] = f.ToString("R", CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["string"] = (string)v },
            };
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            WriteFailures.Report(FilePath, error);
        }
    }
}
