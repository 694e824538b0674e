using System.Globalization;
using App.Db;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;

namespace App.Data;

/// <summary>
/// Copies of the working databases and of the save record, taken before something rewrites
/// them wholesale (a content update, a statistics reset), so that a bad update or a wrong
/// tap never costs a user the history. Each copy is a folder of backups/ in the data
/// folder, named by local date and time; only the newest <see cref="Kept"/> stay.
/// </summary>
public static class DataBackups
{
    /// <summary>Number of copies kept.</summary>
    public const int Kept = 3;

    /// <summary>The folder holding the copies.</summary>
    public static string Folder => Path.Combine(PlatformPaths.PersistentDataPath, "backups");

    /// <summary>The files copied, relative to the data folder.</summary>
    public static IReadOnlyList<string> Files =>
        [SpecificData.baseQuestions, SQLConnector.StatsDatabase, SpecificData.baseCours, PersistentDataManager.SaveFileName];

    /// <summary>The copies, oldest first.</summary>
    public static IReadOnlyList<string> List() =>
        Directory.Exists(Folder)
            ? [.. Directory.GetDirectories(Folder).Where(d => !d.EndsWith(".part", StringComparison.Ordinal)).Order(StringComparer.Ordinal)]
            : [];

    /// <summary>
    /// Copies the files that exist into a new folder named after the local time and
    /// <paramref name="reason"/>, then removes the oldest copies beyond <see cref="Kept"/>.
    /// Returns the new folder, or none when the copy failed (logged: the caller goes on,
    /// as a missing copy must not block the update or the reset).
    /// </summary>
    public static string? Keep(string reason)
    {
        string? target = null;
        try
        {
            var utc = Game.Current?.Clock.UtcNow ?? default;
            string stamp = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), TimeZoneInfo.Local)
                .ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            Directory.CreateDirectory(Folder);

            // A sequence number after the time keeps names sortable when two copies share a second.
            for (int n = 1; target == null || Directory.Exists(target); n++)
            {
                target = Path.Combine(Folder, $"{stamp}-{n:00}-{reason}");
            }

            string partial = target + ".part";
            Directory.CreateDirectory(partial);
            foreach (string file in Files)
            {
                string source = Path.Combine(PlatformPaths.PersistentDataPath, file);
                if (File.Exists(source))
                {
                    AtomicFile.Copy(source, Path.Combine(partial, file));
                }
            }

            // Renamed when whole: a folder without the suffix is always a complete copy.
            Directory.Move(partial, target);
            Prune();
            Log.Info($"Backup of the databases and the save record in {target}");
            return target;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Backup of the databases and the save record failed ({error.Message}); going on without it.");
            return null;
        }
    }

    private static void Prune()
    {
        foreach (string leftover in Directory.GetDirectories(Folder, "*.part"))
        {
            Directory.Delete(leftover, recursive: true);
        }

        var copies = List();
        for (int i = 0; i < copies.Count - Kept; i++)
        {
            Directory.Delete(copies[i], recursive: true);
        }
    }
}
