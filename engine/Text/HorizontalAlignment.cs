/*
 * Selects how TextLayoutEngine spreads a line's spare width in the box.
 */
namespace Engine.Text;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
    Justified,
}
