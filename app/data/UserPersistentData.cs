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

    /// <summary>
    /// Number of questions of each exam of <see cref="stats1"/>, matched from the newest entry
    /// back; an older entry, saved before the count was kept, has none.
    /// </summary>
    public List<int> stats1Questions = [];

    /// <summary>Number of questions of each training test of <see cref="stats2"/>, matched like <see cref="stats1Questions"/>.</summary>
    public List<int> stats2Questions = [];

    /// <summary>Scores of finished officially marked AIPR tests, in percent of their maximum (below 0 when the penalties outweigh the points), oldest first.</summary>
    public List<int> stats4 = [];

    /// <summary>Reading seconds per course category of <see cref="stats3Permis"/>; none until the category file sizes it.</summary>
    public List<int>? stats3;

    /// <summary>The family whose course categories <see cref="stats3"/> counts; empty until one is chosen.</summary>
    public string stats3Permis = "";

    /// <summary>Reading seconds per course category of the other families read before, by family id.</summary>
    public Dictionary<string, List<int>> stats3Autres = [];

    /// <summary>Chosen certificate family ids, in the order chosen.</summary>
    public List<string> differentsPermis = [];

    /// <summary>Adds a finished test of <paramref name="questions"/> questions to its score history, which keeps the newest <see cref="SpecificData.maxStatsGraph"/>.</summary>
    public void AddResult(bool exam, int errors, int questions)
    {
        var history = exam ? stats1 : stats2;
        var lengths = exam ? stats1Questions : stats2Questions;
        Align(lengths, history.Count);
        history.Add(errors);
        lengths.Add(questions);
        while (history.Count > SpecificData.maxStatsGraph)
        {
            history.RemoveAt(0);
            lengths.RemoveAt(0);
        }
    }

    /// <summary>The number of questions of entry <paramref name="index"/> of a score history; 0 when it was not kept.</summary>
    public int QuestionsOf(bool exam, int index)
    {
        var history = exam ? stats1 : stats2;
        var lengths = exam ? stats1Questions : stats2Questions;
        int at = index - (history.Count - lengths.Count);
        return at >= 0 && at < lengths.Count ? lengths[at] : 0;
    }

    /// <summary>
    /// Makes <see cref="stats3"/> the reading times of <paramref name="family"/>, putting the
    /// times of the family it counted aside; true when anything changed.
    /// </summary>
    /// <remarks>Course categories are numbered per family: one list for all put one family's times on another's themes.</remarks>
    public bool UseReadingTimesOf(string family)
    {
        if (family.Length == 0 || family == stats3Permis)
        {
            return false;
        }

        if (stats3Permis.Length > 0)
        {
            if (stats3 != null)
            {
                stats3Autres[stats3Permis] = stats3;
            }

            stats3 = stats3Autres.Remove(family, out var kept) ? kept : null;
        }

        stats3Permis = family;
        return true;
    }

    /// <summary>Empties the score histories (the officially marked AIPR tests' too) and drops the reading times of every family.</summary>
    public void ClearStats()
    {
        stats1 = [];
        stats2 = [];
        stats4 = [];
        stats1Questions = [];
        stats2Questions = [];
        stats3 = null;
        stats3Autres = [];
    }

    private static void Align(List<int> lengths, int count)
    {
        if (lengths.Count > count)
        {
            lengths.RemoveRange(0, lengths.Count - count);
        }

        lengths.InsertRange(0, new int[count - lengths.Count]);
    }
}
