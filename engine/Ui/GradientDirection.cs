namespace Engine.Ui;

public enum GradientDirection
{
    /// <summary>First colour at the top, second at the bottom.</summary>
    Vertical,

    /// <summary>First colour at the left, second at the right.</summary>
    Horizontal,
}
