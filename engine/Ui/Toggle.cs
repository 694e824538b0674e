using Engine.Input;

namespace Engine.Ui;

/// <summary>
/// An on/off control: a tap while interactable inverts it; every change of its value runs the
/// value-changed actions with the new value. Its check mark is drawn only while it is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private Graphic? checkmark;

    public ToggleActions OnValueChanged { get; } = new();

    /// <summary>The graphic shown while on (enabled) and hidden while off (disabled).</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowCheckmark();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            ShowCheckmark();
            OnValueChanged.Invoke(this, value);
        }
    }

    /// <summary>Sets the value without running the value-changed actions.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowCheckmark();
    }

    /// <summary>Turns it off when on and on when off, running the value-changed actions.</summary>
    public void Invert() => IsOn = !IsOn;

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable())
        {
            Invert();
        }
    }

    private void ShowCheckmark()
    {
        if (checkmark != null && !checkmark.IsDestroyed)
        {
            checkmark.Enabled = isOn;
        }
    }
}
