namespace Engine.Ui;

/// <summary>A component whose alpha multiplies everything drawn at and below its object.</summary>
public interface IAlphaModifier
{
    float Alpha { get; }
}
