using Engine.Input;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>
/// Base of the controls a touch acts on (buttons, toggles): whether it is interactable (its
/// own flag and every transparency group above it), and its look, a tint of its target
/// graphic for normal, pressed and disabled.
/// </summary>
public abstract class Selectable : SceneComponent, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The control's own flag; see <see cref="IsInteractable"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted for the control's look; the first graphic of its object when none is set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True from a press on the control to its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Its own flag and no live group above (or on) its object making its controls refuse input.</summary>
    public bool IsInteractable()
    {
        if (!Interactable)
        {
            return false;
        }

        // Asked by every control every frame: the lists are read in place, without an enumerator each.
        for (var o = Object; o != null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i].IsLive && components[i] is IInteractionFilter { Interactable: false })
                {
                    return false;
                }
            }
        }

        return true;
    }

    public void OnPointerDown(PointerEvent e) => IsPressed = IsInteractable();

    public void OnPointerUp(PointerEvent e) => IsPressed = false;

    protected internal override void Start() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void LateUpdate()
    {
        if (TargetGraphic != null)
        {
            TargetGraphic.Tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        }
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (TargetGraphic != null)
        {
            TargetGraphic.Tint = Color.White;
        }
    }
}
