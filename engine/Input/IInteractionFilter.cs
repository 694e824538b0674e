namespace Engine.Input;

/// <summary>A component that can make the controls below it refuse input while they still block touches.</summary>
public interface IInteractionFilter
{
    bool Interactable { get; }
}
