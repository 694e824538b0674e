using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Scenes;

namespace Engine.Tests;

public class InputTests
{
    [Fact]
    public void The_mouse_becomes_one_finger_with_began_moved_stationary_and_ended_phases()
    {
        var tracker = new PointerTracker();
        var a = new Vector2(10, 10);
        var b = new Vector2(30, 15);

        Assert.Empty(tracker.Next(a, down: false));
        Assert.Equal(TouchPhase.Began, Assert.Single(tracker.Next(a, down: true)).Phase);
        var moved = Assert.Single(tracker.Next(b, down: true));
        Assert.Equal((TouchPhase.Moved, new Vector2(20, 5)), (moved.Phase, moved.DeltaPosition));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(tracker.Next(b, down: true)).Phase);
        var ended = Assert.Single(tracker.Next(b, down: false));
        Assert.Equal((TouchPhase.Ended, b), (ended.Phase, ended.Position));
        Assert.Empty(tracker.Next(b, down: false));
    }

    [Fact]
    public void A_key_is_down_only_in_the_frame_it_went_down_and_escape_and_backspace_are_the_back_key()
    {
        var scenes = new SceneRegistry();
        scenes.Register("S", s => s.CreateObject("A"));
        var host = new HeadlessHost(scenes);
        host.Start("S");
        var input = host.Game.Input;

        host.Press(Key.Backspace);
        Assert.True(input.BackKeyDown);
        Assert.True(input.GetKeyDown(Key.Backspace));
        host.RunFrames(1);
        Assert.False(input.BackKeyDown);

        host.Press(Key.Escape, Key.D3);
        Assert.True(input.BackKeyDown);
        Assert.True(input.GetKeyDown(Key.D3));
        Assert.False(input.GetKeyDown(Key.Enter));
    }
}
