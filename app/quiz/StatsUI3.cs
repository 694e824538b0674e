namespace App.Quiz;

/// <summary>The page of the course reading-time bars.</summary>
public sealed class StatsUI3 : BarsScreen
{
}
