namespace App.Navigation;

/// <summary>How a scene load treats the loaded scenes.</summary>
public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded scene.</summary>
    Single,

    /// <summary>
    /// Kept for the callers' vocabulary; the engine only replaces scenes, so an additive load
    /// replaces them too, without the time accounting.
    /// </summary>
    Additive,
}
