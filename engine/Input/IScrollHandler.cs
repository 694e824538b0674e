namespace Engine.Input;

/// <summary>Receives wheel movements over its object or below it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}
