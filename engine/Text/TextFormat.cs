using System.Numerics;
using Engine.Ui;

namespace Engine.Text;

/// <summary>How a run of characters is drawn, as the markup around it sets it.</summary>
public readonly record struct TextFormat
{
    /// <summary>Font family resolved by <see cref="FontLibrary"/>.</summary>
    public string FontFamily { get; init; }

    public bool Bold { get; init; }

    public bool Italic { get; init; }

    /// <summary>Em size in pixels.</summary>
    public float Size { get; init; }

    /// <summary>Colour set by markup; meaningful only when <see cref="HasColor"/>.</summary>
    public Color Color { get; init; }

    /// <summary>False: the characters take the label's colour.</summary>
    public bool HasColor { get; init; }

    /// <summary>Which highlight the characters are in (0: none); each opening mark tag has its own number.</summary>
    public int MarkId { get; init; }

    public Color MarkColor { get; init; }

    /// <summary>Extra highlight around the characters in pixels: left, right, top, bottom.</summary>
    public Vector4 MarkPadding { get; init; }

    /// <summary>The characters take their width but are not drawn (their highlight is).</summary>
    public bool Hidden { get; init; }
}
