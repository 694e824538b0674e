namespace Engine.Ui;

/// <summary>Handed to drawables: the renderer and the alpha multiplied down from transparency groups.</summary>
public sealed class DrawContext(IRenderer renderer)
{
    public IRenderer Renderer { get; } = renderer;

    /// <summary>Product of the alphas of the groups above the element being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;
}
