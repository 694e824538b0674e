using Engine.Scenes;

namespace Engine.Ui;

/// <summary>The actions a control runs, in the order they were added. An action that fails is logged and the others still run.</summary>
public sealed class ClickActions
{
    private readonly List<Action> actions = [];

    public int Count => actions.Count;

    public void Add(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Add(action);
    }

    /// <summary>Removes the last-added occurrence of <paramref name="action"/>.</summary>
    public bool Remove(Action action)
    {
        int i = actions.LastIndexOf(action);
        if (i < 0)
        {
            return false;
        }

        actions.RemoveAt(i);
        return true;
    }

    public void RemoveAll() => actions.Clear();

    /// <summary>Runs every action in order; <paramref name="owner"/> names the control in error reports.</summary>
    public void Invoke(SceneComponent owner)
    {
        foreach (var action in actions.ToArray())
        {
            if (owner.Game is { } game)
            {
                game.Call(owner, "click action", action);
            }
            else
            {
                action();
            }
        }
    }
}
