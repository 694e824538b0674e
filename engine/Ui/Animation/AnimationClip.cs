using System.Numerics;

namespace Engine.Ui.Animation;

/// <summary>
/// A named animation state defined in code by the screen definitions: tracks of keyframes of
/// position, scale, rotation, alpha and colour on the animator's object or its descendants.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = [];

    public AnimationClip(string name, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Loop = loop;
    }

    /// <summary>The state name an animator plays it by.</summary>
    public string Name { get; }

    /// <summary>Starts again from the beginning when it reaches its end.</summary>
    public bool Loop { get; }

    /// <summary>A float parameter of the animator that multiplies the playback speed (negative plays backwards; never set counts as 1); none for speed 1.</summary>
    public string? SpeedParameter { get; init; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Seconds: the time of its last keyframe.</summary>
    public float Length => tracks.Count == 0 ? 0 : tracks.Max(t => t.Length);

    public AnimationClip AddTrack(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }

    public AnimationClip AddPosition(string path, params (float Time, Vector2 Value)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Position, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0, 0)))));

    public AnimationClip AddScale(string path, params (float Time, Vector2 Value)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Scale, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0, 0)))));

    /// <summary>Rotation in degrees.</summary>
    public AnimationClip AddRotation(string path, params (float Time, float Degrees)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Rotation, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Degrees, 0, 0, 0)))));

    public AnimationClip AddAlpha(string path, params (float Time, float Alpha)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Alpha, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Alpha, 0, 0, 0)))));

    public AnimationClip AddColor(string path, params (float Time, Color Color)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Color, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Color.R, k.Color.G, k.Color.B, k.Color.A)))));
}
