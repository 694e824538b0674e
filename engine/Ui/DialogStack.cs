using Engine.Input;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>
/// The open alert dialogs of one engine, newest last; the newest takes the keys of every frame
/// that the keyboard focus left (it has moved over the dialog's buttons or pressed one already).
/// </summary>
internal sealed class DialogStack
{
    private readonly List<AlertDialog> open = [];

    private DialogStack(Game game) => game.InputRead += OnInput;

    public IReadOnlyList<AlertDialog> Open => open;

    public static DialogStack Of(Game game)
    {
        var stack = game.GetService<DialogStack>();
        if (stack == null)
        {
            stack = new DialogStack(game);
            game.SetService(stack);
        }

        return stack;
    }

    public void Add(AlertDialog dialog) => open.Add(dialog);

    public void Remove(AlertDialog dialog) => open.Remove(dialog);

    private void OnInput(InputState input)
    {
        open.RemoveAll(d => !d.IsOpen);
        if (open.Count == 0 || input.KeysPressed.Count == 0)
        {
            return;
        }

        var top = open[^1];
        bool enter = input.GetKeyDown(Key.Enter);
        bool escape = input.GetKeyDown(Key.Escape);

        // Modal: the screen below sees no key while a dialog is open.
        input.ConsumeAll();
        if (escape)
        {
            top.Cancel();
        }
        else if (enter)
        {
            top.PressDefault();
        }
    }
}
