/*
 * Checks how raw touches, mouse drags and keys become swipe codes and back-key presses. Start runs
 * a one-object scene whose probe calls the tested function once per frame and collects the
 * results, so a test feeds input frame by frame and compares the whole list. This also shows that
 * a result appears in one frame only.
 */
using System.Numerics;
using App.Navigation;
using Engine.Headless;
using Engine.Input;
using Engine.Scenes;

namespace App.Tests;

public class CustomInputsTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    private (HeadlessHost Host, FrameProbe<T> Probe) Start<T>(Func<T> poll)
    {
        var scenes = new SceneRegistry();
        FrameProbe<T>? probe = null;
        scenes.Register("S", s => probe = s.CreateObject("probe").AddComponent<FrameProbe<T>>());
        var host = new HeadlessHost(scenes);
        host.Start("S");
        // The probe exists only once the host has started the scene, so the function is attached
        // afterwards; frames run before that leave no result.
        probe!.Poll = poll;
        return (host, probe);
    }

    /// <summary>
    /// The third argument is zero for each touch, so a swipe has to be worked out from the
    /// positions.
    /// </summary>
    private static Touch At(Vector2 p, TouchPhase phase, int finger = 0) => new(finger, p, Vector2.Zero, phase);

    // Travel in x and y as a multiple of the swipe distance plus pixels.
    [Theory]
    [InlineData(1, 1, 0, 0, 1)]
    [InlineData(-1, -1, 0, 0, 2)]
    [InlineData(1, 0, 0, 0, 0)]  // exactly the distance: no swipe
    [InlineData(1, 1, 1, 0, 1)]  // a little longer in x than in y
    [InlineData(1, 1, 1, 1, 0)]  // diagonal, dx = dy
    [InlineData(0, 10, 3, 0, 0)] // mostly vertical, however long
    public void A_swipe_is_reported_on_the_lift_frame_only(float xTimes, float xPlus, float yTimes, float yPlus, int expected)
    {
        // The distance is 118.8 px and has to be exceeded: 119.8 px to the right gives 1, the same
        // to the left gives 2, and exactly 118.8 gives 0. The travel in x must also be greater
        // than in y, so 119.8 by 118.8 still counts while 119.8 by 119.8 does not.
        var (host, probe) = Start(CustomInputs.FnCheckSwipe);
        float d = CustomInputs.dragDistance;
        Assert.Equal(540 * 0.22f, d, 3);
        var travel = new Vector2((xTimes * d) + xPlus, (yTimes * d) + yPlus);
        // Starting at x = 0 keeps |lp.x - fp.x| exactly equal to the travel.
        var from = new Vector2(travel.X < 0 ? 400 : 0, 100);
        var to = from + travel;

        host.InjectTouches(At(from, TouchPhase.Began));
        host.InjectTouches(At((from + to) / 2, TouchPhase.Moved));
        host.InjectTouches(At(to, TouchPhase.Ended));
        host.RunFrames(1);

        // Three injected frames and one idle one: the code appears with the lift and is gone in
        // the next frame.
        Assert.Equal([0, 0, expected, 0], probe.Results);
        Assert.Equal(new Vector3(from, 0), CustomInputs.fp);
        Assert.Equal(new Vector3(to, 0), CustomInputs.lp);
    }

    [Fact]
    public void Two_fingers_are_no_swipe_and_leave_the_touch_points_alone()
    {
        var (host, probe) = Start(CustomInputs.FnCheckSwipe);
        host.InjectTouches(At(new Vector2(10, 10), TouchPhase.Began));
        var fp = CustomInputs.fp;

        // The first finger has moved 390 px, far enough for a swipe, so only the second finger can
        // be what prevents it.
        host.InjectTouches(At(new Vector2(400, 10), TouchPhase.Ended), At(new Vector2(300, 10), TouchPhase.Ended, 1));

        Assert.Equal([0, 0], probe.Results);
        Assert.Equal(fp, CustomInputs.fp);
        Assert.Equal(fp, CustomInputs.lp);
    }

    [Fact]
    public void A_mouse_drag_to_the_right_is_a_right_swipe()
    {
        var (host, probe) = Start(CustomInputs.FnCheckSwipe);
        host.Drag(new Vector2(50, 500), new Vector2(450, 520));
        // Exactly one frame reports the swipe, and it is the last one of the drag, when the button
        // is released.
        Assert.Equal(1, probe.Results.Count(r => r == 1));
        Assert.Equal(1, probe.Results[^1]);
    }

    [Theory]
    [InlineData(Key.Escape, true)]
    [InlineData(Key.Backspace, true)]
    [InlineData(Key.Enter, false)]
    public void Escape_and_Backspace_are_the_back_key_in_the_frame_they_go_down(Key key, bool back)
    {
        var (host, probe) = Start(CustomInputs.FnCheckBackInputKey);
        host.Press(key);
        host.RunFrames(1);
        // The first result belongs to the frame of the press, the second to the frame after it,
        // where the key no longer counts.
        Assert.Equal([back, false], probe.Results);
    }
}
