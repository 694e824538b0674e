using Engine.Scenes;

namespace App.Navigation;

/// <summary>
/// Activates objects of its scene once the scene's first frame is made: their components
/// start on the second frame, in its start phase, as they would have on the first. The
/// start-up scene shows its title and loading indicator at once this way, while the
/// preparation runs on the frame after.
/// </summary>
public sealed class ActivateAfterFirstFrame : SceneComponent
{
    /// <summary>The objects to activate, built inactive.</summary>
    public List<SceneObject> Targets { get; } = [];

    protected override void LateUpdate()
    {
        foreach (var target in Targets)
        {
            target.SetActive(true);
        }

        Destroy();
    }
}
