using Engine.Input;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>Catches every touch over its object's rectangle, so that nothing behind it gets them; draws nothing.</summary>
public sealed class InputBlocker : SceneComponent, ITouchTarget
{
    public bool ReceivesTouches { get; set; } = true;
}
