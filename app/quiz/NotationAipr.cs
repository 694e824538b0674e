using System.Globalization;
using App.Data;
using App.Db;

namespace App.Quiz;

/// <summary>
/// Marks a test as the AIPR exam centres do, with the figures of <see cref="SpecificData"/>:
/// points for a right answer, none for «Je ne sais pas», a penalty for a wrong one and a heavier
/// one on a priority question; passed at a share of the maximum.
/// </summary>
public static class NotationAipr
{
    /// <summary>In-memory column of the question table: the user chose «Je ne sais pas».</summary>
    public const string ColumnJeNeSaisPas = "JeNeSaisPas";

    public static int Points(AiprAnswer answer, bool prioritaire) => answer switch
    {
        AiprAnswer.Juste => SpecificData.aiprPointsJuste,
        AiprAnswer.JeNeSaisPas => SpecificData.aiprPointsJeNeSaisPas,
        _ => prioritaire ? SpecificData.aiprPointsFauxPrioritaire : SpecificData.aiprPointsFaux,
    };

    public static int Maximum(int questions) => questions * SpecificData.aiprPointsJuste;

    /// <summary>The least number of points that passes a test of <paramref name="questions"/> questions (the share of the maximum, rounded up).</summary>
    public static int PassMark(int questions)
    {
        int scaled = Maximum(questions) * SpecificData.aiprPourcentageReussite;
        return (scaled + 99) / 100;
    }

    /// <summary>
    /// What a row of the question table was given: «Je ne sais pas» when chosen or when no answer
    /// was ticked (nothing was claimed), else right or wrong as the quiz judged it.
    /// </summary>
    public static AiprAnswer AnswerOf(DataRow row)
    {
        if (IsTrue(row[ColumnJeNeSaisPas]))
        {
            return AiprAnswer.JeNeSaisPas;
        }

        if (IsTrue(row["ReponseCorrecte"]))
        {
            return AiprAnswer.Juste;
        }

        bool ticked = "ABCD".Any(letter => IsTrue(row["Rep" + letter + "Utilisateur"]));
        return ticked ? AiprAnswer.Faux : AiprAnswer.JeNeSaisPas;
    }

    /// <summary>
    /// Marks the rows 0 to <paramref name="lastAsked"/> of <paramref name="table"/>; rows never
    /// reached (a test left early) count as unanswered, and the maximum is that of the whole test.
    /// </summary>
    public static AiprResult Score(DataTable table, int lastAsked, IReadOnlySet<int> prioritaires)
    {
        int points = 0;
        var missed = new List<int>();
        for (int i = 0; i <= lastAsked && i < table.Rows.Count; i++)
        {
            var row = table[i];
            int id = Convert.ToInt32(row["ID"], CultureInfo.InvariantCulture);
            bool prioritaire = prioritaires.Contains(id);
            var answer = AnswerOf(row);
            points += Points(answer, prioritaire);
            if (prioritaire && answer == AiprAnswer.Faux)
            {
                missed.Add(id);
            }
        }

        return new AiprResult(points, Maximum(table.Rows.Count), PassMark(table.Rows.Count), missed);
    }

    private static bool IsTrue(object? value) => value switch
    {
        bool b => b,
        int n => n != 0,
        _ => false,
    };
}
