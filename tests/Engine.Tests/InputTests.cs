/*
 * Checks how raw mouse, wheel and key events become the input of single frames. Events are queued
 * on DeviceInput between frames, and each NextFrame call turns them into touches, pressed keys and
 * held keys. Some tests call it directly, and others go through the headless host to see the
 * effect on a button, a scroll view or the back key. Letters are worked out from a key press
 * together with the character typed, so both events are needed.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Tests;

public class InputTests
{
    [Fact]
    public void The_mouse_becomes_one_finger_with_began_moved_stationary_and_ended_phases()
    {
        var devices = new DeviceInput();
        var a = new Vector2(10, 10);
        var b = new Vector2(30, 15);

        // Moving without a pressed button gives no touch.
        devices.MovePointer(a);
        Assert.Empty(devices.NextFrame().Touches);
        devices.PressButton(a);
        Assert.Equal(TouchPhase.Began, Assert.Single(devices.NextFrame().Touches).Phase);
        devices.MovePointer(b);
        var moved = Assert.Single(devices.NextFrame().Touches);
        // The delta is measured from the previous frame's position: (30, 15) - (10, 10) = (20, 5).
        // With no new event, the next frame reports the same touch as stationary.
        Assert.Equal((TouchPhase.Moved, new Vector2(20, 5)), (moved.Phase, moved.DeltaPosition));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(devices.NextFrame().Touches).Phase);
        devices.ReleaseButton(b);
        // The finger is still listed in the frame of its release, at the release position, and is
        // gone one frame later.
        var ended = Assert.Single(devices.NextFrame().Touches);
        Assert.Equal((TouchPhase.Ended, b), (ended.Phase, ended.Position));
        Assert.Empty(devices.NextFrame().Touches);
    }

    [Fact]
    public void Presses_and_releases_within_one_frame_each_make_one_touch_over_the_next_frames()
    {
        var devices = new DeviceInput();
        var first = new Vector2(10, 10);
        var second = new Vector2(200, 40);

        // A double click that arrives whole between two frames.
        devices.PressButton(first);
        devices.ReleaseButton(first);
        devices.PressButton(second);
        devices.ReleaseButton(second);
        // Calls NextFrame five times in order. Each call hands out one phase at most, so the four
        // queued events take four frames and the fifth is empty.
        var phases = Enumerable.Range(0, 5).Select(_ => devices.NextFrame().Touches).Select(t => t.Count == 0 ? "none" : $"{t[0].Phase} {t[0].Position.X}").ToList();

        Assert.Equal(["Began 10", "Ended 10", "Began 200", "Ended 200", "none"], phases);
    }

    [Fact]
    public void A_quick_click_through_the_headless_host_presses_a_button_once()
    {
        var clicks = 0;
        var (host, _) = UiHost.Start(c =>
        {
            var o = c.CreateChild("B");
            o.Rect.SizeDelta = new Vector2(120, 60);
            o.AddComponent<Image>();
            o.AddComponent<Button>().OnClick.Add(() => clicks++);
        });

        host.QuickClick(new Vector2(270, 480));
        Assert.Equal(1, clicks);
        // Further frames must not deliver the same click again from the queue.
        host.RunFrames(3);
        Assert.Equal(1, clicks);

        // Elsewhere, no click.
        host.QuickClick(new Vector2(20, 20));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Wheel_notches_of_one_frame_add_up_through_the_headless_host()
    {
        SceneObject content = null!;
        var (host, _) = UiHost.Start(c =>
        {
            var viewport = c.CreateChild("Viewport");
            viewport.Rect.SizeDelta = new Vector2(300, 400);
            var view = viewport.AddComponent<ScrollView>();
            view.Movement = ScrollMovement.Clamped;
            content = viewport.CreateChild("Content");
            // Pinned by its top left corner, the content starts at position zero and scrolling
            // down raises its Y. It is 2000 high in a view of 400, which leaves 1600 to scroll.
            content.Rect.AnchorMin = content.Rect.AnchorMax = new Vector2(0, 1);
            content.Rect.Pivot = new Vector2(0, 1);
            content.Rect.SizeDelta = new Vector2(300, 2000);
            content.AddComponent<Image>();
            view.Content = content;
        });
        host.RunFrames(1);

        // Three notches that arrive between two frames scroll as far as three frames of one.
        host.Devices.MovePointer(new Vector2(270, 480));
        host.Devices.TurnWheel(-1);
        host.Devices.TurnWheel(-1);
        host.Devices.TurnWheel(-1);
        host.RunFrames(1);
        float threeAtOnce = content.Rect.AnchoredPosition.Y;
        // Another frame without notches must not move the content, so nothing is left over from
        // the three already counted.
        host.RunFrames(1);
        Assert.Equal(threeAtOnce, content.Rect.AnchoredPosition.Y);

        // Back to the start, so that the three separate notches cover the same stretch as the
        // combined ones.
        content.Rect.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < 3; i++)
        {
            host.Wheel(-1, new Vector2(270, 480));
        }

        Assert.Equal(content.Rect.AnchoredPosition.Y, threeAtOnce);
        // Without this, the comparison above would also pass if the wheel did nothing at all.
        Assert.True(threeAtOnce > 0);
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
        // Press returns within the frame in which the key went down, so the state is read before
        // any further frame runs.
        Assert.True(input.BackKeyDown);
        Assert.True(input.GetKeyDown(Key.Backspace));
        host.RunFrames(1);
        Assert.False(input.BackKeyDown);

        host.Press(Key.Escape, Key.D3);
        Assert.True(input.BackKeyDown);
        Assert.True(input.GetKeyDown(Key.D3));
        Assert.False(input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void A_held_key_goes_down_once_and_the_characters_it_repeats_count_for_nothing()
    {
        var devices = new DeviceInput();
        // A press with no known position stands for a letter key, and the character that follows
        // says which letter. Enter is known by position and needs no character.
        devices.PressKey(Key.None);
        devices.TypeCharacter('a');
        devices.PressKey(Key.Enter);
        var first = devices.NextFrame();
        Assert.Equal([Key.Enter, Key.A], first.KeysPressed.Order());
        Assert.Contains(Key.Enter, first.KeysHeld);

        // Held: the keyboard repeats the letter, never the press.
        devices.TypeCharacter('a');
        devices.TypeCharacter('a');
        var repeating = devices.NextFrame();
        Assert.Empty(repeating.KeysPressed);
        Assert.Contains(Key.Enter, repeating.KeysHeld);

        // A new key while another repeats: only the new one's character counts.
        devices.TypeCharacter('a');
        // There are two characters but one press, and the press is matched with the character
        // typed after it, so the earlier repeat is ignored.
        devices.PressKey(Key.None);
        devices.TypeCharacter('b');
        devices.ReleaseKey(Key.Enter);
        var next = devices.NextFrame();
        Assert.Equal([Key.B], next.KeysPressed);
        Assert.Empty(next.KeysHeld);
    }

    /// <summary>
    /// What a keyboard gives for one key: the host reads digits, Enter and the like by position
    /// (<see cref="Key.None"/> for a letter position) and the layout types a character.
    /// </summary>
    [Theory]
    [InlineData("us: key marked A", Key.None, 'a', Key.A)]
    [InlineData("us: key marked Q", Key.None, 'q', Key.Q)]
    [InlineData("us: top-row 1", Key.D1, '1', Key.D1)]
    [InlineData("fr: key marked A (where us has Q)", Key.None, 'a', Key.A)]
    [InlineData("fr: key marked Q (where us has A)", Key.None, 'q', Key.Q)]
    [InlineData("fr: key marked A with Shift", Key.None, 'A', Key.A)]
    [InlineData("fr: top-row 1 without Shift types &", Key.D1, '&', Key.D1)]
    [InlineData("fr: top-row 1 with Shift", Key.D1, '1', Key.D1)]
    [InlineData("fr: top-row 2 types é, not E", Key.D2, 'é', Key.D2)]
    [InlineData("fr: top-row 9 types ç, not C", Key.D9, 'ç', Key.D9)]
    [InlineData("fr: top-row 0 types à, not A", Key.D0, 'à', Key.D0)]
    [InlineData("fr: keypad 3", Key.D3, '3', Key.D3)]
    [InlineData("de: key marked Z (where us has Y)", Key.None, 'z', Key.Z)]
    [InlineData("dvorak: key marked D (where us has H)", Key.None, 'd', Key.D)]
    public void Letters_come_from_the_character_typed_and_digits_from_the_key(string what, Key position, char typed, Key expected)
    {
        var devices = new DeviceInput();
        devices.PressKey(position);
        devices.TypeCharacter(typed);
        // Pressed and released before the frame is read, the key must still be reported as
        // pressed.
        devices.ReleaseKey(position);

        var pressed = devices.NextFrame().KeysPressed;
        // The whole list is compared, so a second key fails the case too: a top-row 2 that types é
        // must give D2 alone, without an E beside it. The message names the layout.
        Assert.True(pressed.SequenceEqual([expected]), $"{what}: {string.Join(", ", pressed)}");
    }
}
