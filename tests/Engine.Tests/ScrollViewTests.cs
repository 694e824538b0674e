/*
 * Checks how a scroll view moves its content by finger, wheel, keys and code, and how it clips it.
 * Build sets up the view and runs one frame; the tests then send touches or set positions and read
 * the content's AnchoredPosition. For a content 1000 high in the 400 high viewport, y runs from 0
 * at the top to 600 at the bottom. Tests that must look while the finger is still down use Press,
 * MoveTo and Release in that order, and the others use the host's Drag.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Tests;

public class ScrollViewTests
{
    /// <summary>A 300 x 400 viewport centred on the 540 x 960 screen (x 120..420, y 280..680) over a content of <paramref name="content"/> pixels, pinned at the top-left.</summary>
    private static (HeadlessHost Host, ScrollView View, SceneObject Content, RecordingRenderer Renderer) Build(Vector2 content, ScrollMovement movement, bool horizontal = false, bool vertical = true)
    {
        ScrollView view = null!;
        SceneObject inner = null!;
        var (host, renderer) = UiHost.Start(c =>
        {
            var viewport = c.CreateChild("Viewport");
            viewport.Rect.SizeDelta = new Vector2(300, 400);
            view = viewport.AddComponent<ScrollView>();
            inner = viewport.CreateChild("Content");
            // Anchor and pivot are both at the top-left and y points up, so raising the content by
            // y shows what lies y pixels further down.
            inner.Rect.AnchorMin = inner.Rect.AnchorMax = new Vector2(0, 1);
            inner.Rect.Pivot = new Vector2(0, 1);
            inner.Rect.SizeDelta = content;
            inner.AddComponent<Image>();
            view.Content = inner;
            view.Movement = movement;
            view.Horizontal = horizontal;
            view.Vertical = vertical;
        });
        host.RunFrames(1);
        return (host, view, inner, renderer);
    }

    /// <summary>
    /// The same touch number 0 is used by the three helpers, which makes their calls one finger.
    /// </summary>
    private static void Press(HeadlessHost host, Vector2 at) => host.InjectTouches(new Touch(0, at, Vector2.Zero, TouchPhase.Began));

    private static void MoveTo(HeadlessHost host, Vector2 from, Vector2 to, int steps)
    {
        // Starts at 1 so that the last step lands exactly on the target. A move of 300 in 6 steps
        // sends six touches 50 apart.
        for (int i = 1; i <= steps; i++)
        {
            host.InjectTouches(new Touch(0, Vector2.Lerp(from, to, i / (float)steps), (to - from) / steps, TouchPhase.Moved));
        }
    }

    private static void Release(HeadlessHost host, Vector2 at) => host.InjectTouches(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));

    [Fact]
    public void Page_keys_move_the_content_by_most_of_the_view_home_and_end_to_its_ends_and_arrows_by_a_wheel_step()
    {
        var (host, view, content, _) = Build(new Vector2(300, 1000), ScrollMovement.Clamped);
        // The view gets its keys through this component, which hands over the input during Update.
        view.Object.AddComponent(new PageKeys { View = view });
        float Y() => content.Rect.AnchoredPosition.Y;

        host.Press(Key.PageDown);
        // A page is 90 % of the view: 0.9 × 400 = 360. The next one would reach 720 and stops at
        // 600, and going back up gives 600 - 360 = 240.
        Assert.Equal(360f, Y(), 3);
        host.Press(Key.PageDown);
        Assert.Equal(600f, Y(), 3);
        host.Press(Key.PageUp);
        Assert.Equal(240f, Y(), 3);
        host.Press(Key.Home);
        Assert.Equal(0f, Y(), 3);
        host.Press(Key.End);
        Assert.Equal(600f, Y(), 3);
        host.Press(Key.Up);
        // One arrow step is 40. Of the two steps down that follow, the first reaches 600 and the
        // second changes nothing.
        Assert.Equal(560f, Y(), 3);
        host.Press(Key.Down);
        host.Press(Key.Down);
        Assert.Equal(600f, Y(), 3);
    }

    [Theory]
    [InlineData(200, 200)]
    [InlineData(2000, 600)]
    [InlineData(-300, 0)]
    public void A_clamped_drag_follows_the_finger_and_stops_at_the_ends(float up, float expected)
    {
        var (host, view, content, _) = Build(new Vector2(300, 1000), ScrollMovement.Clamped);
        // Without inertia the content must stay where the finger left it, which the frames after
        // the release check.
        view.Inertia = false;
        var from = new Vector2(270, 300);

        Press(host, from);
        // The 2000 pixel case takes the finger far outside the viewport, and the drag still holds
        // the content at its end.
        MoveTo(host, from, from + new Vector2(0, up), 20);
        Assert.Equal(expected, content.Rect.AnchoredPosition.Y, 3);
        Release(host, from + new Vector2(0, up));
        host.RunFrames(30);

        Assert.Equal(expected, content.Rect.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(-150)]
    [InlineData(900)]
    public void An_elastic_drag_past_an_end_resists_then_springs_back(float up)
    {
        var (host, view, content, _) = Build(new Vector2(300, 1000), ScrollMovement.Elastic);
        float end = up > 0 ? 600 : 0;
        // How far the finger goes beyond the end: 900 - 600 = 300 upwards, or 150 downwards.
        float past = (up > 0 ? up - 600 : -up);
        var from = new Vector2(270, 480);

        Press(host, from);
        MoveTo(host, from, from + new Vector2(0, up), 20);
        float pulled = Math.Abs(content.Rect.AnchoredPosition.Y - end);
        // The content must follow past the end, but by less than the finger: between 60 and 270
        // pixels for an overshoot of 300.
        Assert.InRange(pulled, past * 0.2f, past * 0.9f);
        Release(host, from + new Vector2(0, up));

        var distances = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.RunFrames(1);
            distances.Add(Math.Abs(content.Rect.AnchoredPosition.Y - end));
        }

        Assert.Equal(end, content.Rect.AnchoredPosition.Y, 3);
        // Sorting changes nothing only if the distance never grows, so the content comes back
        // without swinging past the end.
        Assert.Equal(distances.OrderByDescending(d => d), distances);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void After_a_fling_the_content_glides_on_slowing_down_and_stops()
    {
        // The content is so long, with 19600 pixels to scroll, that the glide has to stop by
        // slowing down and not by reaching the end.
        var (host, view, content, _) = Build(new Vector2(300, 20000), ScrollMovement.Clamped);
        var from = new Vector2(270, 300);

        Press(host, from);
        MoveTo(host, from, from + new Vector2(0, 300), 6);
        Release(host, from + new Vector2(0, 300));
        float released = content.Rect.AnchoredPosition.Y;
        var steps = new List<float>();
        float last = released;
        // The first frame is run whatever the velocity, and 600 frames at most keep a glide that
        // never stops from hanging the test.
        for (int i = 0; i < 600 && (i == 0 || view.Velocity != Vector2.Zero); i++)
        {
            host.RunFrames(1);
            steps.Add(content.Rect.AnchoredPosition.Y - last);
            last = content.Rect.AnchoredPosition.Y;
        }

        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.True(last > released + 100);
        Assert.All(steps, s => Assert.True(s >= 0));
        // Already in descending order means that no frame moved the content further than the one
        // before.
        Assert.Equal(steps.OrderByDescending(s => s), steps);
    }

    [Fact]
    public void The_wheel_scrolls_by_its_sensitivity_and_stays_inside()
    {
        var (host, view, content, _) = Build(new Vector2(300, 1000), ScrollMovement.Elastic);
        var over = new Vector2(270, 480);

        host.Wheel(-2, over);
        Assert.Equal(2 * view.ScrollSensitivity, content.Rect.AnchoredPosition.Y);
        // Five steps back after two forward would go past the top. Even with elastic movement the
        // wheel stops at the end and does not pull beyond it.
        host.Wheel(5, over);
        Assert.Equal(0, content.Rect.AnchoredPosition.Y);
        host.Wheel(-100, over);
        Assert.Equal(600, content.Rect.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.75f, 150)]
    [InlineData(0.25f, 450)]
    [InlineData(0f, 600)]
    public void Vertical_normalised_position_runs_from_bottom_0_to_top_1_both_ways(float normalised, float y)
    {
        var (host, view, content, _) = Build(new Vector2(300, 1000), ScrollMovement.Clamped);

        view.VerticalNormalizedPosition = normalised;
        // The position is (1 - normalised) × 600, so 0.75 gives 150 and 0 gives the bottom, 600.
        Assert.Equal(y, content.Rect.AnchoredPosition.Y, 3);

        // Moves away first, so that the value read at the end must come from the content's
        // position and not from what was set before.
        view.VerticalNormalizedPosition = 0.5f;
        content.Rect.AnchoredPosition = new Vector2(0, y);
        host.RunFrames(1);
        Assert.Equal(normalised, view.VerticalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, -450)]
    [InlineData(1f, -900)]
    public void Horizontal_normalised_position_runs_from_left_0_to_right_1_both_ways(float normalised, float x)
    {
        var (host, view, content, _) = Build(new Vector2(1200, 400), ScrollMovement.Clamped, horizontal: true, vertical: false);

        view.HorizontalNormalizedPosition = normalised;
        // The range is 1200 - 300 = 900, and x is negative because the content moves left to show
        // its right side.
        Assert.Equal(x, content.Rect.AnchoredPosition.X, 3);
        Assert.Equal(new Vector2(normalised, 0), view.NormalizedPosition);
        host.RunFrames(1);
        Assert.Equal(x, content.Rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Only_the_axes_that_scroll_move()
    {
        var (host, view, content, _) = Build(new Vector2(1000, 1000), ScrollMovement.Clamped);
        view.Inertia = false;

        // The content is larger than the view both ways and the finger moves 200 left and 200 up,
        // but only the vertical part may count.
        host.Drag(new Vector2(400, 300), new Vector2(200, 500));

        Assert.Equal(new Vector2(0, 200), content.Rect.AnchoredPosition);
    }

    [Fact]
    public void The_viewport_clips_what_is_drawn_and_touched()
    {
        var (host, _, content, renderer) = Build(new Vector2(300, 1000), ScrollMovement.Clamped);
        var below = content.CreateChild("Below");
        // Pinned to the content's bottom edge, which starts at 680 - 1000 = -320, far under the
        // viewport. Scrolling by 600 brings that edge to 280, the viewport's lower edge.
        below.Rect.AnchorMin = below.Rect.AnchorMax = new Vector2(0.5f, 0);
        below.Rect.SizeDelta = new Vector2(100, 100);
        below.AddComponent<Image>();
        // Drops what the frame in Build recorded, so that Single below counts the clips of one
        // frame.
        renderer.Clear();

        host.RunFrames(1);

        Assert.Equal((new Vector2(120, 280), new Vector2(420, 680)), Assert.Single(renderer.Clips));
        Assert.Equal(0, renderer.ClipDepth);
        // The point lies on the image but outside the viewport, so the touch must not reach it.
        Assert.NotEqual(below, host.Game.Events.Raycast(below.Rect.WorldCenter));
        content.Rect.AnchoredPosition = new Vector2(0, 600);
        host.RunFrames(1);
        Assert.Equal(below, host.Game.Events.Raycast(below.Rect.WorldCenter));
    }

    [Fact]
    public void With_drags_switched_off_only_code_moves_the_content()
    {
        var (host, view, content, _) = Build(new Vector2(300, 1000), ScrollMovement.Clamped);
        view.DragEnabled = false;

        host.Drag(new Vector2(270, 300), new Vector2(270, 500));
        // Switching drags off stops the wheel as well.
        host.Wheel(-3, new Vector2(270, 480));
        Assert.Equal(0, content.Rect.AnchoredPosition.Y);

        view.VerticalNormalizedPosition = 0;
        Assert.Equal(600, content.Rect.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Calls the view's key handling on each Update. View has to be given in the initialiser, since
    /// Update uses it without a check.
    /// </summary>
    private sealed class PageKeys : SceneComponent
    {
        public ScrollView? View { get; init; }

        protected internal override void Update() => View!.ScrollWithPageKeys(Game!.Input);
    }
}
