using System.Numerics;

namespace Engine.Ui;

/// <summary>A rectangle on screen: centre (pixels, y up), size, and rotation in degrees counter-clockwise.</summary>
public readonly record struct ScreenQuad(Vector2 Center, Vector2 Size, float Rotation)
{
    /// <summary>The part [<paramref name="localMin"/>, <paramref name="localMax"/>] of a local space mapped by <paramref name="world"/>.</summary>
    public static ScreenQuad FromLocal(Matrix3x2 world, Vector2 localMin, Vector2 localMax)
    {
        var center = Vector2.Transform((localMin + localMax) * 0.5f, world);
        var xAxis = new Vector2(world.M11, world.M12);
        var yAxis = new Vector2(world.M21, world.M22);
        var size = (localMax - localMin) * new Vector2(xAxis.Length(), yAxis.Length());
        float rotation = MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI);
        return new ScreenQuad(center, size, rotation);
    }
}
