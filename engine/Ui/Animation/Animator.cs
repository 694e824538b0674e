using System.Numerics;
using Engine.Platform;
using Engine.Scenes;

namespace Engine.Ui.Animation;

/// <summary>
/// Plays named clips (animation states) on its object and its descendants, stepped in the
/// animation phase of every frame from the frame after <see cref="Play"/>. A clip's values at
/// its start (its end when played backwards) apply at once. Float parameters can drive a
/// clip's speed. When enabled it plays <see cref="DefaultState"/>, if set; when disabled it stops.
/// </summary>
public sealed class Animator : SceneComponent
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private AnimationClip? current;
    private SceneObject?[] targets = [];
    private double time;
    private bool playing;
    private long playFrame = -1;
    private Game? stepping;

    /// <summary>The state played each time the animator is enabled; none to wait for <see cref="Play"/>.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Multiplies every clip's speed.</summary>
    public float Speed { get; set; } = 1;

    /// <summary>The state names it can play.</summary>
    public IEnumerable<string> States => clips.Keys;

    /// <summary>The state played last; none before the first.</summary>
    public string? CurrentState => current?.Name;

    /// <summary>True from <see cref="Play"/> until a non-looping clip reaches its end, or <see cref="Stop"/>.</summary>
    public bool IsPlaying => playing;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => (float)time;

    /// <summary>Adds a clip, or replaces the clip of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
    }

    public bool HasState(string name) => clips.ContainsKey(name);

    public bool IsPlayingState(string name) => playing && current?.Name == name;

    public void SetFloat(string name, float value) => parameters[name] = value;

    /// <summary>The parameter's value; 0 when it was never set.</summary>
    public float GetFloat(string name) => parameters.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Plays the state from its start (from its end when its speed is negative). An unknown state is logged and changes nothing.</summary>
    public void Play(string state)
    {
        if (!clips.TryGetValue(state, out var clip))
        {
            Log.Warning($"Animator on '{Object?.Path}' has no state '{state}'.");
            return;
        }

        current = clip;
        targets = [.. clip.Tracks.Select(Resolve)];
        time = EffectiveSpeed() < 0 ? clip.Length : 0;
        playing = true;
        playFrame = Game?.Clock.FrameCount ?? -1;
        Sample();
        if (clip.Length <= 0 && !clip.Loop)
        {
            playing = false;
        }
    }

    /// <summary>Stops where it is; the values it set stay.</summary>
    public void Stop() => playing = false;

    protected internal override void OnEnable()
    {
        stepping = Game;
        if (stepping != null)
        {
            stepping.AnimationStep += Step;
        }

        if (DefaultState != null)
        {
            Play(DefaultState);
        }
    }

    protected internal override void OnDisable() => Unhook();

    protected internal override void OnDestroy() => Unhook();

    private void Unhook()
    {
        playing = false;
        if (stepping != null)
        {
            stepping.AnimationStep -= Step;
            stepping = null;
        }
    }

    /// <summary>A speed parameter never set counts as 1, so that a clip plays before the screen sets it.</summary>
    private float EffectiveSpeed() =>
        Speed * (current?.SpeedParameter is { } p && parameters.TryGetValue(p, out float v) ? v : 1);

    private void Step(FrameClock clock)
    {
        if (!playing || current == null || clock.FrameCount == playFrame)
        {
            return;
        }

        try
        {
            double length = current.Length;
            double speed = EffectiveSpeed();
            time += clock.DeltaTime * speed;
            if (current.Loop && length > 0)
            {
                time = ((time % length) + length) % length;
            }
            else if (time >= length - 1e-6 || time <= 1e-6)
            {
                // Within a microsecond of an end counts as there, whatever the rounding of frame times.
                time = time >= length - 1e-6 ? length : 0;
                playing = (speed > 0 && time < length) || (speed < 0 && time > 0);
            }

            Sample();
        }
        catch (Exception error)
        {
            playing = false;
            Game?.ReportError($"animator on '{Object.Path}'", error);
        }
    }

    private SceneObject? Resolve(AnimationTrack track)
    {
        var target = track.Path.Length == 0 ? Object : Object.Find(track.Path);
        if (target == null)
        {
            Log.Warning($"Animation '{current?.Name}' of '{Object.Path}' animates '{track.Path}', which does not exist.");
        }

        return target;
    }

    private void Sample()
    {
        var clip = current!;
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            var target = targets[i];
            if (target == null || target.IsDestroyed)
            {
                continue;
            }

            var track = clip.Tracks[i];
            var v = track.Evaluate((float)time);
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    target.Rect.AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                case AnimatedProperty.Scale:
                    target.Rect.Scale = new Vector2(v.X, v.Y);
                    break;
                case AnimatedProperty.Rotation:
                    target.Rect.Rotation = v.X;
                    break;
                case AnimatedProperty.Alpha:
                    if (target.GetComponent<TransparencyGroup>() is { } group)
                    {
                        group.Alpha = v.X;
                    }
                    else if (target.GetComponent<Graphic>() is { } faded)
                    {
                        faded.Color = faded.Color.WithAlpha(v.X);
                    }

                    break;
                case AnimatedProperty.Color:
                    if (target.GetComponent<Graphic>() is { } graphic)
                    {
                        graphic.Color = new Color(v.X, v.Y, v.Z, v.W);
                    }

                    break;
            }
        }
    }
}
