using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;

namespace App.Data;

/// <summary>
/// Keeps the user's save record <see cref="LocalCopyOfData"/> in the encrypted save file
/// "data1.binary" of the data folder, one entry per field under its fixed key. The record is
/// loaded on first use; the screens that change it call the matching save. Files of earlier
/// versions are migrated once. Main thread only.
/// </summary>
public static class PersistentDataManager
{
    public const string SaveFileName = "data1.binary";

    // Keys of the fields, as earlier versions wrote them (control characters and trailing blanks included).
    internal const string KeyCompteurEtoiles = "\u001BR\u00F3\u2020\u00F0\u20AC\u00BF\u00B8|p\u02C6\u0014\u017E\u00CAEd\u2019{~\u007F\u00FF\u00EE\u00F1\u00E9\u00FD\u0010";
    internal const string KeyVersionBaseQCM = "\u001BR\u00F3\u2020\u00F0\u20AC\u00BF\u00B8|p\u02C6\u0014";
    internal const string KeyVersionServerBundle = "\u00C5\u00BE\u00C3\u0160Ed\u00E2\u20AC\u2122{~\u007F\u00C3\u00BF\u00C3\u00AE\u00C3\u00B1\u00C3\u00A9\u00C3\u00BD";
    internal const string KeyVersionBaseCours = "\u00C2\u00BF\u00C2\u00B8|p\u00CB\u2020\u0014\u00C5";
    internal const string KeyTimestamp = "\u001BR\u00C3\u00B3\u00E2\u20AC\u00A0\u00C3\u00B0\u00E2\u201A\u00AC\u00C2\u00BF\u00C2\u00B8|p\u00CB";
    internal const string KeyCurrentRegisteredVersion = "\u00C5\u00BE\u00C3\u0160Ed\u00E2\u20AC\u2122{~\u001B   ";
    internal const string KeyOcarina = "\u00C5\u00BEGHNB\u20AC\u2122{~ugf1b   ";
    internal const string KeyPseudo = "fjjkld\u0160Ed\u00E2\u20AC\u2122{~gf01b   ";
    internal const string KeyRemoteDataVersion = "djdueERASSgf01b   ";
    internal const string KeyDifferentsPermis = "45648v cdsfdseAQ";
    internal const string KeyStats1 = "dlks25e55534mslckcks   ";
    internal const string KeyStats2 = "7c2eRTFDDsdfs\u00F9lf   ";
    internal const string KeyStats3 = "89~69sdferodfn   ";

    // Keys added later: a file written before them lacks them and reads as it did.
    internal const string KeyStats1Questions = "stats1Questions";
    internal const string KeyStats2Questions = "stats2Questions";
    internal const string KeyStats3Permis = "stats3Permis";
    internal const string KeyStats3Of = "stats3_";
    internal const string KeyStats4 = "notationAiprOfficielle";

    /// <summary>Files of earlier versions, read once for migration.</summary>
    public static readonly IReadOnlyList<string> OldFileNames = ["saves3.binary", "saves4.binary", "saves5.binary", "stats.binary", "permis.binary"];

    private static UserPersistentData? record;

    /// <summary>The record; its first use loads it (and asks for the certificate choice when no family is chosen).</summary>
    public static UserPersistentData LocalCopyOfData
    {
        get
        {
            EnsureLoaded();
            return record!;
        }
    }

    /// <summary>Writes every field to "data1.binary" in one atomic replacement. A failure is logged and otherwise silent.</summary>
    public static void SaveData()
    {
        EnsureLoaded();
        var r = record!;
        Save("SaveData",
        [
            new(KeyCompteurEtoiles, r.compteurEtoiles),
            new(KeyVersionBaseQCM, r.versionBaseQCM),
            new(KeyVersionServerBundle, r.versionServerBundle),
            new(KeyVersionBaseCours, r.versionBaseCours),
            new(KeyTimestamp, r.timestamp),
            new(KeyCurrentRegisteredVersion, r.currentRegisteredVersion),
            new(KeyOcarina, r.ocarina),
            new(KeyPseudo, r.pseudo),
            new(KeyRemoteDataVersion, r.remoteDataVersion),
            new(KeyDifferentsPermis, r.differentsPermis),
            .. StatsEntries(r),
        ]);
    }

    /// <summary>Writes the score histories and reading times only; false when the file could not be written (reported, the record kept).</summary>
    public static bool SaveStatsData()
    {
        EnsureLoaded();
        return Save("SaveStatsData", StatsEntries(record!));
    }

    /// <summary>Writes the chosen certificate families only.</summary>
    public static void SaveDifferentsPermis()
    {
        EnsureLoaded();
        Save("SaveDifferentsPermis", [new(KeyDifferentsPermis, record!.differentsPermis)]);
    }

