namespace Engine.Layout;

/// <summary>
/// A component that sets its own object's layout rectangle (a fitter). The engine calls it in
/// the layout phase of every frame, parents before children, before sizes are reported and
/// before drawing.
/// </summary>
public interface ILayoutController
{
    void ApplyLayout();
}
