namespace App.Db;

/// <summary>A damaged working copy kept aside, and the question counts that could be read from it before.</summary>
internal sealed record DamagedCopy(string AsidePath, IReadOnlyList<QuestionCounts> Counts);
