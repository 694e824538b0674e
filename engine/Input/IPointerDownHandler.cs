namespace Engine.Input;

/// <summary>Receives presses that start on its object or below it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
