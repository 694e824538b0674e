using Engine.Input;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>
/// Base of everything drawn over its object's rectangle (images, raw images, text labels): a
/// colour, a tint that controls (buttons, toggles) set for their pressed or disabled look, and
/// whether touches can hit it.
/// </summary>
public abstract class Graphic : SceneComponent, IDrawable, ITouchTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/> when drawn; set by the control that uses this graphic as its target.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether touches can hit this element (and so are caught by it).</summary>
    public bool ReceivesTouches { get; set; } = true;

    /// <summary>The colour it draws with under <paramref name="context"/>: colour × tint, alpha × the groups' alpha.</summary>
    protected Color DrawColor(DrawContext context)
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * context.Alpha);
    }

    public abstract void Draw(DrawContext context);
}
