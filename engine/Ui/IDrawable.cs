namespace Engine.Ui;

/// <summary>A component that draws its object in the drawing phase, in tree order.</summary>
public interface IDrawable
{
    void Draw(DrawContext context);
}
