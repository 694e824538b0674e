using Engine.Ui;

namespace Engine.Text;

/// <summary>A highlight rectangle behind marked text, one per line it covers; y downwards from the box's top.</summary>
public readonly record struct TextHighlight(float Left, float Top, float Right, float Bottom, Color Color);
