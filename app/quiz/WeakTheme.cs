namespace App.Quiz;

/// <summary>A test theme of the active family's category file (<see cref="Position"/> in its list) with the answers given to its questions.</summary>
public sealed record WeakTheme(int Position, string Name, int Bon, int Pose)
{
    /// <summary>The estimated success rate: right answers plus one over answers plus two, so that a theme never asked stands at one half.</summary>
    public double Estimate => (Bon + 1.0) / (Pose + 2.0);
}
