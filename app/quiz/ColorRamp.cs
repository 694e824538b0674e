using Engine.Ui;

namespace App.Quiz;

/// <summary>Colours at positions 0..1, blended linearly between neighbouring keys.</summary>
public sealed class ColorRamp
{
    private readonly (float Time, Color Color)[] keys;

    /// <summary>Keys in any order; at least one.</summary>
    public ColorRamp(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A colour ramp needs at least one key.", nameof(keys));
        }

        this.keys = [.. keys.OrderBy(k => k.Time)];
    }

    /// <summary>The colour at <paramref name="t"/>; before the first key its colour, after the last key its colour.</summary>
    public Color Evaluate(float t)
    {
        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.Lerp(c0, c1, (t - t0) / (t1 - t0));
            }
        }

        return keys[^1].Color;
    }
}
