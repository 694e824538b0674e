using Engine.Scenes;

namespace Engine.Ui;

/// <summary>Clips what is drawn below its object to its object's rectangle, and the touches that reach it.</summary>
public sealed class RectMask : SceneComponent, IClipper
{
    public bool Clips { get; set; } = true;
}
