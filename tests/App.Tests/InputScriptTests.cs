using System.Numerics;
using Engine.Headless;
using Engine.Scenes;

namespace App.Tests;

public sealed class InputScriptTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("wait 0", 1)]
    [InlineData("key Esc", 1)]
    [InlineData("# steps\n\ntap", 3)]
    [InlineData("shot a.png\nswipe 3", 2)]
    public void A_bad_line_is_named_with_its_number(string text, int line)
    {
        string path = Write(text);
        var error = Assert.Throws<ArgumentException>(() => InputScript.Load(path));
        Assert.Contains($"{path}:{line}:", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tap_waits_for_its_target_to_stand_still_then_presses_and_releases_on_its_centre()
    {
        var scenes = new SceneRegistry();
        SceneObject? button = null;
        scenes.Register("Ecran", s =>
        {
            var panel = s.CreateObject("Panel");
            panel.Rect.Stretch();
            button = panel.CreateChild("Bouton");
            button.Rect.AnchorMin = button.Rect.AnchorMax = new Vector2(0.25f, 0.5f);
            button.Rect.SizeDelta = new Vector2(100, 50);
        });
        var host = new HeadlessHost(scenes);
        host.Start("Ecran");
        host.RunFrames(1);
        var script = InputScript.Load(Write("tap Panel/Bouton\nkey Escape"));

        // Still moving on the first frames: no press yet.
        Assert.False(script.Next(host.Game)!.ButtonDown);
        button!.Rect.AnchoredPosition = new Vector2(10, 0);
        host.RunFrames(1);
        Assert.False(script.Next(host.Game)!.ButtonDown);
        host.RunFrames(1);

        var down = script.Next(host.Game)!;
        Assert.Equal((true, (Vector2?)new Vector2(145, 480)), (down.ButtonDown, down.Pointer));
        Assert.True(script.Next(host.Game)!.ButtonDown);
        Assert.False(script.Next(host.Game)!.ButtonDown);
        Assert.Equal([Engine.Input.Key.Escape], script.Next(host.Game)!.KeysPressed);
        Assert.Null(script.Next(host.Game));
        Assert.False(script.Failed);
    }

    [Fact]
    public void A_scene_that_never_opens_fails_the_script_and_ends_the_run()
    {
        var scenes = new SceneRegistry();
        scenes.Register("Ecran", s => s.CreateObject("Vide"));
        var host = new HeadlessHost(scenes);
        host.Start("Ecran");
        var script = InputScript.Load(Write("scene Menu\nshot never.png"));

        int frames = 0;
        while (script.Next(host.Game) is { } frame)
        {
            Assert.Null(frame.Screenshot);
            frames++;
        }

        Assert.Equal(InputScript.MaxWait, frames);
        Assert.True(script.Failed);
        Assert.True(host.Game.QuitRequested);
    }

    private string Write(string text)
    {
        string path = Path.Combine(folder.Root, "steps.txt");
        File.WriteAllText(path, text);
        return path;
    }
}
