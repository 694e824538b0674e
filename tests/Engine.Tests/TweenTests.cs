/*
 * Runs tweens on a headless host: each test builds one target under the canvas, starts tweens on
 * it, steps a counted number of frames and compares the values reached. The expected values rest
 * on a step of 1/60 s, so 30 frames make half a second and a check can fall on an exact point of a
 * curve. Starting a tween changes nothing by itself; values move as frames run, or at once when a
 * tween is finished by hand.
 */
using System.Collections;
using System.Numerics;
using Engine.Headless;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Tweens;

namespace Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// The target is assigned inside the build callback, so returning it relies on UiHost.Start
    /// having run that callback.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Target) Build()
    {
        SceneObject target = null!;
        var (host, _) = UiHost.Start(c =>
        {
            target = c.CreateChild("Target");
            target.AddComponent<Image>();
        });
        return (host, target);
    }

    /// <summary>
    /// Halfway, EaseIn gives 0.5 cubed = 0.125 and EaseOut 1 - 0.125 = 0.875; SmoothStep at 0.25
    /// gives 3 × 0.0625 - 2 × 0.015625 = 0.15625. The last two rows lie outside 0 to 1 and must
    /// clamp to the nearer end: the bare cubics would give 1.125 and -1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.EaseIn, 0f, 0f)]
    [InlineData(Ease.EaseIn, 0.5f, 0.125f)]
    [InlineData(Ease.EaseIn, 1f, 1f)]
    [InlineData(Ease.EaseOut, 0f, 0f)]
    [InlineData(Ease.EaseOut, 0.5f, 0.875f)]
    [InlineData(Ease.EaseOut, 1f, 1f)]
    [InlineData(Ease.SmoothStep, 0f, 0f)]
    [InlineData(Ease.SmoothStep, 0.5f, 0.5f)]
    [InlineData(Ease.SmoothStep, 0.25f, 0.15625f)]
    [InlineData(Ease.SmoothStep, 1f, 1f)]
    [InlineData(Ease.EaseOut, 1.5f, 1f)]
    [InlineData(Ease.EaseIn, -1f, 0f)]
    public void Curves(Ease ease, float t, float progress)
    {
        Assert.Equal(progress, Easing.Evaluate(ease, t), 6);
    }

    /// <summary>
    /// The scale goes from 1 to 2, so the halfway value is 1 plus the curve at 0.5, for example 1 +
    /// 0.125 for EaseIn.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 1.5f)]
    [InlineData(Ease.EaseIn, 1.125f)]
    [InlineData(Ease.EaseOut, 1.875f)]
    [InlineData(Ease.SmoothStep, 1.5f)]
    public void A_tween_runs_its_curve_on_the_frame_clock_from_the_next_frame_and_completes_once(Ease ease, float halfway)
    {
        var (host, target) = Build();
        int completions = 0;

        var tween = Tweens.ScaleTo(target, 2, 0.5f, ease, () => completions++);
        Assert.Equal(Vector2.One, target.Rect.Scale);
        host.RunFrames(15);
        Assert.Equal(halfway, target.Rect.Scale.X, 4);
        Assert.False(tween.IsDone);
        // This reaches frame 29 of 30, which must still fall short of the end value.
        host.RunFrames(14);
        Assert.NotEqual(2, target.Rect.Scale.X);
        host.RunFrames(1);
        Assert.Equal(new Vector2(2, 2), target.Rect.Scale);
        Assert.True(tween.IsDone);
        // Frames past the end would show a completion that is called again.
        host.RunFrames(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Moves_by_an_offset_add_up_when_they_overlap()
    {
        var (host, target) = Build();
        target.Rect.AnchoredPosition = new Vector2(10, 0);

        Tweens.MoveBy(target, new Vector2(100, 0), 0.5f, Ease.SmoothStep);
        host.RunFrames(10);
        Tweens.MoveBy(target, new Vector2(-30, 50), 0.5f, Ease.EaseOut);
        host.RunFrames(60);

        // Each move adds only its own share: 10 + 100 - 30 = 80 across, 0 + 50 down. Moves that
        // wrote absolute positions would overwrite each other.
        Assert.Equal(80, target.Rect.AnchoredPosition.X, 3);
        Assert.Equal(50, target.Rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_later_tween_of_the_same_property_replaces_the_earlier_one()
    {
        var (host, target) = Build();
        var calls = new List<string>();

        var first = Tweens.ScaleTo(target, 3, 1f, Ease.Linear, () => calls.Add("first"));
        host.RunFrames(10);
        var second = Tweens.ScaleTo(target, 0.5f, 0.2f, Ease.Linear, () => calls.Add("second"));
        Tweens.MoveTo(target, new Vector2(7, 8), 0.2f, Ease.Linear, () => calls.Add("move"));
        // 90 frames are 1.5 s, longer than the first tween's 1 s, so its callback would be in the
        // list had it kept running.
        host.RunFrames(90);

        Assert.True(first.IsCancelled);
        Assert.False(second.IsCancelled);
        Assert.Equal(new Vector2(0.5f), target.Rect.Scale);
        Assert.Equal(new Vector2(7, 8), target.Rect.AnchoredPosition);
        Assert.Equal(["second", "move"], calls);
    }

    [Fact]
    public void Fades_and_colour_changes_of_groups_and_graphics()
    {
        var (host, target) = Build();
        var group = target.AddComponent<TransparencyGroup>();
        var image = target.GetComponent<Image>()!;
        image.Color = new Color(1, 0, 0, 1);
        var label = target.CreateChild("Label").AddComponent<TextLabel>();

        Tweens.FadeTo(group, 0, 1, Ease.Linear);
        Tweens.ColorTo(image, new Color(0, 0, 1, 0.5f), 1, Ease.EaseOut);
        Tweens.FadeTo(label, 0.2f, 1, Ease.Linear);
        host.RunFrames(30);

        Assert.Equal(0.5f, group.Alpha, 4);
        // EaseOut stands at 0.875 after half the time: red 1 - 0.875, blue 0.875, alpha 1 - 0.5 ×
        // 0.875 = 0.5625.
        Assert.Equal(new Color(0.125f, 0, 0.875f, 0.5625f), image.Color);
        Assert.Equal(0.6f, label.Color.A, 4);
        Assert.Equal(1, label.Color.R);
        host.RunFrames(30);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(new Color(0, 0, 1, 0.5f), image.Color);
    }

    [Fact]
    public void Finish_now_jumps_to_the_end_and_completes()
    {
        var (host, target) = Build();
        int done = 0;
        var tween = Tweens.MoveBy(target, new Vector2(0, 40), 10, Ease.Linear, () => done++);
        Tweens.ScaleTo(target, 4, 10, Ease.Linear, () => done++);
        host.RunFrames(3);

        tween.FinishNow();
        Assert.Equal(40, target.Rect.AnchoredPosition.Y, 3);
        TweenEngine.Of(host.Game).FinishAll();
        Assert.Equal(new Vector2(4), target.Rect.Scale);
        Assert.Equal(2, done);
        Assert.Empty(TweenEngine.Of(host.Game).Running);
        // 700 frames outlast the 10 s duration, so a finished move that still ran would push the
        // position past 40.
        host.RunFrames(700);
        Assert.Equal(40, target.Rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_task_can_wait_for_a_tween_and_a_destroyed_target_ends_it()
    {
        var (host, target) = Build();
        var waiter = target.Parent!.AddComponent<Waiter>();
        var tween = Tweens.ScaleTo(target, 2, 0.25f, Ease.Linear);
        waiter.StartTask(waiter.WaitFor(tween));

        // The tween's 0.25 s take 15 frames; the task waiting for it is resumed one frame later,
        // on the 16th.
        host.RunFrames(15);
        Assert.False(waiter.Done);
        host.RunFrames(1);
        Assert.True(waiter.Done);

        var orphan = Tweens.ScaleTo(target, 5, 1, Ease.Linear);
        target.Destroy();
        host.RunFrames(2);
        Assert.True(orphan.IsCancelled);
    }

    private sealed class Waiter : SceneComponent
    {
        public bool Done { get; private set; }

        public IEnumerator WaitFor(Tween tween)
        {
            yield return tween;
            Done = true;
        }
    }
}
