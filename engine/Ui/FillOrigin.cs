namespace Engine.Ui;

/// <summary>
/// Where a fill starts: the edge a bar grows from (left or right for horizontal bars, bottom
/// or top for vertical ones), or the direction from the centre where a radial fill begins.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
