namespace Engine.Input;

/// <summary>Receives a press and release over the same handler without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
