using Engine.Input;

namespace Engine.Ui;

/// <summary>A control that runs its click actions, in the order added, when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public ClickActions OnClick { get; } = new();

    public void OnPointerClick(PointerEvent e) => Click();

    /// <summary>Runs the click actions as a tap would; nothing when the button is not interactable.</summary>
    public void Click()
    {
        if (IsInteractable())
        {
            OnClick.Invoke(this);
        }
    }
}
