using Engine.Scenes;

namespace Engine.Ui;

/// <summary>The actions run with a toggle's new value, in the order they were added. An action that fails is logged and the others still run.</summary>
public sealed class ToggleActions
{
    private readonly List<Action<bool>> actions = [];

    public int Count => actions.Count;

    public void Add(Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Add(action);
    }

    public bool Remove(Action<bool> action)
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

    public void Invoke(SceneComponent owner, bool value)
    {
        foreach (var action in actions.ToArray())
        {
            if (owner.Game is { } game)
            {
                game.Call(owner, "value-changed action", () => action(value));
            }
            else
            {
                action(value);
            }
        }
    }
}
