using System.Globalization;
using Engine.Platform;
using Engine.Storage;

namespace Engine.Bundles;

/// <summary>
/// Downloaded bundles kept on disk by name and version: &lt;root&gt;/&lt;bundle name&gt;/&lt;version&gt;.zip.
/// A cached version is served without the network. Files are written to a temporary file
/// in the same folder and renamed into place, so a crash never leaves a half-written bundle.
/// </summary>
public sealed class BundleCache
{
    public BundleCache(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    /// <summary>The cache in the persistent data folder ("bundles").</summary>
    public static BundleCache Default => new(Path.Combine(PlatformPaths.PersistentDataPath, "bundles"));

    public string Root { get; }

    /// <summary>The versions of a bundle held in the cache, newest first; empty when none.</summary>
    public IReadOnlyList<uint> GetCachedVersions(string bundleName)
    {
        string folder = Folder(bundleName);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var versions = new List<uint>();
        foreach (string file in Directory.EnumerateFiles(folder, "*.zip"))
        {
            if (uint.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out uint v))
            {
                versions.Add(v);
            }
        }

        versions.Sort((a, b) => b.CompareTo(a));
        return versions;
    }

    public bool IsCached(string bundleName, uint version) => File.Exists(PathOf(bundleName, version));

    /// <summary>Where a version of a bundle is (or would be) stored.</summary>
    public string PathOf(string bundleName, uint version) =>
        Path.Combine(Folder(bundleName), version.ToString(CultureInfo.InvariantCulture) + ".zip");

    /// <summary>Stores a version of a bundle, replacing the same version; returns its path.</summary>
    /// <exception cref="IOException">The file could not be written; the previous one is untouched and no temporary file is left.</exception>
    public string Store(string bundleName, uint version, byte[] data)
    {
        string path = PathOf(bundleName, version);
        AtomicFile.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>Removes every cached version of a bundle.</summary>
    public void Clear(string bundleName)
    {
        string folder = Folder(bundleName);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A bundle name is one plain file name: no folder separator, not "." or "..".</summary>
    public static bool IsValidName(string bundleName) =>
        !string.IsNullOrEmpty(bundleName)
        && bundleName.IndexOfAny(['/', '\\', ':']) < 0
        && bundleName != "." && bundleName != ".."
        && bundleName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private string Folder(string bundleName)
    {
        if (!IsValidName(bundleName))
        {
            throw new ArgumentException($"'{bundleName}' is not a bundle name.", nameof(bundleName));
        }

        return Path.Combine(Root, bundleName);
    }
}
