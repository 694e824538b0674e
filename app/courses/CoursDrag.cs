using Engine.Scenes;

namespace App.Courses;

/// <summary>
/// Keeps only the lines of a sheet near the visible area active while it scrolls: a pass runs
/// whenever the content's vertical position changed since the last frame.
/// </summary>
public sealed class CoursDrag : SceneComponent
{
    /// <summary>The scroll content whose children are the sheet's line panels.</summary>
    public SceneObject? content;

    /// <summary>The scroll view (culling measures the screen, not the view).</summary>
    public SceneObject? scrollview;

    /// <summary>The content's vertical position seen at the last pass.</summary>
    public float positionY;

    /// <summary>Number of lines active after the last pass.</summary>
    public int ActiveLines { get; private set; }

    /// <summary>One pass: a line is active exactly when it lies within its own height of the screen-high window the content shows.</summary>
    public void AppearDisappear()
    {
        if (content == null || Game == null)
        {
            return;
        }

        float yc = content.Rect.AnchoredPosition.Y;
        positionY = yc;
        float s = Game.ScreenHeight;
        int active = 0;
        foreach (var line in content.Children)
        {
            float y = line.Rect.AnchoredPosition.Y;
            float h = line.Rect.Height;
            bool near = y - h < -yc && y + h > -yc - s;
            line.SetActive(near);
            active += near ? 1 : 0;
        }

        ActiveLines = active;
    }

    protected override void Start() => AppearDisappear();

    protected override void LateUpdate()
    {
        if (content != null && content.Rect.AnchoredPosition.Y != positionY)
        {
            AppearDisappear();
        }
    }
}
