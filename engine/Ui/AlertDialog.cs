using System.Numerics;
using Engine.Scenes;
using Engine.Text;

namespace Engine.Ui;

/// <summary>
/// A modal message drawn above everything (in the engine's overlay scene): a title, a message
/// and one or two buttons. It catches every touch while open and takes every key. Its default
/// button (the first unless the caller says otherwise: the safe one of a destructive question)
/// holds the keyboard focus when it opens; Tab and the arrows move it, Enter or Space press the
/// focused button. Escape is the choice that changes nothing: it closes the dialog without any
/// action, or acknowledges a dialog of one button. A button closes the dialog, then runs its
/// action. Dialogs opened while one is open stack on top; the focus returns where it was.
/// </summary>
public sealed class AlertDialog : SceneComponent
{
    private static readonly Color Dim = new(0, 0, 0, 0.55f);
    private static readonly Color PanelColor = new(0.97f, 0.97f, 0.97f);
    private static readonly Color TitleColor = new(0.1f, 0.1f, 0.1f);
    private static readonly Color MessageColor = new(0.25f, 0.25f, 0.25f);
    private static readonly Color ButtonTextColor = new(0.05f, 0.4f, 0.75f);
    private static readonly Color ButtonColor = new(0.05f, 0.4f, 0.75f, 0.08f);

    private readonly List<(string Label, Action? Action)> buttons = [];
    private SceneObject panel = null!;
    private TextLabel title = null!;
    private TextLabel message = null!;
    private readonly List<(SceneObject Button, TextLabel Label)> buttonViews = [];
    private int defaultButton;
    private (Selectable? Control, bool Visible) focusBefore;

    public string Title => title.Text;

    public string Message => message.Text;

    public int ButtonCount => buttons.Count;

    public IReadOnlyList<string> ButtonLabels => [.. buttons.Select(b => b.Label)];

    /// <summary>The button Enter presses until the focus moves: 0 (the first) unless set; in a destructive question, the safe one.</summary>
    public int DefaultButton
    {
        get => defaultButton;
        set
        {
            defaultButton = Math.Clamp(value, 0, buttons.Count - 1);
            if (Game is { } game && IsOpen && DialogStack.Of(game).Open.LastOrDefault() == this)
            {
                game.Focus.Set(buttonViews[defaultButton].Button.GetComponent<Button>(), visible: true);
            }
        }
    }

    /// <summary>True until a button closes it (or <see cref="Close"/>).</summary>
    public bool IsOpen => !IsDestroyed && Object is { IsDestroyed: false };

    /// <summary>
    /// Opens a dialog above everything. The second button is there only when
    /// <paramref name="secondButton"/> is not empty; actions may be none (the button only closes).
    /// </summary>
    public static AlertDialog Show(Game game, string title, string message, string firstButton, Action? firstAction = null, string? secondButton = null, Action? secondAction = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        var root = game.Overlay.CreateObject("AlertDialog");
        root.Rect.Stretch();
        var dialog = root.AddComponent<AlertDialog>();
        dialog.buttons.Add((firstButton ?? "", firstAction));
        if (!string.IsNullOrEmpty(secondButton))
        {
            dialog.buttons.Add((secondButton, secondAction));
        }

        dialog.Build(title ?? "", message ?? "");
        DialogStack.Of(game).Add(dialog);
        dialog.focusBefore = (game.Focus.Current, game.Focus.Visible);
        dialog.DefaultButton = 0;
        return dialog;
    }

    /// <summary>The dialogs open in <paramref name="game"/>, oldest first.</summary>
    public static IReadOnlyList<AlertDialog> OpenDialogs(Game game) => [.. DialogStack.Of(game).Open.Where(d => d.IsOpen)];

    /// <summary>Acts as a press of button <paramref name="index"/> (0 is the first): closes the dialog, then runs the button's action.</summary>
    public void Press(int index)
    {
        if (!IsOpen || index < 0 || index >= buttons.Count)
        {
            return;
        }

        var game = Game;
        var action = buttons[index].Action;
        Close();
        if (action != null)
        {
            if (game != null)
            {
                game.Call(this, "dialog button " + index, action);
            }
            else
            {
                action();
            }
        }
    }

    /// <summary>Escape: the choice that changes nothing. A dialog of one button is acknowledged by it; one of two closes without any action.</summary>
    public void Cancel()
    {
        if (buttons.Count == 1)
        {
            Press(0);
        }
        else
        {
            Close();
        }
    }

    /// <summary>Enter with no button focused: presses the default button.</summary>
    public void PressDefault() => Press(defaultButton);

