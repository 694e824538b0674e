namespace App.Quiz;

/// <summary>
/// The mark of an officially marked AIPR test: the points won, the most the test could give,
/// the points that pass it, and the IDs of the priority questions answered wrong.
/// </summary>
public sealed record AiprResult(int Points, int Maximum, int PassMark, IReadOnlyList<int> MissedPriority)
{
    public bool Passed => Points >= PassMark;
}
