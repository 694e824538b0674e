namespace Engine.Text;

/// <summary>
/// The size a text takes when laid out, without its glyphs: what <see cref="TextLayout.Width"/>,
/// <see cref="TextLayout.Height"/>, the number of lines and <see cref="TextLayout.BrokeWords"/>
/// would be, in pixels.
/// </summary>
public readonly record struct TextMeasure(float Width, float Height, int LineCount, bool BrokeWords);
