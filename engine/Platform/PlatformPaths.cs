namespace Engine.Platform;

/// <summary>
/// The folders the app reads and writes. Persistent data defaults to
/// $XDG_DATA_HOME/&lt;app&gt;/ (~/.local/share/&lt;app&gt;/); shipped read-only data and
/// shipped resources sit beside the executable.
/// </summary>
public static class PlatformPaths
{
    private static string? persistent;

    /// <summary>Writable folder of the user's data (created on configuration).</summary>
    public static string PersistentDataPath => persistent ?? throw new InvalidOperationException("PlatformPaths.Configure has not been called.");

    /// <summary>Shipped read-only data (databases, instructions text, local media bundle).</summary>
    public static string StreamingAssetsPath { get; private set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Shipped resources, loaded by path without extension.</summary>
    public static string ResourcesPath { get; private set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Temporary files that may be deleted between runs.</summary>
    public static string TemporaryCachePath => Path.Combine(PersistentDataPath, "cache");

    /// <summary>The default persistent folder of an app key, following the XDG base directories.</summary>
    public static string DefaultDataFolder(string appKey)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, appKey);
    }

    /// <summary>Sets the persistent folder (created when missing) and, optionally, where the shipped files are.</summary>
    public static void Configure(string persistentDataPath, string? shippedRoot = null)
    {
        Directory.CreateDirectory(persistentDataPath);
        persistent = Path.GetFullPath(persistentDataPath);
        if (shippedRoot != null)
        {
            StreamingAssetsPath = Path.Combine(shippedRoot, "StreamingAssets");
            ResourcesPath = Path.Combine(shippedRoot, "Resources");
        }
    }

    /// <summary>
    /// Sets where the shipped read-only data are: a folder, or an address with "://" (such as
    /// file:///…) that readers fetch through a web request.
    /// </summary>
    public static void SetStreamingAssetsPath(string pathOrUrl) => StreamingAssetsPath = pathOrUrl;
}
