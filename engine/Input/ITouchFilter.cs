namespace Engine.Input;

/// <summary>A component that can keep touches from its object's whole subtree (a transparency group).</summary>
public interface ITouchFilter
{
    /// <summary>False: nothing at or below this object can be hit.</summary>
    bool AllowsTouches { get; }
}