    /// <summary>
    /// Reads "data1.binary" into the record (or migrates the old files), then checks the app
    /// version. A file that fails to read (damaged, or a key missing) is kept aside under a new
    /// name, the user is told where, and the load starts over.
    /// </summary>
    public static void LoadData()
    {
        EnsureLoaded();
        Load();
    }

    /// <summary>Deletes "data1.binary" and loads again; the record in memory keeps its values.</summary>
    public static void ResetData()
    {
        EnsureLoaded();
        Reset();
    }

    /// <summary>Deletes the files of earlier versions and loads again.</summary>
    public static void DeleteOldData()
    {
        EnsureLoaded();
        DeleteOld();
    }

    /// <summary>Forgets the record, so that the next use loads it again from the current data folder (tests).</summary>
    internal static void Forget() => record = null;

    internal static SaveFile CurrentFile() => new(Path.Combine(PlatformPaths.PersistentDataPath, SaveFileName), AppSettings.SavePassword);

    internal static SaveFile OldFile(string name) =>
        new(Path.Combine(PlatformPaths.PersistentDataPath, name), AppSettings.OldSavePasswordPrefix + DeviceInfo.UniqueIdentifier + AppSettings.OldSavePasswordSuffix);

    private static void EnsureLoaded()
    {
        if (record != null)
        {
            return;
        }

        record = new UserPersistentData();
        AtomicFile.DeleteLeftovers(CurrentFile().FilePath);
        Load();
        if (record.differentsPermis.Count == 0)
        {
            Game.Current?.LoadScene("ChoixDorareDIVAD");
        }
    }

    private static void Load()
    {
        var r = record!;
        var file = CurrentFile();
        if (file.Exists())
        {
            try
            {
                r.compteurEtoiles = file.Load<int>(KeyCompteurEtoiles);
                r.versionBaseQCM = file.Load<int>(KeyVersionBaseQCM);
                r.versionServerBundle = file.Load<uint>(KeyVersionServerBundle);
                r.versionBaseCours = file.Load<int>(KeyVersionBaseCours);
                r.timestamp = file.Load<DateTime>(KeyTimestamp);
                r.currentRegisteredVersion = file.Load<string>(KeyCurrentRegisteredVersion);
                r.ocarina = file.Load<float>(KeyOcarina);
                r.pseudo = file.Load<string>(KeyPseudo) ?? "";
                r.remoteDataVersion = file.Load<int>(KeyRemoteDataVersion);
                r.stats1 = file.Load<List<int>>(KeyStats1) ?? [];
                r.stats2 = file.Load<List<int>>(KeyStats2) ?? [];
                r.stats3 = file.Load<List<int>>(KeyStats3);
                r.differentsPermis = KnownFamilies(file.Load<List<string>>(KeyDifferentsPermis));
                LoadLaterStats(r, file.ReadAll());
            }
            catch (Exception error) when (error is SaveFileException or IOException or UnauthorizedAccessException)
            {
                // Whatever failed (a damaged file, or a key missing), the file is kept for whoever
                // helps the user before the load starts over; the values read so far stay.
                SetAside(file, error);
                Reset();
            }
        }
        else if (OldFile(OldFileNames[0]).Exists())
        {
            try
            {
                Migrate(r);
                SaveData();
                DeleteOld();
            }
            catch (Exception error) when (error is SaveFileException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Migration of the old save files failed: {error.Message}");
                DeleteOld();
            }
        }

        if (AppInfo.Version == r.currentRegisteredVersion)
        {
            return;
        }

        r.timestamp = DateTime.MinValue;
        r.currentRegisteredVersion = AppInfo.Version;
        r.versionBaseQCM = Math.Max(r.versionBaseQCM, SpecificData.reloadedBaseQCM);
        r.versionBaseCours = Math.Max(r.versionBaseCours, SpecificData.reloadedBaseCours);
        SaveData();
        MutualData.forceUpdate = true;
    }

    // The score histories and reading times, with the test lengths and the other families' times kept beside them.
    private static List<KeyValuePair<string, object?>> StatsEntries(UserPersistentData r)
    {
        var entries = new List<KeyValuePair<string, object?>>
        {
            new(KeyStats1, r.stats1),
            new(KeyStats2, r.stats2),
            new(KeyStats3, r.stats3),
            new(KeyStats1Questions, r.stats1Questions),
            new(KeyStats2Questions, r.stats2Questions),
            new(KeyStats3Permis, r.stats3Permis),
            new(KeyStats4, r.stats4),
        };
        foreach (string family in Permis.All)
        {
            entries.Add(new(KeyStats3Of + family, r.stats3Autres.GetValueOrDefault(family)));
        }

        return entries;
    }

