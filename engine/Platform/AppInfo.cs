using System.Reflection;

namespace Engine.Platform;

/// <summary>
/// The running app's version, product name and build number, read from the entry
/// assembly's metadata (Version, Product and the fourth part of FileVersion in the project
/// file). Tests may set them or read them from another assembly.
/// </summary>
public static class AppInfo
{
    private static Snapshot? read;

    /// <summary>Version of the app (informational version without build metadata), such as «1.0.0».</summary>
    public static string Version
    {
        get => Read().Version;
        set => read = Read() with { Version = value };
    }

    /// <summary>The product name of the app.</summary>
    public static string ProductName
    {
        get => Read().ProductName;
        set => read = Read() with { ProductName = value };
    }

    /// <summary>The build number: the fourth part of the file version (0 when absent).</summary>
    public static int BuildNumber
    {
        get => Read().BuildNumber;
        set => read = Read() with { BuildNumber = value };
    }

    /// <summary>Reads the three values from <paramref name="assembly"/>.</summary>
    public static void ReadFrom(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0";
        // The SDK appends "+<commit>" to the informational version; the app shows the version alone.
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus >= 0)
        {
            version = version[..plus];
        }

        string product = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? assembly.GetName().Name ?? "";
        int build = System.Version.TryParse(assembly.GetCustomAttribute<AssemblyFileVersionAttribute>()?.Version, out var file) && file.Revision >= 0 ? file.Revision : 0;
        read = new Snapshot(version, product, build);
    }

    private static Snapshot Read()
    {
        if (read == null)
        {
            var entry = Assembly.GetEntryAssembly();
            if (entry != null)
            {
                ReadFrom(entry);
            }
            else
            {
                read = new Snapshot("0", "", 0);
            }
        }

        return read!;
    }

    private sealed record Snapshot(string Version, string ProductName, int BuildNumber);
}
