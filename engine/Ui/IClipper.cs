namespace Engine.Ui;

/// <summary>A component that clips its object's descendants to its object's rectangle (drawing and touches).</summary>
public interface IClipper
{
    bool Clips { get; }
}
