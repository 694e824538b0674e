namespace Engine.Ui;

/// <summary>How an aspect fitter sizes its object.</summary>
public enum AspectMode
{
    /// <summary>Leaves the rectangle alone.</summary>
    None,

    /// <summary>Width = height × aspect ratio.</summary>
    HeightControlsWidth,

    /// <summary>The largest rectangle of the aspect ratio inside the parent, centred on the parent by the pivot.</summary>
    FitInParent,
}
