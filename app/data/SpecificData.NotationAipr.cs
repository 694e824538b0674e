namespace App.Data;

/// <summary>The rules of the AIPR test as the exam centres mark it: one edit here changes a rule everywhere.</summary>
public static partial class SpecificData
{
    // Test sizes: protys.fr/?p=7308. Marking and pass line: formexprel.com (a training body),
    // confirmed by terrainsdesports.com.

    /// <summary>Questions of the operator profile's test.</summary>
    public const int aiprQuestionsOperateur = 30;

    /// <summary>Questions of the supervisor's and the designer's tests.</summary>
    public const int aiprQuestionsEncadrantConcepteur = 40;

    /// <summary>Points of a right answer.</summary>
    public const int aiprPointsJuste = 2;

    /// <summary>Points of «Je ne sais pas» (and of a question left without an answer).</summary>
    public const int aiprPointsJeNeSaisPas = 0;

    /// <summary>Points of a wrong answer.</summary>
    public const int aiprPointsFaux = -1;

    /// <summary>Points of a wrong answer to a priority question.</summary>
    public const int aiprPointsFauxPrioritaire = -5;

    /// <summary>Share of the maximum, in percent, that passes the test.</summary>
    public const int aiprPourcentageReussite = 60;

    /// <summary>Whether the family is one of the three AIPR profiles.</summary>
    public static bool IsAipr(string? family) => family is "aipro" or "aipre" or "aiprc";

    /// <summary>Questions of the official test of an AIPR family.</summary>
    public static int AiprExamSize(string family) => family == "aipro" ? aiprQuestionsOperateur : aiprQuestionsEncadrantConcepteur;

    /// <summary>The category quotas of the family's app exam (entry 0 unused), or none for a family without a quota list.</summary>
    public static IReadOnlyList<int>? QuotasOf(string family) => Quotas.TryGetValue(family, out var quotas) ? quotas : null;
}
