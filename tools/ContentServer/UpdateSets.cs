using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ContentServer;

/// <summary>
/// The versioned update sets of one kind: the file N.json of a folder holds the rows (JSON
/// arrays, column values as strings) that data version N brings. A client at version v gets
/// the rows of every set above v, oldest set first, so that a row changed twice arrives
/// last in its newest form; the answer's version is the newest set's.
/// </summary>
public sealed class UpdateSets
{
    private readonly SortedDictionary<int, IReadOnlyList<string>> sets = [];

    private UpdateSets()
    {
    }

    /// <summary>The versions held, oldest first.</summary>
    public IEnumerable<int> Versions => sets.Keys;

    /// <summary>Reads the sets of <paramref name="folder"/>; a missing folder holds none.</summary>
    /// <exception cref="InvalidDataException">A file is not a JSON array of rows.</exception>
    public static UpdateSets Load(string folder)
    {
        var result = new UpdateSets();
        if (!Directory.Exists(folder))
        {
            return result;
        }

        foreach (string file in Directory.EnumerateFiles(folder, "*.json"))
        {
            if (!int.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            {
                continue;
            }

            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(file));
                if (document.RootElement.ValueKind != JsonValueKind.Array)
                {
                    throw new InvalidDataException($"{file} is not a JSON array of rows.");
                }

                result.sets[version] = [.. document.RootElement.EnumerateArray().Select(row => row.GetRawText())];
            }
            catch (JsonException error)
            {
                throw new InvalidDataException($"{file} is not valid JSON (line {error.LineNumber + 1}).", error);
            }
        }

        return result;
    }

    /// <summary>The answer envelope for a client at <paramref name="version"/>.</summary>
    public byte[] Envelope(int version)
    {
        int newest = Math.Max(version, sets.Count > 0 ? sets.Keys.Max() : version);
        var body = new StringBuilder("{\"valid_image\": 1, \"version\": ");
        body.Append(newest.ToString(CultureInfo.InvariantCulture)).Append(", \"ledata\": [");
        bool first = true;
        foreach (var (setVersion, rows) in sets)
        {
            if (setVersion <= version)
            {
                continue;
            }

            foreach (string row in rows)
            {
                body.Append(first ? "" : ",").Append(row);
                first = false;
            }
        }

        return Encoding.UTF8.GetBytes(body.Append("]}").ToString());
    }
}
