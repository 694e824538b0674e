namespace App.Quiz;

/// <summary>The page of the question-category bars.</summary>
public sealed class StatsUI2 : BarsScreen
{
}
