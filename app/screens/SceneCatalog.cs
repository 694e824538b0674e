using Engine.Scenes;

namespace App.Screens;

/// <summary>Every scene of the app, by name.</summary>
public static class SceneCatalog
{
    public static SceneRegistry Create()
    {
        var registry = new SceneRegistry();
        registry.Register(StartScreen.Name, StartScreen.Build);
        return registry;
    }
}
