using Engine.Platform;

namespace Engine.Storage;

/// <summary>
/// Where every failed write of the user's data is reported (save file, preferences, caches,
/// databases), so that the app can tell the user once instead of each writer on its own.
/// Reports are logged; <see cref="Failed"/> is raised on the thread that reports.
/// </summary>
public static class WriteFailures
{
    private const int NoSpace = 28;
    private const int QuotaExceeded = 122;
    private const int ReadOnlyFileSystem = 30;

    /// <summary>A write failed: what was being written (a file path or a short name) and why.</summary>
    public static event Action<string, Exception>? Failed;

    /// <summary>Logs the failure and raises <see cref="Failed"/>.</summary>
    public static void Report(string what, Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Log.Warning($"Could not write {what}: {error.Message}");
        Failed?.Invoke(what, error);
    }

    /// <summary>The kind of a write error, read from the system's error code where there is one.</summary>
    public static WriteFailureKind KindOf(Exception error) => error switch
    {
        UnauthorizedAccessException => WriteFailureKind.AccessDenied,
        IOException { HResult: NoSpace or QuotaExceeded } => WriteFailureKind.DiskFull,
        IOException { HResult: ReadOnlyFileSystem } => WriteFailureKind.ReadOnly,
        _ when error.InnerException is { } inner => KindOf(inner),
        _ => WriteFailureKind.Other,
    };
}
