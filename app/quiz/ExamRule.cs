using App.Data;

namespace App.Quiz;

/// <summary>How an exam is marked: points per right, wrong and wrong priority answer, and the points that pass it.</summary>
public sealed record ExamRule(int Right, int Wrong, int WrongPriority, int PassMark)
{
    /// <summary>The app's exam: one point a right answer, passed with at most one error in <c>intTestRate</c> questions.</summary>
    public static ExamRule Caces(int questions) => new(1, 0, 0, Resultats.PassMark(questions));

    /// <summary>The AIPR test as the exam centres mark it.</summary>
    public static ExamRule Aipr(int questions) =>
        new(SpecificData.aiprPointsJuste, SpecificData.aiprPointsFaux, SpecificData.aiprPointsFauxPrioritaire, NotationAipr.PassMark(questions));
}
