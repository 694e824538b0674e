using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Platform;

namespace Engine.Storage;

/// <summary>
/// Small keyed values (integers, floats, strings) kept in a JSON file of the data folder
/// (<c>{"key": {"int": 1}, "other": {"string": "True"}}</c>). Every change rewrites the file
/// atomically, so a crash keeps either the old or the new values. A key holds one type at a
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

    /// <exception cref="IOException">The file could not be written; the previous file is untouched.</exception>
    public void SetInt(string key, int value) => Set(key, value);

    /// <exception cref="IOException">The file could not be written; the previous file is untouched.</exception>
    public void SetFloat(string key, float value) => Set(key, value);

    /// <exception cref="IOException">The file could not be written; the previous file is untouched.</exception>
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
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject ?? throw new JsonException("The file is not a JSON object.");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject { Count: 1 } typed)
                {
                    throw new JsonException($"Preference '{key}' is not a typed value.");
                }

                var (type, inner) = typed.First();
                values[key] = type switch
                {
                    "int" => inner!.GetValue<int>(),
                    "float" => float.Parse(inner!.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture),
                    "string" => inner!.GetValue<string>(),
                    _ => throw new JsonException($"Preference '{key}' has the unknown type '{type}'."),
                };
            }
        }
        catch (Exception error) when (error is JsonException or FormatException or InvalidOperationException or NullReferenceException or IOException)
        {
            Log.Warning($"Preferences file {FilePath} is unreadable ({error.Message}); starting with empty preferences.");
            values.Clear();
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

        AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
