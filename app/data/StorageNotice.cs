using App.Db;
using Engine.Platform;
using Engine.Storage;

namespace App.Data;

/// <summary>
/// Tells the user, once per kind of failure and run, that his data could not be saved and
/// why (full disk, read-only folder, refused access), in the app's own words. Every failed
/// write of the user's data reaches it through <see cref="WriteFailures"/>.
/// </summary>
public static class StorageNotice
{
    private static readonly HashSet<WriteFailureKind> Told = [];
    private static bool installed;

    /// <summary>Listens to the failed writes (start-up calls it; calling it again does nothing).</summary>
    public static void Install()
    {
        if (!installed)
        {
            installed = true;
            WriteFailures.Failed += OnWriteFailed;
        }
    }

    /// <summary>The kind of a failed write, SQLite's errors included.</summary>
    public static WriteFailureKind KindOf(Exception error)
    {
        for (var e = error; e != null; e = e.InnerException)
        {
            if (e is SqliteException)
            {
                string message = e.Message;
                if (message.Contains("disk is full", StringComparison.OrdinalIgnoreCase))
                {
                    return WriteFailureKind.DiskFull;
                }

                if (message.Contains("readonly", StringComparison.OrdinalIgnoreCase) || message.Contains("read-only", StringComparison.OrdinalIgnoreCase))
                {
                    return WriteFailureKind.ReadOnly;
                }
            }
        }

        return WriteFailures.KindOf(error);
    }

    /// <summary>The sentence that says why, for a failure of that kind.</summary>
    public static string Reason(WriteFailureKind kind) => Localisation.Get(kind switch
    {
        WriteFailureKind.DiskFull => "erreur_disque_plein",
        WriteFailureKind.ReadOnly => "erreur_lecture_seule",
        WriteFailureKind.AccessDenied => "erreur_acces_refuse",
        _ => "erreur_ecriture",
    });

    /// <summary>Forgets what was told (tests).</summary>
    internal static void Forget() => Told.Clear();

    private static void OnWriteFailed(string what, Exception error)
    {
        var kind = KindOf(error);
        if (!Told.Add(kind))
        {
            return;
        }

        Notices.Tell(
            Localisation.Get("erreur_enregistrement_titre"),
            Localisation.Get("erreur_enregistrement_corps") + "\n" + Reason(kind) + "\n" + Localisation.Get("erreur_dossier") + " " + PlatformPaths.PersistentDataPath);
    }
}
