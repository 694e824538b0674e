using System.Numerics;
using Engine.Headless;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Tests;

public class DrawingTests
{
    [Fact]
    public void A_stretched_image_fills_the_screen_and_a_label_draws_its_glyphs()
    {
        var scenes = new SceneRegistry();
        scenes.Register("S", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Rect.Stretch();
            canvas.AddComponent<Image>().Color = Color.Blue;
            var label = canvas.CreateChild("Label");
            label.Rect.SizeDelta = new Vector2(300, 60);
            label.AddComponent<TextLabel>().Text = "Été";
        });
        var renderer = new RecordingRenderer();
        var host = new HeadlessHost(scenes, 540, 960) { Renderer = renderer };
        host.Start("S");
        host.RunFrames(1);

        var (quad, color) = Assert.Single(renderer.Rects);
        Assert.Equal(Color.Blue, color);
        Assert.Equal(new Vector2(270, 480), quad.Center);
        Assert.Equal(new Vector2(540, 960), quad.Size);
        Assert.Equal(['É', 't', 'é'], renderer.Glyphs.Select(g => (char)g.Codepoint));
    }
}
