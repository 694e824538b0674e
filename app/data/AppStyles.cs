using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Platform;
using Engine.Text;

namespace App.Data;

/// <summary>
/// The named text styles that stored texts select with &lt;style="name"&gt;: headings of the
/// course sheets (h1, h2, and h1d, h2d on the question-and-answer sheets) and the fill-in
/// words: hidden ("mr"), revealed ("unm") and pre-marked ("virgin"). They are shipped data.
/// </summary>
public static partial class AppStyles
{
    /// <summary>Fills the default style sheet from the shipped styles file; a missing or broken file is logged and leaves the sheet as it was.</summary>
    public static void Load()
    {
        string path = "specific/" + SpecificData.appName + "/styles/" + SpecificData.appName + "_styles";
        string? json = Resources.LoadText(path);
        if (json == null)
        {
            Log.Warning($"The text styles '{path}' are missing; styled texts show unstyled.");
            return;
        }

        try
        {
            foreach (var style in JsonSerializer.Deserialize(json, StyleJson.Default.ListStyleEntry) ?? [])
            {
                if (!string.IsNullOrWhiteSpace(style.Name))
                {
                    TextStyleSheet.Default.Set(new TextStyle(style.Name, style.Opening ?? "", style.Closing ?? "", style.HidesText));
                }
            }
        }
        catch (JsonException error)
        {
            Log.Warning($"The text styles '{path}' are unreadable: {error.Message}");
        }
    }

    private sealed record StyleEntry(string Name, string? Opening, string? Closing, bool HidesText);

    /// <summary>The styles file's reader, generated at build time (the reflection-based one cost about 10 ms of the start-up on first use).</summary>
    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
    [JsonSerializable(typeof(List<StyleEntry>))]
    private sealed partial class StyleJson : JsonSerializerContext;
}
