using Engine.Layout;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>Keeps its object's height at the preferred height of the text label on the same object (in every layout phase, or at once with <see cref="Fit"/>).</summary>
public sealed class PreferredHeightFitter : SceneComponent, ILayoutController
{
    public void ApplyLayout() => Fit();

    /// <summary>Sets the height now; nothing when the object has no text label.</summary>
    public void Fit()
    {
        var label = GetComponent<TextLabel>();
        if (label != null)
        {
            Object.Rect.SetHeight(label.PreferredHeight);
        }
    }
}
