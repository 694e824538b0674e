using Engine.Text;

namespace Engine.Ui;

/// <summary>Everything a label's layout depends on; a label lays its text out again only when this changes.</summary>
internal readonly record struct TextLayoutKey(
    string Text,
    float FontSize,
    string FontFamily,
    bool Bold,
    bool Italic,
    bool RichText,
    TextStyleSheet Sheet,
    int SheetVersion,
    float Width,
    float Height,
    bool WordWrap,
    HorizontalAlignment Alignment,
    VerticalAlignment VerticalAlignment,
    TextOverflow Overflow,
    bool AutoSize,
    float FontSizeMin,
    float FontSizeMax);
