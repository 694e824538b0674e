using Engine.Input;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>Draws a picture (or a plain colour when it has none) over its object's rectangle.</summary>
public class Image : SceneComponent, IDrawable, ITouchTarget
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether touches can hit this element (and so are caught by it).</summary>
    public bool ReceivesTouches { get; set; } = true;

    public virtual void Draw(DrawContext context)
    {
        var color = Color;
        color = color.WithAlpha(color.A * context.Alpha);
        if (color.A <= 0)
        {
            return;
        }

        var rect = Object.Rect;
        var quad = ScreenQuad.FromLocal(rect.WorldMatrix, rect.LocalMin, rect.LocalMax);
        if (Sprite == null)
        {
            context.Renderer.FillRect(quad, color);
        }
        else
        {
            context.Renderer.DrawSprite(Sprite, new SpriteRegion(0, 0, Sprite.Width, Sprite.Height), quad, color);
        }
    }
}
