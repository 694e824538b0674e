using Engine.Layout;

namespace Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a layout rectangle, ordered
/// children and scene components. Children are drawn after (above) their parent, later
/// siblings above earlier ones.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<SceneComponent> components = [];
    private bool activeSelf = true;

    public SceneObject(string name)
    {
        Name = name;
        Rect = new LayoutRect(this);
    }

    public string Name { get; set; }

    /// <summary>A free label the app uses to find objects ("TextA", …); empty by default.</summary>
    public string Tag { get; set; } = "";

    public LayoutRect Rect { get; }

    public SceneObject? Parent { get; private set; }

    /// <summary>The scene this object belongs to, through its root; none while detached.</summary>
    public Scene? Scene => Parent?.Scene ?? OwnScene;

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<SceneComponent> Components => components;

    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active, inside a loaded scene.</summary>
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? OwnScene is { IsLoaded: true });

    internal Scene? OwnScene { get; set; }

    internal List<SceneObject> ChildList => children;

    /// <summary>The components themselves, for loops of the frame that must not allocate an enumerator.</summary>
    internal List<SceneComponent> ComponentList => components;

    /// <summary>Slash-separated names from the root, for messages and finders.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Creates a child object at the end of this object's children.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (at the end), or to the root of its scene when null.</summary>
    public void SetParent(SceneObject? parent)
    {
        ThrowIfDestroyed();
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        bool wasActive = ActiveInHierarchy;
        var scene = Scene;
        if (Parent != null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            OwnScene?.RemoveRoot(this);
        }

        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            OwnScene = null;
        }
        else if (scene != null)
        {
            scene.AddRoot(this);
        }

        Rect.ForceInvalidate();
        ActivationChanged(wasActive);
    }

    /// <summary>Moves this object to position <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? OwnScene?.RootList;
        if (list == null)
        {
            return;
        }

        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Position among the siblings.</summary>
    public int SiblingIndex => (Parent?.children ?? OwnScene?.RootList)?.IndexOf(this) ?? 0;

    public SceneObject GetChild(int index) => children[index];

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (activeSelf == active)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        activeSelf = active;
        ActivationChanged(wasActive);
    }

    /// <summary>Adds a component; it is enabled at once when the object is active in a loaded scene.</summary>
    public T AddComponent<T>()
        where T : SceneComponent, new() => AddComponent(new T());

    /// <summary>Adds a component instance made by the caller.</summary>
    public T AddComponent<T>(T component)
        where T : SceneComponent
    {
        ThrowIfDestroyed();
        if (component.Object != null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Object.Name}'.");
        }

        component.Attach(this);
        components.Add(component);
        if (ActiveInHierarchy)
        {
            Scene!.Game?.ComponentBecameLive(component);
        }

        return component;
    }

    /// <summary>The first component of type T on this object, or none.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of type T on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of type T on this object or below it, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on this object and below, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        Collect(result, includeInactive);
        return result;
    }

    /// <summary>The direct child with that name, or none.</summary>
    public SceneObject? FindChild(string name) => children.FirstOrDefault(c => c.Name == name);

    /// <summary>A descendant by slash-separated path of names ("Panel/Button"), or none.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current == null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>This object and every descendant, depth first in child order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children.ToArray())
        {
            foreach (var d in child.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    /// <summary>Destroys this object, its children and their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        foreach (var child in children.ToArray())
        {
            child.Destroy();
        }

        foreach (var c in components.ToArray())
        {
            c.DestroyFromObject(wasActive);
        }

        if (Parent != null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            OwnScene?.RemoveRoot(this);
        }

        IsDestroyed = true;
        Parent = null;
        OwnScene = null;
    }

    internal void RemoveComponent(SceneComponent component) => components.Remove(component);

    internal void ActivationChanged(bool wasActive)
    {
        bool isActive = ActiveInHierarchy;
        if (wasActive == isActive)
        {
            return;
        }

        var game = Scene?.Game;
        foreach (var c in components.ToArray())
        {
            if (isActive)
            {
                game?.ComponentBecameLive(c);
            }
            else
            {
                c.ObjectDeactivated();
            }
        }

        foreach (var child in children.ToArray())
        {
            if (child.activeSelf)
            {
                child.ActivationChanged(wasActive);
            }
        }
    }

    public override string ToString() => Path;

    private void Collect<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }

        foreach (var child in children)
        {
            child.Collect(result, includeInactive);
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' was destroyed.");
        }
    }
}
