/*
 * Exercises the UI controls by building a small tree under a canvas, feeding it taps or frames,
 * and reading back logs, tints, sizes and drawn rectangles. UiHost.Start takes the callback that
 * builds the tree and returns the host along with its renderer; controls are captured in locals
 * from inside that callback. Box makes a sized object and AddButton puts a button on one that logs
 * its own name, so the log shows who received a tap and in what order. Layout and drawing results
 * are read after RunFrames, whereas taps are checked directly after the call.
 */
using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Tests;

public class ControlTests
{
    /// <summary>
    /// The position is an offset from the parent's anchor, with anchors and pivot left at their
    /// defaults. Boxes with no offset therefore share a centre, which the overlap tests rely on.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, float x = 0, float y = 0, float w = 120, float h = 60)
    {
        var o = parent.CreateChild(name);
        o.Rect.SizeDelta = new Vector2(w, h);
        o.Rect.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    private static Button AddButton(SceneObject parent, string name, List<string> log, float x = 0)
    {
        var o = Box(parent, name, x);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.OnClick.Add(() => log.Add(name));
        return button;
    }

    [Fact]
    public void A_tap_runs_the_click_actions_in_the_order_added_and_remove_all_clears_them()
    {
        var log = new List<string>();
        Button button = null!;
        var (host, _) = UiHost.Start(c =>
        {
            button = Box(c, "B").AddComponent<Button>();
            button.Object.AddComponent<Image>();
        });
        // Held in a variable because Remove needs the same delegate again; a second lambda with
        // the same body would not be equal to it.
        Action second = () => log.Add("2");
        button.OnClick.Add(() => log.Add("1"));
        button.OnClick.Add(second);
        button.OnClick.Add(() => log.Add("3"));
        button.OnClick.Add(second);

        host.Tap(button.Object);
        // The action was added twice and one Remove takes out just the last occurrence: the first
        // tap logs 1 2 3 2 and the second logs 1 2 3. Dropping the first occurrence would have
        // given 1 3 2. The third tap, after RemoveAll, adds nothing.
        button.OnClick.Remove(second);
        host.Tap(button.Object);
        button.OnClick.RemoveAll();
        host.Tap(button.Object);

        Assert.Equal(["1", "2", "3", "2", "1", "2", "3"], log);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_next_ones_still_run()
    {
        var log = new List<string>();
        Button button = null!;
        var (host, _) = UiHost.Start(c => button = AddButton(c, "B", log));
        // With rethrowing on, the exception would leave the host and fail the test; with it off,
        // the error goes to the log that the capture below reads.
        host.Game.RethrowErrors = false;
        button.OnClick.RemoveAll();
        button.OnClick.Add(() => throw new InvalidOperationException("boom"));
        button.OnClick.Add(() => log.Add("after"));
        using var capture = Log.Capture();

        host.Tap(button.Object);

        Assert.Equal(["after"], log);
        // The logged line must name the failing object by its path as well as carry the
        // exception's message.
        Assert.Contains(capture.Lines, l => l.Contains("boom", StringComparison.Ordinal) && l.Contains("Canvas/B", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_under_a_refusing_group_does_nothing_and_looks_disabled()
    {
        var log = new List<string>();
        Button own = null!, grouped = null!;
        TransparencyGroup group = null!;
        var (host, _) = UiHost.Start(c =>
        {
            // The two sides are kept apart so that each tap has one possible target: this button
            // spans -210 to -90 across, the group 50 to 250.
            own = AddButton(c, "Own", log, -150);
            var g = Box(c, "Group", 150, 0, 200, 200);
            group = g.AddComponent<TransparencyGroup>();
            grouped = AddButton(g, "Grouped", log);
        });
        own.Interactable = false;
        group.Interactable = false;

        host.Tap(own.Object);
        host.Tap(grouped.Object);
        Assert.Empty(log);
        Assert.Equal(own.DisabledColor, own.TargetGraphic!.Tint);
        // The grouped button's own Interactable was never changed; its disabled look comes from
        // the group above it. Turning the group back on below is enough to restore both the click
        // and the white tint.
        Assert.Equal(grouped.DisabledColor, grouped.TargetGraphic!.Tint);

        group.Interactable = true;
        host.Tap(grouped.Object);
        Assert.Equal(["Grouped"], log);
        Assert.Equal(Color.White, grouped.TargetGraphic.Tint);
    }

    [Fact]
    public void A_pressed_button_takes_its_pressed_look_until_released()
    {
        var log = new List<string>();
        Button button = null!;
        var (host, _) = UiHost.Start(c => button = AddButton(c, "B", log));
        var at = button.Object.Rect.WorldCenter;

        // Press and release are injected separately so that the tint can be read between them; the
        // release restores the normal colour and the click is logged once.
        host.InjectTouches(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        Assert.Equal(button.PressedColor, button.TargetGraphic!.Tint);
        host.InjectTouches(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        Assert.Equal(button.NormalColor, button.TargetGraphic.Tint);
        Assert.Equal(["B"], log);
    }

    [Fact]
    public void A_group_that_receives_no_touches_lets_them_through_to_what_lies_behind()
    {
        var log = new List<string>();
        TransparencyGroup group = null!;
        var (host, _) = UiHost.Start(c =>
        {
            AddButton(c, "Behind", log);
            var front = Box(c, "Front", 0, 0, 300, 300);
            group = front.AddComponent<TransparencyGroup>();
            AddButton(front, "InFront", log);
        });

        // Both buttons are centred on this point and the later sibling lies in front, so InFront
        // takes the first tap. Once the group stops receiving touches, its child button is passed
        // over too and the same tap reaches Behind.
        host.Tap(new Vector2(270, 480));
        group.ReceivesTouches = false;
        host.Tap(new Vector2(270, 480));

        Assert.Equal(["InFront", "Behind"], log);
    }

    [Fact]
    public void An_input_blocker_catches_touches_meant_for_what_is_behind()
    {
        var log = new List<string>();
        SceneObject blocker = null!;
        var (host, _) = UiHost.Start(c =>
        {
            AddButton(c, "Behind", log);
            // Added after the button and as large as the screen, so it lies in front everywhere.
            // It has no image and no click action: the first tap simply disappears, and the second
            // gets through because an inactive object blocks nothing.
            blocker = Box(c, "Blocker", 0, 0, 540, 960);
            blocker.AddComponent<InputBlocker>();
        });

        host.Tap(new Vector2(270, 480));
        blocker.SetActive(false);
        host.Tap(new Vector2(270, 480));

        Assert.Equal(["Behind"], log);
    }

    [Fact]
    public void A_toggle_inverts_on_tap_and_reports_each_change_once_in_order()
    {
        var values = new List<string>();
        Toggle toggle = null!;
        Image check = null!;
        var (host, _) = UiHost.Start(c =>
        {
            var o = Box(c, "T");
            o.AddComponent<Image>();
            toggle = o.AddComponent<Toggle>();
            check = Box(o, "Check", 0, 0, 20, 20).AddComponent<Image>();
            // The mark lies on top of the toggle's centre, so it is taken out of touch handling to
            // leave the tap to the toggle.
            check.ReceivesTouches = false;
            toggle.Checkmark = check;
        });
        toggle.OnValueChanged.Add(v => values.Add("a" + v));
        toggle.OnValueChanged.Add(v => values.Add("b" + v));
        Assert.False(check.Enabled);

        host.Tap(toggle.Object);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // Setting the value it already has reports nothing. Invert then turns it off and reports,
        // SetIsOnWithoutNotify turns it on silently but still shows the mark, and the last tap is
        // ignored. That leaves two reported changes, each heard by two listeners: four entries.
        toggle.IsOn = true;
        toggle.Invert();
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        toggle.Interactable = false;
        host.Tap(toggle.Object);

        Assert.True(toggle.IsOn);
        Assert.Equal(["aTrue", "bTrue", "aFalse", "bFalse"], values);
    }

    [Fact]
    public void Group_alphas_multiply_down_the_tree()
    {
        TransparencyGroup outer = null!;
        var (host, renderer) = UiHost.Start(c =>
        {
            var a = Box(c, "A", 0, 0, 300, 300);
            outer = a.AddComponent<TransparencyGroup>();
            outer.Alpha = 0.5f;
            var b = Box(a, "B", 0, 0, 200, 200);
            b.AddComponent<TransparencyGroup>().Alpha = 0.4f;
            Box(b, "Image").AddComponent<Image>().Color = new Color(1, 1, 1, 0.5f);
        });

        host.RunFrames(1);
        // The two groups and the image's own colour multiply: 0.5 × 0.4 × 0.5 = 0.1. The groups
        // draw nothing themselves, so there is a single rectangle.
        Assert.Equal(0.1f, Assert.Single(renderer.Rects).Color.A, 5);

        outer.Alpha = 0;
        // The recorder keeps earlier frames, so it is emptied before checking that a fully
        // transparent tree submits no rectangle at all.
        renderer.Clear();
        host.RunFrames(1);
        Assert.Empty(renderer.Rects);
    }

    [Fact]
    public void A_preferred_height_fitter_follows_its_text()
    {
        TextLabel label = null!;
        var (host, _) = UiHost.Start(c =>
        {
            var o = Box(c, "Text", 0, 0, 300, 10);
            label = o.AddComponent<TextLabel>();
            label.Text = "un";
            // The box starts 10 high, so a height equal to the preferred one can only come from
            // the fitter.
            o.AddComponent<PreferredHeightFitter>();
        });

        host.RunFrames(1);
        Assert.Equal(label.PreferredHeight, label.Object.Rect.Height, 3);
        label.Text = "un<br>deux<br>trois";
        host.RunFrames(1);
        Assert.Equal(label.PreferredHeight, label.Object.Rect.Height, 3);
        // Guards against both heights agreeing on a stale value: three lines must measure more
        // than 2.5 font sizes.
        Assert.True(label.Object.Rect.Height > 2.5f * label.FontSize);
    }

    /// <summary>
    /// The ratio is width over height. HeightControlsWidth keeps the height of 80 and gives 80 ×
    /// 0.5 = 40. FitInParent takes the largest size that fits: ratio 2 in 300 × 100 is limited by
    /// the height, giving 200 × 100. None leaves the original 60 × 80.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.HeightControlsWidth, 0.5f, 400, 400, 40, 80)]
    [InlineData(AspectMode.FitInParent, 2f, 400, 400, 400, 200)]
    [InlineData(AspectMode.FitInParent, 0.5f, 400, 400, 200, 400)]
    [InlineData(AspectMode.FitInParent, 2f, 300, 100, 200, 100)]
    [InlineData(AspectMode.None, 2f, 300, 100, 60, 80)]
    public void An_aspect_fitter_sizes_by_its_mode(AspectMode mode, float ratio, float parentW, float parentH, float w, float h)
    {
        SceneObject picture = null!;
        var (host, _) = UiHost.Start(c =>
        {
            var parent = Box(c, "Parent", 0, 0, parentW, parentH);
            picture = Box(parent, "Picture", 10, 10, 60, 80);
            var fitter = picture.AddComponent<AspectFitter>();
            fitter.Mode = mode;
            fitter.AspectRatio = ratio;
        });

        host.RunFrames(1);

        Assert.Equal(new Vector2(w, h), picture.Rect.Size);
        if (mode == AspectMode.FitInParent)
        {
            // The picture began 10 off in both directions, so equal centres show that fitting also
            // resets the position.
            Assert.Equal(picture.Parent!.Rect.WorldCenter, picture.Rect.WorldCenter);
        }
    }
}