    private static void LoadLaterStats(UserPersistentData r, IReadOnlyDictionary<string, object?> entries)
    {
        r.stats1Questions = entries.GetValueOrDefault(KeyStats1Questions) as List<int> ?? [];
        r.stats2Questions = entries.GetValueOrDefault(KeyStats2Questions) as List<int> ?? [];
        r.stats4 = entries.GetValueOrDefault(KeyStats4) as List<int> ?? [];

        // Before the owner was kept, the reading times were those of the family active then.
        r.stats3Permis = entries.GetValueOrDefault(KeyStats3Permis) is string owner && (owner.Length == 0 || Permis.IsKnown(owner))
            ? owner
            : r.differentsPermis.FirstOrDefault() ?? "";
        r.stats3Autres = [];
        foreach (string family in Permis.All)
        {
            if (entries.GetValueOrDefault(KeyStats3Of + family) is List<int> times && family != r.stats3Permis)
            {
                r.stats3Autres[family] = times;
            }
        }
    }

    private static void Migrate(UserPersistentData r)
    {
        var saves3 = OldFile("saves3.binary");
        r.compteurEtoiles = saves3.Load<int>(KeyCompteurEtoiles);
        r.versionBaseQCM = saves3.Load<int>(KeyVersionBaseQCM);
        r.versionBaseCours = saves3.Load<int>(KeyVersionBaseCours);
        r.timestamp = saves3.Load<DateTime>(KeyTimestamp);
        r.currentRegisteredVersion = saves3.Load<string>(KeyCurrentRegisteredVersion);

        var saves4 = OldFile("saves4.binary");
        if (saves4.Exists())
        {
            r.ocarina = saves4.Load<float>(KeyOcarina);
            r.pseudo = saves4.Load<string>(KeyPseudo) ?? "";
            r.remoteDataVersion = saves4.Load<int>(KeyRemoteDataVersion);
        }

        var stats = OldFile("stats.binary");
        if (stats.Exists())
        {
            r.stats1 = stats.Load<List<int>>(KeyStats1) ?? [];
            r.stats2 = stats.Load<List<int>>(KeyStats2) ?? [];
            r.stats3 = stats.Load<List<int>>(KeyStats3);
        }

        var permis = OldFile("permis.binary");
        if (permis.Exists())
        {
            r.differentsPermis = KnownFamilies(permis.Load<List<string>>(KeyDifferentsPermis));
        }
    }

    private static void Reset()
    {
        Log.Warning("Data R3s3t");
        var file = CurrentFile();
        if (file.Exists())
        {
            // Kept rather than deleted: a reset asked for by a failed start-up may have nothing to do with the file.
            try
            {
                Log.Warning($"The save file is kept aside as {Path.GetFileName(AtomicFile.MoveAside(file.FilePath, "reset"))}.");
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // Loading again would find the same file and come back here without end.
                Log.Warning($"The save file {SaveFileName} could not be set aside ({error.Message}); the record in memory is kept.");
                return;
            }
        }

        Load();
    }

    private static void DeleteOld()
    {
        Log.Warning("Deleting old Data");
        foreach (string name in OldFileNames)
        {
            OldFile(name).Delete();
        }

        Load();
    }

    private static bool Save(string what, List<KeyValuePair<string, object?>> entries)
    {
        try
        {
            CurrentFile().SaveAll(entries);
            return true;
        }
        catch (Exception error) when (error is SaveFileException or IOException or UnauthorizedAccessException)
        {
            // The record in memory stays as it is; the user is told (once) that it is not saved.
            WriteFailures.Report(SaveFileName + " (" + what + ")", error);
            return false;
        }
    }

    // Family ids end up in SQL and resource names: only the known ones are kept.
    private static List<string> KnownFamilies(List<string>? ids)
    {
        var known = new List<string>();
        foreach (string id in ids ?? [])
        {
            if (Permis.IsKnown(id))
            {
                known.Add(id);
            }
            else
            {
                Log.Warning($"Unknown certificate family id '{id}' in the save file; dropped.");
            }
        }

        return known;
    }

    private static void SetAside(SaveFile file, Exception error)
    {
        try
        {
            string aside = AtomicFile.MoveAside(file.FilePath, "unreadable");
            Log.Warning($"The save file {SaveFileName} is unreadable ({error.Message}); kept aside as {Path.GetFileName(aside)}, starting again from a new record.");
            Notices.Tell(Localisation.Get("erreur_sauvegarde_titre"), Localisation.Get("erreur_sauvegarde_corps") + "\n" + aside);
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The save file {SaveFileName} is unreadable ({error.Message}) and could not be kept aside: {moveError.Message}");
        }
    }
}
