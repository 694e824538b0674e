namespace Engine.Scenes;

/// <summary>The scenes of the build: a name and the function that builds the scene's objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of a scene name.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    /// <summary>Whether a scene of that exact name exists in the build.</summary>
    public bool Exists(string name) => builders.ContainsKey(name);

    public IReadOnlyCollection<string> Names => builders.Keys;

    internal Action<Scene>? Builder(string name) => builders.GetValueOrDefault(name);
}
