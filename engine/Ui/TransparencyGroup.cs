using Engine.Input;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>
/// Acts on its object's whole subtree: its alpha multiplies everything drawn there (down the
/// tree, through nested groups); when not interactable the controls there refuse input (they
/// still catch touches); when it does not receive touches, touches pass through to what lies behind.
/// </summary>
public sealed class TransparencyGroup : SceneComponent, IAlphaModifier, IInteractionFilter, ITouchFilter
{
    private float alpha = 1;

    /// <summary>0 (invisible) to 1 (clamped).</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool ReceivesTouches { get; set; } = true;

    bool ITouchFilter.AllowsTouches => ReceivesTouches;
}
