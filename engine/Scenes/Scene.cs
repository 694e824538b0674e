namespace Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects, in drawing order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name, Game game)
    {
        Name = name;
        Game = game;
    }

    public string Name { get; }

    public Game Game { get; }

    /// <summary>True from the moment the scene is built until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal List<SceneObject> RootList => roots;

    /// <summary>Creates a root object at the end of the scene's roots.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(name);
        bool wasActive = obj.ActiveInHierarchy;
        AddRoot(obj);
        obj.ActivationChanged(wasActive);
        return obj;
    }

    /// <summary>Every object of the scene, depth first in drawing order.</summary>
    public IEnumerable<SceneObject> AllObjects() => roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    /// <summary>The first component of type T anywhere in the scene (active objects only unless asked).</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        obj.OwnScene = this;
        roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
}
