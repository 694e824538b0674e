using Engine.Scenes;

namespace App.Courses;

/// <summary>Holds the one media registry of the run; the start-up object carries it.</summary>
public sealed class AssetBundleInstance : SceneComponent
{
    /// <summary>The registry, once created.</summary>
    public static AssetBundleResources? instance;

    /// <summary>
    /// The registry; the first call creates it on an object kept across scene loads (its start,
    /// at the next frame's start phase, opens the bundles).
    /// </summary>
    public static AssetBundleResources GetInstance()
    {
        var game = Game.Current ?? throw new InvalidOperationException("No running engine to hold the media registry.");
        if (instance != null && !instance.IsDestroyed && instance.Game == game)
        {
            return instance;
        }

        var obj = game.Persistent.CreateObject("AssetBundleResources");
        instance = obj.AddComponent<AssetBundleResources>();
        return instance;
    }
}
