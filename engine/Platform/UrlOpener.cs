using System.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Opens links with the desktop's opener program. The link is passed as one argument to the
/// program, never through a shell. Only absolute http, https and mailto links are opened.
/// </summary>
public static class UrlOpener
{
    private static readonly string[] Allowed = ["http", "https", "mailto"];

    /// <summary>The program given the link: xdg-open on Linux, open on macOS, explorer on Windows.</summary>
    public static string Program { get; set; } =
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The schemes that are opened.</summary>
    public static IReadOnlyList<string> AllowedSchemes => Allowed;

    /// <summary>Whether <paramref name="url"/> is an absolute link of an allowed scheme without control characters.</summary>
    public static bool IsAllowed(string? url) =>
        !string.IsNullOrEmpty(url)
        && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && Allowed.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase);

    /// <summary>Opens a link; false, with a warning, when it is refused or the opener cannot start.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"Link not opened (only http, https and mailto are): {url}");
            return false;
        }

        var start = new ProcessStartInfo(Program) { UseShellExecute = false };
        start.ArgumentList.Add(url!);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"The link opener '{Program}' could not start: {error.Message}");
            return false;
        }
    }
}
