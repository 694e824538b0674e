using App.Db;
using Engine.Storage;

namespace App.Quiz;

/// <summary>
/// Which stored answer each shown position of a question holds. With the shuffle setting on,
/// a question's answers are drawn into a new order each time it is asked; the row keeps that
/// order so that its correction and its review show the answers where the user saw them.
/// Scoring, corrections and statistics speak of the stored letters, so a shuffled test is
/// recorded exactly as an unshuffled one.
/// </summary>
public static class AnswerOrder
{
    /// <summary>Preference key of the setting: 1 = shuffle, 0 or absent = the stored order.</summary>
    public const string PreferenceKey = "shuffleAnswers";

    /// <summary>In-memory column of a question row: the stored letter at each shown position, such as "CADB".</summary>
    public const string Column = "OrdreReponses";

    public const string Stored = "ABCD";

    public static bool Enabled => PreferenceStore.Default.GetInt(PreferenceKey) == 1;

    /// <summary>The stored letter ("A".."D") that shown position <paramref name="position"/> (0 = A) of the row holds.</summary>
    public static string Letter(DataRow row, int position)
    {
        string order = row[Column] as string ?? Stored;
        return order[position].ToString();
    }

    /// <summary>
    /// A new order: the stored letters of the shown positions <paramref name="shown"/> drawn
    /// uniformly among those positions, the other positions left as they are. When the
    /// question was asked before in this test (<paramref name="previous"/>), the draw is
    /// repeated until the order differs from it, so a second chance never looks like the
    /// first attempt; the first asking may keep the stored order, which stays as likely as
    /// any other.
    /// </summary>
    public static string Draw(IReadOnlyList<int> shown, string? previous, Random random)
    {
        while (true)
        {
            char[] order = Stored.ToCharArray();
            for (int i = shown.Count - 1; i > 0; i--)
            {
                int j = random.Next(i + 1);
                (order[shown[i]], order[shown[j]]) = (order[shown[j]], order[shown[i]]);
            }

            string drawn = new(order);
            if (shown.Count < 2 || drawn != previous)
            {
                return drawn;
            }
        }
    }
}
