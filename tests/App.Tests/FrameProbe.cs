using Engine.Scenes;

namespace App.Tests;

/// <summary>Runs a function in every frame tick and keeps its results, one per frame.</summary>
public sealed class FrameProbe<T> : SceneComponent
{
    public Func<T>? Poll { get; set; }

    public List<T> Results { get; } = [];

    protected override void Update()
    {
        if (Poll != null)
        {
            Results.Add(Poll());
        }
    }
}
