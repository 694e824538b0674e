/*
 * Checks how a text script of input steps is parsed, then played one frame at a time. A test
 * writes the steps to a file, loads them and calls Next on the script, which returns the events,
 * window size or screenshot for one frame, or null at the end. The events go into a DeviceInput,
 * whose NextFrame turns them into the touches, keys and wheel movement that the asserts read.
 * Playing a script does not advance the game, so a test that needs the scene to move runs host
 * frames between the calls.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Input;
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
    [InlineData("wheel Scroll", 1)]
    [InlineData("wait 2\ndrag Scroll haut", 2)]
    [InlineData("resize 100x100", 1)]
    [InlineData("resize 960", 1)]
    public void A_bad_line_is_named_with_its_number(string text, int line)
    {
        string path = Write(text);
        var error = Assert.Throws<ArgumentException>(() => InputScript.Load(path));
        Assert.Contains($"{path}:{line}:", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tap_waits_for_its_target_to_stand_still_then_clicks_its_centre_within_one_frame()
    {
        var scenes = new SceneRegistry();
        SceneObject? button = null;
        scenes.Register("Ecran", s =>
        {
            var panel = s.CreateObject("Panel");
            panel.Rect.Stretch();
            button = panel.CreateChild("Bouton");
            // With both anchors at one point the size is fixed and the centre sits at a quarter of
            // the width: 0.25 × 540 = 135, and 0.5 × 960 = 480.
            button.Rect.AnchorMin = button.Rect.AnchorMax = new Vector2(0.25f, 0.5f);
            button.Rect.SizeDelta = new Vector2(100, 50);
        });
        var host = new HeadlessHost(scenes);
        host.Start("Ecran");
        host.RunFrames(1);
        var script = InputScript.Load(Write("tap Panel/Bouton\nkey Escape"));

        // The script's events go into a device input as the window's devices would.
        var devices = new DeviceInput();
        // Plays one script step and collects the input frame it produces; the script must still
        // have a step to give.
        InputFrame Next()
        {
            script.Next(host.Game)!.Events?.Invoke(devices);
            return devices.NextFrame();
        }

        // Still moving on the first frames: no press yet.
        Assert.Empty(Next().Touches);
        // The first call saw the target at x 135 and the next finds it at 145, so the wait goes
        // on; only the third sees it twice in the same place and presses.
        button!.Rect.AnchoredPosition = new Vector2(10, 0);
        host.RunFrames(1);
        Assert.Empty(Next().Touches);
        host.RunFrames(1);

        // Pressed and released in the same frame: the touch begins there and ends in the next frame.
        var down = Assert.Single(Next().Touches);
        Assert.Equal((TouchPhase.Began, new Vector2(145, 480)), (down.Phase, down.Position));
        // The tap takes a single step, so the Escape key already arrives in the frame where the
        // touch ends.
        var escape = Next();
        Assert.Equal((TouchPhase.Ended, new Vector2(145, 480)), (escape.Touches[0].Phase, escape.Touches[0].Position));
        Assert.Equal([Key.Escape], escape.KeysPressed);
        Assert.Null(script.Next(host.Game));
        Assert.False(script.Failed);
    }

    [Fact]
    public void Wheel_drag_and_resize_steps_give_their_events_over_the_target_and_the_new_window_size()
    {
        var scenes = new SceneRegistry();
        scenes.Register("Ecran", s =>
        {
            var zone = s.CreateObject("Zone");
            zone.Rect.AnchorMin = zone.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
            zone.Rect.SizeDelta = new Vector2(200, 200);
        });
        var host = new HeadlessHost(scenes);
        host.Start("Ecran");
        host.RunFrames(1);
        var script = InputScript.Load(Write("wheel Zone -3\ndrag Zone 120\nresize 960x540"));
        var devices = new DeviceInput();
        var frames = new List<(InputFrame Input, Vector2? Size)>();
        // The zone stands still, so the steps can be played without running the game in between.
        while (script.Next(host.Game) is { } step)
        {
            step.Events?.Invoke(devices);
            frames.Add((devices.NextFrame(), step.WindowSize));
        }

        // Half of the 540 by 960 screen, where the zone is anchored.
        var centre = new Vector2(270, 480);
        Assert.Contains(frames, f => f.Input.WheelDelta == -3 && f.Input.PointerPosition == centre);
        var touches = frames.SelectMany(f => f.Input.Touches).ToList();
        Assert.Equal((TouchPhase.Began, centre), (touches[0].Phase, touches[0].Position));
        // The drag distance is added to y only: from 480 to 600, with x still at 270.
        Assert.Equal((TouchPhase.Ended, centre + new Vector2(0, 120)), (touches[^1].Phase, touches[^1].Position));
        Assert.Contains(touches, t => t.Phase == TouchPhase.Moved);
        Assert.Equal(new Vector2(960, 540), frames[^1].Size);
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

        // No scene named Menu is registered, so the first step waits until its limit: MaxWait
        // frames are handed out, then null. The shot after it is never reached, which is why no
        // frame may ask for a screenshot.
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

    /// <summary>
    /// Returns the full path because the parse errors quote it. A second call in the same test
    /// would overwrite the first script.
    /// </summary>
    private string Write(string text)
    {
        string path = Path.Combine(folder.Root, "steps.txt");
        File.WriteAllText(path, text);
        return path;
    }
}
