using System.Numerics;
using Engine.Layout;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>Keeps its object's rectangle at an aspect ratio (width ÷ height), in every layout phase or at once with <see cref="Fit"/>.</summary>
public sealed class AspectFitter : SceneComponent, ILayoutController
{
    public AspectMode Mode { get; set; } = AspectMode.None;

    /// <summary>Width ÷ height; a ratio that is not positive leaves the rectangle alone.</summary>
    public float AspectRatio { get; set; } = 1;

    public void ApplyLayout() => Fit();

    public void Fit()
    {
        float ratio = AspectRatio;
        if (!(ratio > 0) || float.IsInfinity(ratio))
        {
            return;
        }

        var rect = Object.Rect;
        switch (Mode)
        {
            case AspectMode.HeightControlsWidth:
                rect.SetWidth(rect.Height * ratio);
                break;
            case AspectMode.FitInParent:
                var parent = Object.Parent?.Rect.Size ?? Game?.ScreenSize ?? Vector2.Zero;
                if (parent.X <= 0 || parent.Y <= 0)
                {
                    return;
                }

                var size = parent.X / parent.Y > ratio ? new Vector2(parent.Y * ratio, parent.Y) : new Vector2(parent.X, parent.X / ratio);
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.AnchoredPosition = Vector2.Zero;
                rect.SizeDelta = size - parent;
                break;
        }
    }
}
