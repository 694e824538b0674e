using App.Data;
using Engine.Scenes;

namespace App.Navigation;

/// <summary>
/// Scene changes by name: a per-app variant of a scene («Menu» + «caces») is preferred, and
/// the time spent in the scene left is added to the save record.
/// </summary>
public sealed class CustomSceneManager : SceneComponent
{
    /// <summary>
    /// Loads <paramref name="sceneName"/> (or its per-app variant). With a positive
    /// <paramref name="tempsPasse"/> (seconds spent in the scene left) and a single load, the
    /// save record's <c>ocarina</c> grows by it unless the count is off (negative), and the
    /// record is saved either way.
    /// </summary>
    public static void FnLoadScene(string sceneName, float tempsPasse, LoadSceneMode loadMode)
    {
        if (tempsPasse > 0 && loadMode == LoadSceneMode.Single)
        {
            var record = PersistentDataManager.LocalCopyOfData;
            if (record.ocarina >= 0)
            {
                record.ocarina += tempsPasse;
            }

            PersistentDataManager.SaveData();
        }

        Load(sceneName);
    }

    /// <summary>Loads the active scene again by its name, without the variant lookup.</summary>
    public static void ReloadCurrentScene()
    {
        var game = Current();
        if (game.ActiveScene != null)
        {
            game.LoadScene(game.ActiveScene.Name);
        }
    }

    /// <summary>For buttons: the same scene resolution and load, without time accounting.</summary>
    public void FnLoadScene(string sceneName) => Load(sceneName);

    private static void Load(string sceneName)
    {
        var game = Current();
        string variant = sceneName + SpecificData.appName;
        game.LoadScene(game.Scenes.Exists(variant) ? variant : sceneName);
    }

    private static Game Current() => Game.Current ?? throw new InvalidOperationException("No running engine to load scenes.");
}
