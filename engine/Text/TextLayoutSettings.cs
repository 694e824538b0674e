namespace Engine.Text;

/// <summary>The box and rules a text is laid out in; sizes in pixels.</summary>
public readonly record struct TextLayoutSettings(
    float Width,
    float Height,
    bool WordWrap = true,
    HorizontalAlignment Alignment = HorizontalAlignment.Left,
    VerticalAlignment VerticalAlignment = VerticalAlignment.Top,
    TextOverflow Overflow = TextOverflow.Overflow);
