using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Draws a texture whose pixels the app replaces as it goes (video frames) over its object's
/// rectangle; draws nothing while it has no texture.
/// </summary>
public class RawImage : Graphic
{
    public Sprite? Texture { get; set; }

    /// <summary>Shows a frame of RGBA pixels (rows from the top): the texture is updated in place when the size is the same, replaced otherwise.</summary>
    public void SetFrame(int width, int height, byte[] rgba)
    {
        if (Texture != null && Texture.Width == width && Texture.Height == height)
        {
            Texture.UpdatePixels(rgba);
        }
        else
        {
            Texture = new Sprite("frame", width, height, rgba);
        }
    }

    public override void Draw(DrawContext context)
    {
        var texture = Texture;
        var color = DrawColor(context);
        if (texture == null || color.A <= 0)
        {
            return;
        }

        var rect = Object.Rect;
        if (!context.Shows(rect.WorldMatrix, rect.LocalMin, rect.LocalMax))
        {
            return;
        }

        var gradient = GetComponent<Gradient>();
        if (gradient is { IsLive: true })
        {
            var mesh = MeshBuilder.Shared;
            mesh.Begin(rect.WorldMatrix, rect.LocalMin, rect.LocalMax, color, gradient);
            mesh.Quad(rect.LocalMin, rect.LocalMax, Vector2.Zero, Vector2.One);
            context.Renderer.DrawTriangles(texture, mesh.Vertices);
            return;
        }

        var quad = ScreenQuad.FromLocal(rect.WorldMatrix, rect.LocalMin, rect.LocalMax);
        context.Renderer.DrawSprite(texture, new SpriteRegion(0, 0, texture.Width, texture.Height), quad, color);
    }
}
