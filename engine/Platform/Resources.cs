using System.Text;
using Engine.Ui;

namespace Engine.Platform;

/// <summary>
/// Shipped resources (<see cref="PlatformPaths.ResourcesPath"/>), loaded by a slash-separated
/// path without extension: "specific/caces/JSON/cat_cours_r489" reads
/// Resources/specific/caces/JSON/cat_cours_r489.json. A missing resource gives null.
/// </summary>
public static class Resources
{
    private static readonly string[] TextExtensions = [".json", ".txt", ".tsv", ".csv", ".xml", ".html", ".bytes"];
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>The text (UTF-8, a byte-order mark removed) of a text resource, or null.</summary>
    public static string? LoadText(string path) => LoadText(path, PlatformPaths.ResourcesPath);

    /// <summary>The text of a text resource of the resources folder <paramref name="resourcesFolder"/>, or null (callable from any thread).</summary>
    internal static string? LoadText(string path, string resourcesFolder)
    {
        string? file = Find(path, TextExtensions, resourcesFolder);
        if (file == null)
        {
            return null;
        }

        string text = File.ReadAllText(file, Encoding.UTF8);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>The bytes of a resource of any extension, or null.</summary>
    public static byte[]? LoadBytes(string path)
    {
        string? file = Find(path, null);
        return file == null ? null : File.ReadAllBytes(file);
    }

    /// <summary>A picture resource (PNG or JPG) decoded, with its pivot at the centre, or null; every caller of a path shares one decoded picture.</summary>
    public static Sprite? LoadSprite(string path)
    {
        string? file = Find(path, PictureExtensions);
        return file == null ? null : PictureCache.LoadFile(file);
    }

    /// <summary>Whether a resource of any extension exists at that path.</summary>
    public static bool Exists(string path) => Find(path, null) != null;

    private static string? Find(string path, string[]? extensions, string? resourcesFolder = null)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var parts = path.Replace('\\', '/').Split('/');
        if (Path.IsPathRooted(path) || parts.Any(p => p is "" or "." or ".."))
        {
            Log.Warning($"Resource path '{path}' is refused: it leaves the resources folder.");
            return null;
        }

        string folder = Path.Combine([resourcesFolder ?? PlatformPaths.ResourcesPath, .. parts[..^1]]);
        string name = parts[^1];
        if (!Directory.Exists(folder))
        {
            return null;
        }

        if (extensions != null)
        {
            return extensions.Select(e => Path.Combine(folder, name + e)).FirstOrDefault(File.Exists);
        }

        return Directory.EnumerateFiles(folder, name + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == name)
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
