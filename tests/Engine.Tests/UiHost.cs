using Engine.Headless;
using Engine.Scenes;

namespace Engine.Tests;

/// <summary>A headless host on a one-scene registry whose root "Canvas" fills the screen, with a recording renderer.</summary>
internal static class UiHost
{
    public static (HeadlessHost Host, RecordingRenderer Renderer) Start(Action<SceneObject> build, int width = 540, int height = 960)
    {
        var scenes = new SceneRegistry();
        scenes.Register("S", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Rect.Stretch();
            build(canvas);
        });
        var renderer = new RecordingRenderer();
        var host = new HeadlessHost(scenes, width, height) { Renderer = renderer };
        host.Start("S");
        return (host, renderer);
    }
}
