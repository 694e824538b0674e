using System.Runtime.InteropServices;
using Engine.Storage;

namespace Engine.Platform;

/// <summary>
/// What the app may tell about the machine: a unique identifier (random, made on first use
/// and kept in the persistent data folder), a model and a device type.
/// </summary>
public static class DeviceInfo
{
    /// <summary>The kind of device; always a desktop here.</summary>
    public const string DeviceType = "Desktop";

    private static string? uniqueIdentifier;

    /// <summary>The operating system and processor, such as «Ubuntu 24.04 LTS X64».</summary>
    public static string DeviceModel => RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture;

    /// <summary>32 hexadecimal digits identifying this installation; stable across runs. Tests may set it.</summary>
    public static string UniqueIdentifier
    {
        get => uniqueIdentifier ??= ReadOrMake();
        set => uniqueIdentifier = value;
    }

    private static string ReadOrMake()
    {
        // A random identifier rather than the system's machine id, which is not ours to hand out.
        string path = Path.Combine(PlatformPaths.PersistentDataPath, "device-id");
        if (File.Exists(path))
        {
            string kept = File.ReadAllText(path).Trim();
            if (kept.Length == 32 && kept.All(Uri.IsHexDigit))
            {
                return kept;
            }
        }

        string id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(path, id);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The identifier serves this run from memory; the next run makes another one.
            WriteFailures.Report(path, error);
        }

        return id;
    }
}
