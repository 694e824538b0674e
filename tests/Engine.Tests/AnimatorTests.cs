/*
 * Checks Animator by playing three small clips on a headless host and reading the animated values
 * after a given number of frames. Build makes an object with an "Icon" child and adds a one-shot
 * clip, a looping one and one whose speed comes from a parameter. Each clip lasts one second,
 * which is 60 frames here, so every expected value can be worked out from its keys by linear
 * interpolation.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Animation;

namespace Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// The optional setUp runs last, while the scene is being built: the clips already exist, so it
    /// can name one as the default state.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, SceneObject Icon) Build(Action<Animator>? setUp = null)
    {
        Animator animator = null!;
        SceneObject icon = null!;
        var (host, _) = UiHost.Start(c =>
        {
            var o = c.CreateChild("Animated");
            icon = o.CreateChild("Icon");
            icon.AddComponent<Image>();
            icon.AddComponent<TransparencyGroup>();
            animator = o.AddComponent<Animator>();
            // The empty path targets the animator's own object and "Icon" its child. Tracks have
            // keys at different times, so each is interpolated by itself.
            animator.AddClip(new AnimationClip("Pop")
                .AddPosition("", (0, Vector2.Zero), (1, new Vector2(100, -50)))
                .AddScale("Icon", (0, Vector2.One), (0.5f, new Vector2(2, 2)), (1, Vector2.One))
                .AddRotation("Icon", (0.5f, 0), (1, 90))
                .AddAlpha("Icon", (0, 0), (0.25f, 1))
                .AddColor("Icon", (0, new Color(1, 0, 0)), (1, new Color(0, 0, 1))));
            animator.AddClip(new AnimationClip("Spin", loop: true).AddRotation("Icon", (0, 0), (1, 360)));
            animator.AddClip(new AnimationClip("Entree") { SpeedParameter = "Direction" }.AddPosition("Icon", (0, Vector2.Zero), (1, new Vector2(0, 80))));
            setUp?.Invoke(animator);
        });
        return (host, animator, icon);
    }

    /// <summary>
    /// Frame 45 is 0.75 s: x is 75, scale is halfway back from 2 to 1, rotation is halfway from its
    /// first key at 0.5 s to 90, alpha has held 1 since 0.25 s, and red is down to 0.25. Before its
    /// first key a track gives that key's value, and after the end the last values stay.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 1)]
    [InlineData(15, 25, 1.5f, 0, 1, 0.75f)]
    [InlineData(30, 50, 2, 0, 1, 0.5f)]
    [InlineData(45, 75, 1.5f, 45, 1, 0.25f)]
    [InlineData(60, 100, 1, 90, 1, 0)]
    [InlineData(90, 100, 1, 90, 1, 0)]
    public void A_clip_sets_its_values_frame_by_frame(int frames, float x, float scale, float rotation, float alpha, float red)
    {
        var (host, animator, icon) = Build();

        animator.Play("Pop");
        host.RunFrames(frames);

        var o = animator.Object.Rect;
        Assert.Equal(x, o.AnchoredPosition.X, 3);
        Assert.Equal(-x / 2, o.AnchoredPosition.Y, 3);
        Assert.Equal(scale, icon.Rect.Scale.X, 4);
        Assert.Equal(rotation, icon.Rect.Rotation, 3);
        Assert.Equal(alpha, icon.GetComponent<TransparencyGroup>()!.Alpha, 4);
        Assert.Equal(red, icon.GetComponent<Image>()!.Color.R, 4);
        Assert.Equal(frames < 60, animator.IsPlaying);
        Assert.Equal(frames < 60, animator.IsPlayingState("Pop"));
        // The state keeps its name once the clip has ended; only IsPlaying tells that it is over.
        Assert.Equal("Pop", animator.CurrentState);
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_until_stopped()
    {
        var (host, animator, icon) = Build();

        animator.Play("Spin");
        // 75 frames are 1.25 s: the loop wraps to 0.25 s, a quarter of 360 degrees.
        host.RunFrames(75);
        Assert.Equal(90, icon.Rect.Rotation, 2);
        Assert.True(animator.IsPlaying);
        animator.Stop();
        // Stopping leaves the icon as it was, at 90 degrees, rather than putting it back to its
        // start.
        host.RunFrames(10);
        Assert.Equal(90, icon.Rect.Rotation, 2);
        Assert.False(animator.IsPlaying);
    }

    /// <summary>
    /// A negative speed starts at the end: 80 is already set after 0 frames, and at -2 fifteen
    /// frames cover 0.5 s of the clip, down to 40. At -2.5, 24 frames cover the whole second and
    /// reach 0. With the parameter unset the clip runs at normal speed, although GetFloat gives 0.
    /// </summary>
    [Theory]
    [InlineData(null, 15, 20)]
    [InlineData(2f, 15, 40)]
    [InlineData(-2f, 0, 80)]
    [InlineData(-2f, 15, 40)]
    [InlineData(-2.5f, 24, 0)]
    public void A_float_parameter_drives_the_speed_of_a_clip_negative_backwards(float? direction, int frames, float y)
    {
        var (host, animator, icon) = Build();
        if (direction is { } d)
        {
            animator.SetFloat("Direction", d);
        }

        animator.Play("Entree");
        host.RunFrames(frames);

        Assert.Equal(y, icon.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(direction ?? 0, animator.GetFloat("Direction"));
        // Reaching 0 or 80 normally means the clip has ended; at 0 frames, 80 is the starting
        // point of a backward run, so it is still playing.
        Assert.Equal(y is > 0 and < 80 || (frames == 0), animator.IsPlaying);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_changes_nothing()
    {
        var (host, animator, icon) = Build();
        using var log = Log.Capture();

        animator.Play("Nope");
        host.RunFrames(5);

        Assert.False(animator.IsPlaying);
        Assert.Null(animator.CurrentState);
        Assert.Contains(log.Lines, l => l.Contains("Nope", StringComparison.Ordinal));
        Assert.True(animator.HasState("Pop") && !animator.HasState("Nope"));
        Assert.Equal(["Pop", "Spin", "Entree"], animator.States);
        Assert.Equal(Vector2.One, icon.Rect.Scale);
    }

    [Fact]
    public void Enabling_plays_the_default_state_and_disabling_stops()
    {
        // The animator is disabled while the scene is built, so the default state must wait until
        // it is enabled.
        var (host, animator, icon) = Build(a =>
        {
            a.DefaultState = "Spin";
            a.Enabled = false;
        });

        host.RunFrames(10);
        Assert.False(animator.IsPlaying);
        animator.Enabled = true;
        // Playing starts as soon as Enabled is set, with no frame in between; the next 30 frames
        // make half a turn.
        Assert.True(animator.IsPlayingState("Spin"));
        host.RunFrames(30);
        Assert.Equal(180, icon.Rect.Rotation, 2);
        animator.Enabled = false;
        host.RunFrames(30);
        Assert.Equal(180, icon.Rect.Rotation, 2);
        Assert.False(animator.IsPlaying);
    }
}
