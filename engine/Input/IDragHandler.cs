namespace Engine.Input;

/// <summary>Receives drags that start on its object or below it (scroll views, pagers).</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}
