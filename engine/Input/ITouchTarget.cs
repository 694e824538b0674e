namespace Engine.Input;

/// <summary>A component whose object's rectangle can be hit by touches.</summary>
public interface ITouchTarget
{
    bool ReceivesTouches { get; }
}
