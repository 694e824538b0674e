using App.Navigation;
using Engine.Scenes;
using Engine.Ui;

namespace App.Screens;

/// <summary>The only scene of a run that cannot start: the home colour and the problem's dialog.</summary>
public static class StartProblemScreen
{
    public const string Name = "StartProblem";

    /// <summary>A registry holding this one scene, showing <paramref name="problem"/>.</summary>
    public static SceneRegistry Registry(StartProblem problem)
    {
        var registry = new SceneRegistry();
        registry.Register(Name, scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Rect.Stretch();
            canvas.AddComponent<Image>().Color = new Color(0x67 / 255f, 0x47 / 255f, 0x16 / 255f);
            canvas.AddComponent(new StartProblemDialog { Problem = problem });
        });
        return registry;
    }
}
