using System.Text.Json;

namespace App.Update;

/// <summary>The values read from the content server's answers during one update pass.</summary>
public sealed class JsonEpure
{
    /// <summary>The "valid_image" number of the last answer that had one.</summary>
    public int validversionImage;

    /// <summary>The "version" number of the last answer that had one: the data version it brings.</summary>
    public int validVersionBase;

    /// <summary>The rows of the last "ledata" array seen.</summary>
    public List<JsonElement> listePourDataBase = [];
}
