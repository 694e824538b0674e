using System.Reflection;

namespace Engine.Platform;

/// <summary>
/// The app's version, product name and build number, read from its assembly's metadata
/// (Version, Product and the fourth part of FileVersion in the project file).
/// </summary>
public sealed record AppInfo(string Version, string ProductName, int BuildNumber)
{
    /// <summary>Reads the metadata of <paramref name="assembly"/>.</summary>
    public static AppInfo Of(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        // The SDK appends "+<commit>" to the informational version; the label shows the version alone.
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus >= 0)
        {
            version = version[..plus];
        }

        string product = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? assembly.GetName().Name ?? "";
        int build = System.Version.TryParse(assembly.GetCustomAttribute<AssemblyFileVersionAttribute>()?.Version, out var file) && file.Revision >= 0 ? file.Revision : 0;
        return new AppInfo(version, product, build);
    }
}
