using App.Data;
using Engine.Platform;
using Engine.Storage;

namespace App.Navigation;

/// <summary>
/// Why the app cannot start on its data folder (the folder is not writable, or another copy
/// runs on it), in the app's own words, and the exit status that says so.
/// </summary>
public sealed record StartProblem(string Title, string Message, int ExitCode)
{
    /// <summary>Exit status when the data folder cannot be written.</summary>
    public const int UnwritableFolder = 4;

    /// <summary>Exit status when another running copy holds the data folder.</summary>
    public const int AlreadyRunning = 5;

    /// <summary>The problem of a failed <see cref="DataFolderLock.TryAcquire"/>.</summary>
    public static StartProblem For(DataFolderLockResult result, string folder, Exception? error)
    {
        string full = Path.GetFullPath(folder);
        if (result == DataFolderLockResult.HeldElsewhere)
        {
            return new StartProblem(
                Localisation.Get("deja_ouverte_titre"),
                Localisation.Get("deja_ouverte_corps") + "\n" + full + "\n" + Localisation.Get("deja_ouverte_conseil"),
                AlreadyRunning);
        }

        var kind = error == null ? WriteFailureKind.Other : StorageNotice.KindOf(error);
        return new StartProblem(
            Localisation.Get("erreur_dossier_titre"),
            Localisation.Get("erreur_dossier_corps") + "\n" + full + "\n" + StorageNotice.Reason(kind) + "\n" + Localisation.Get("erreur_dossier_conseil"),
            UnwritableFolder);
    }

    /// <summary>The whole message on one line, for the console.</summary>
    public string OneLine => Title + " : " + Message.Replace("\n", " ", StringComparison.Ordinal);
}
