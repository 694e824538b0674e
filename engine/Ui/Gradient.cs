using System.Numerics;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>
/// Vertex colours for the image or raw image on the same object: its colour is multiplied by
/// a blend from <see cref="Color1"/> to <see cref="Color2"/> across its rectangle.
/// </summary>
public sealed class Gradient : SceneComponent
{
    /// <summary>The first vertex colour: top (vertical) or left (horizontal).</summary>
    public Color Color1 { get; set; } = Color.White;

    public Color Color2 { get; set; } = Color.White;

    public GradientDirection Direction { get; set; } = GradientDirection.Vertical;

    /// <summary>The blend at a local point of the rectangle [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public Color ColorAt(Vector2 point, Vector2 min, Vector2 max)
    {
        float t = Direction == GradientDirection.Vertical
            ? (max.Y - point.Y) / Math.Max(max.Y - min.Y, 1e-6f)
            : (point.X - min.X) / Math.Max(max.X - min.X, 1e-6f);
        return Color.Lerp(Color1, Color2, t);
    }
}
