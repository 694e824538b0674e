namespace App.Db;

/// <summary>The counts of one question: times asked and times answered right.</summary>
public readonly record struct QuestionCounts(int ID, int Pose, int Bon);
