namespace App.Db;

/// <summary>What the statistics hold for one question category of the active family: its questions, its priority questions, and the answers given to them.</summary>
public sealed record CategoryAnswers(int Category, int Questions, int Prioritaires, int Bon, int Pose);
