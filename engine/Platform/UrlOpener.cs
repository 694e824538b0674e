using System.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Opens links with the desktop's opener program. The link is passed as one argument to the
/// program, never through a shell. Only absolute http, https and mailto links are opened;
/// never one holding control or text-direction characters (which can show a link as another),
/// nor a mail link that asks the mail program to attach a file.
/// </summary>
public static class UrlOpener
{
    private static readonly string[] Allowed = ["http", "https", "mailto"];

    /// <summary>The program given the link: xdg-open on Linux, open on macOS, explorer on Windows.</summary>
    public static string Program { get; set; } =
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The schemes that are opened.</summary>
    public static IReadOnlyList<string> AllowedSchemes => Allowed;

    /// <summary>
    /// Whether <paramref name="url"/> is an absolute link of an allowed scheme without control
    /// or text-direction characters (written or percent-encoded), and, for mail, without an attachment.
    /// </summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !Allowed.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            return false;
        }

        // Encoded line breaks are a mail body's own; encoded direction marks are no one's.
        if (url.Any(char.IsControl) || url.Any(ChangesDirection) || Uri.UnescapeDataString(url).Any(ChangesDirection))
        {
            return false;
        }

        return !uri.Scheme.Equals("mailto", StringComparison.OrdinalIgnoreCase) || !AsksForAttachment(url);
    }

    /// <summary>The marks, embeddings, overrides and isolates that change the direction of text.</summary>
    private static bool ChangesDirection(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    /// <summary>Whether a mail link's fields name an attachment ("attach", "attachment", in any case or encoding).</summary>
    private static bool AsksForAttachment(string url)
    {
        int question = url.IndexOf('?', StringComparison.Ordinal);
        if (question < 0)
        {
            return false;
        }

        foreach (string field in url[(question + 1)..].Split('&'))
        {
            string name = Uri.UnescapeDataString(field.Split('=')[0]).Trim();
            if (name.StartsWith("attach", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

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