    /// <summary>Closes it without running any action; the keyboard focus goes back where it was before it opened.</summary>
    public void Close()
    {
        if (IsOpen)
        {
            var game = Game;
            Object.Destroy();
            if (game != null)
            {
                DialogStack.Of(game).Remove(this);
                if (buttonViews.Any(v => v.Button.GetComponent<Button>() == game.Focus.Current))
                {
                    game.Focus.Set(focusBefore.Control is { IsDestroyed: false } c ? c : null, focusBefore.Visible);
                }
            }
        }
    }

    protected internal override void OnRectSizeChanged() => Arrange();

    private void Build(string titleText, string messageText)
    {
        Object.AddComponent<Image>().Color = Dim;
        panel = Object.CreateChild("Panel");
        panel.AddComponent<Image>().Color = PanelColor;
        title = Label(panel.CreateChild("Title"), titleText, TitleColor, bold: true);
        message = Label(panel.CreateChild("Message"), messageText, MessageColor, bold: false);
        for (int i = 0; i < buttons.Count; i++)
        {
            int index = i;
            var b = panel.CreateChild("Button" + i);
            b.AddComponent<Image>().Color = ButtonColor;
            b.AddComponent<Button>().OnClick.Add(() => Press(index));
            var label = Label(b.CreateChild("Text"), buttons[i].Label, ButtonTextColor, bold: true);
            label.Object.Rect.Stretch();
            label.Alignment = HorizontalAlignment.Center;
            label.VerticalAlignment = VerticalAlignment.Middle;
            label.WordWrap = false;
            buttonViews.Add((b, label));
        }

        Arrange();
    }

    private static TextLabel Label(SceneObject o, string text, Color color, bool bold)
    {
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = HorizontalAlignment.Left;
        label.VerticalAlignment = VerticalAlignment.Top;
        return label;
    }

    /// <summary>Sizes the panel to the screen and its texts: a column of title, message and a row of buttons, right-aligned, first button rightmost.</summary>
    private void Arrange()
    {
        var screen = Game?.ScreenSize ?? new Vector2(540, 960);
        float unit = Math.Clamp(Math.Min(screen.X, screen.Y) / 540f, 0.6f, 3f);
        float pad = 22 * unit;
        float width = Math.Min(screen.X * 0.86f, 600 * unit);
        float inner = width - (2 * pad);

        title.FontSize = 23 * unit;
        message.FontSize = 18 * unit;
        Place(title.Object, pad, pad, inner, 0);
        float titleHeight = title.Text.Length == 0 ? 0 : title.PreferredHeight;
        Place(title.Object, pad, pad, inner, titleHeight);

        float y = pad + titleHeight + (titleHeight > 0 ? 12 * unit : 0);
        float buttonHeight = 44 * unit;
        float room = (screen.Y * 0.9f) - y - buttonHeight - (pad * 2);
        Place(message.Object, pad, y, inner, 0);
        float messageHeight = Math.Min(message.PreferredHeight, Math.Max(room, 0));
        message.Overflow = messageHeight < message.PreferredHeight ? TextOverflow.Truncate : TextOverflow.Overflow;
        Place(message.Object, pad, y, inner, messageHeight);
        y += messageHeight + (18 * unit);

        float gap = 8 * unit;
        float rowWidth = width - (pad * 1.2f);
        var widths = new float[buttonViews.Count];
        for (int i = 0; i < buttonViews.Count; i++)
        {
            buttonViews[i].Label.FontSize = 18 * unit;
            widths[i] = Math.Max(buttonViews[i].Label.PreferredWidth + (28 * unit), 88 * unit);
        }

        if (widths.Sum() + (gap * (widths.Length - 1)) <= rowWidth)
        {
            float right = width - (pad * 0.6f);
            for (int i = 0; i < buttonViews.Count; i++)
            {
                right -= widths[i];
                Place(buttonViews[i].Button, right, y, widths[i], buttonHeight);
                right -= gap;
            }
        }
        else
        {
            // Labels too long for one row would stick out of the panel: one button a row, the first on top.
            for (int i = 0; i < buttonViews.Count; i++)
            {
                Place(buttonViews[i].Button, pad * 0.6f, y, rowWidth, buttonHeight);
                y += i < buttonViews.Count - 1 ? buttonHeight + gap : 0;
            }
        }

        float height = y + buttonHeight + (pad * 0.6f);
        var r = panel.Rect;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = new Vector2(width, height);
    }

    /// <summary>Places <paramref name="o"/> at (<paramref name="x"/>, <paramref name="y"/>) from the panel's top-left corner, y downwards.</summary>
    private static void Place(SceneObject o, float x, float y, float w, float h)
    {
        var r = o.Rect;
        r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = new Vector2(x, -y);
        r.SizeDelta = new Vector2(w, h);
    }
}
