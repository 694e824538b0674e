using System.Numerics;

namespace Engine.Ui.Animation;

/// <summary>The keyframes of one property of one object, interpolated linearly; before the first key its value holds, after the last key its value holds.</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] keys;

    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path ?? "";
        Property = property;
        this.keys = [.. keys.OrderBy(k => k.Time)];
        if (this.keys.Length == 0)
        {
            throw new ArgumentException($"An animation track of '{Path}' needs at least one keyframe.", nameof(keys));
        }
    }

    /// <summary>Slash-separated child names from the animator's object; empty for the object itself.</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Time of the last keyframe.</summary>
    public float Length => keys[^1].Time;

    public Vector4 Evaluate(float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                return span <= 0 ? b.Value : Vector4.Lerp(a.Value, b.Value, (time - a.Time) / span);
            }
        }

        return keys[^1].Value;
    }
}
