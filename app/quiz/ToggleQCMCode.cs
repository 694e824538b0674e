/*
 * Repaints a toggle's background and label to match its on or off state, once at start and again
 * whenever its value changes.
 */
using Engine.Scenes;
using Engine.Ui;

namespace App.Quiz;

/// <summary>Look of an answer toggle: background and text colours for on and off.</summary>
public sealed class ToggleQCMCode : SceneComponent
{
    public Color textOn = Color.White;
    public Color textOff = Color.Black;
    public Color bgOn = Color.Black;
    public Color bgOff = Color.White;
    public Toggle? myToggle;

    public void ChangeToggle()
    {
        // The fallback lookup lets this work before Start has filled myToggle.
        var toggle = myToggle ?? GetComponent<Toggle>();
        if (toggle == null)
        {
            return;
        }

        bool on = toggle.IsOn;
        var background = toggle.Object.GetComponentInParent<Image>();
        if (background != null)
        {
            background.Color = on ? bgOn : bgOff;
        }

        var text = toggle.Object.GetComponentInChildren<TextLabel>(true);
        if (text != null)
        {
            text.Color = on ? textOn : textOff;
        }
    }

    protected override void Start()
    {
        myToggle ??= GetComponent<Toggle>();
        myToggle?.OnValueChanged.Add(_ => ChangeToggle());
        // The listener only answers later changes, so the initial state has to be painted here.
        ChangeToggle();
    }
}
