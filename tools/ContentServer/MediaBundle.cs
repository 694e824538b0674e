using System.Globalization;
using System.IO.Compression;

namespace ContentServer;

/// <summary>
/// The server media bundle: a zip of every file of the media folder (pictures, mp3 clips,
/// videos), entries named by their path in the folder, built once. Its version is the
/// number in the folder's "version.txt" (1 when absent).
/// </summary>
public sealed class MediaBundle
{
    private MediaBundle(uint version, byte[]? zip)
    {
        Version = version;
        Zip = zip;
    }

    public uint Version { get; }

    /// <summary>The archive; none when there is no media folder.</summary>
    public byte[]? Zip { get; }

    /// <exception cref="InvalidDataException">"version.txt" does not hold a whole number.</exception>
    public static MediaBundle Build(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return new MediaBundle(0, null);
        }

        uint version = 1;
        string versionFile = Path.Combine(folder, "version.txt");
        if (File.Exists(versionFile) && !uint.TryParse(File.ReadAllText(versionFile).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out version))
        {
            throw new InvalidDataException($"{versionFile} must hold the bundle version, a whole number.");
        }

        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Sorted names and a fixed date: the same folder gives the same bytes.
            foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string name = Path.GetRelativePath(folder, file).Replace('\\', '/');
                if (name == "version.txt")
                {
                    continue;
                }

                var entry = archive.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var stream = entry.Open();
                stream.Write(File.ReadAllBytes(file));
            }
        }

        return new MediaBundle(version, buffer.ToArray());
    }
}
