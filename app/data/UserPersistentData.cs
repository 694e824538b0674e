namespace App.Data;

/// <summary>What the app remembers about its user between runs (kept by <see cref="PersistentDataManager"/>).</summary>
public sealed class UserPersistentData
{
    /// <summary>Rating-prompt counter.</summary>
    public int compteurEtoiles;

    /// <summary>Version of the question content installed.</summary>
    public int versionBaseQCM = SpecificData.versionBaseQCM;

    /// <summary>Version of the downloaded asset-bundle package.</summary>
    public uint versionServerBundle;

    /// <summary>Version of the course content installed.</summary>
    public int versionBaseCours = SpecificData.versionBaseCours;

    /// <summary>Start of the last content-update pass that brought course rows.</summary>
    public DateTime timestamp = DateTime.MinValue;

    /// <summary>App version that last ran.</summary>
    public string? currentRegisteredVersion;

    /// <summary>Seconds spent in screens; a negative value stops the count.</summary>
    public float ocarina;

    /// <summary>Display name shown in the main menu when not empty.</summary>
    public string pseudo = "";

    /// <summary>Data version reached by the last completed content-update pass.</summary>
    public int remoteDataVersion = SpecificData.remoteDataVersion;

    /// <summary>Error counts of finished exams, oldest first.</summary>
    public List<int> stats1 = [];

    /// <summary>Error counts of finished training tests, oldest first.</summary>
    public List<int> stats2 = [];

    /// <summary>Reading seconds per course category; none until the category file sizes it.</summary>
    public List<int>? stats3;

    /// <summary>Chosen certificate family ids, in the order chosen.</summary>
    public List<string> differentsPermis = [];
}
