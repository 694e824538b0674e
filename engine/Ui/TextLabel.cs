using System.Numerics;
using Engine.Text;

namespace Engine.Ui;

/// <summary>
/// Text drawn inside its object's rectangle, with the markup of <see cref="MarkupParser"/> and
/// the named styles of a <see cref="TextStyleSheet"/>: word wrap, the nine alignments plus
/// justified, overflow or truncation, and automatic sizing between a minimum and a maximum.
/// The layout is computed when something it depends on changed, not on every frame.
/// </summary>
public class TextLabel : Graphic
{
    private TextLayout? layout;
    private TextLayoutKey layoutKey;
    private float resolvedSize;
    private TextMeasure preferred;
    private TextLayoutKey? preferredKey;
    private TextMeasure unwrapped;
    private TextLayoutKey? unwrappedKey;

    public TextLabel() => ReceivesTouches = false;

    public string Text { get; set; } = "";

    /// <summary>Em size in pixels (the largest size tried when <see cref="AutoSize"/> is on is <see cref="FontSizeMax"/>).</summary>
    public float FontSize { get; set; } = 24;

    /// <summary>Font family resolved by <see cref="FontLibrary"/>.</summary>
    public string FontFamily { get; set; } = "sans";

    /// <summary>The whole text in bold (markup can only add bold).</summary>
    public bool Bold { get; set; }

    public bool Italic { get; set; }

    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    public bool WordWrap { get; set; } = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Chooses the largest font size from <see cref="FontSizeMin"/> to <see cref="FontSizeMax"/> at which the text fits the rectangle without breaking a word.</summary>
    public bool AutoSize { get; set; }

    public float FontSizeMin { get; set; } = 10;

    public float FontSizeMax { get; set; } = 72;

    /// <summary>False: markup is drawn as it is written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>The named styles for <c>&lt;style&gt;</c> tags; <see cref="TextStyleSheet.Default"/> when none.</summary>
    public TextStyleSheet? StyleSheet { get; set; }

    /// <summary>The text laid out in the rectangle as it is now.</summary>
    public TextLayout Layout
    {
        get
        {
            var key = Key(Object.Rect.Width, Object.Rect.Height);
            if (layout == null || key != layoutKey)
            {
                layoutKey = key;
                resolvedSize = AutoSize ? FitSize(key.Width, key.Height) : FontSize;
                layout = TextLayoutEngine.Layout(Runs(resolvedSize), new TextLayoutSettings(key.Width, key.Height, WordWrap, Alignment, VerticalAlignment, Overflow));
            }

            return layout;
        }
    }

    /// <summary>The font size drawn: <see cref="FontSize"/>, or the size automatic sizing chose.</summary>
    public float ResolvedFontSize
    {
        get
        {
            _ = Layout;
            return resolvedSize;
        }
    }

    /// <summary>Height of the whole text wrapped at the rectangle's width, at <see cref="FontSize"/>.</summary>
    public float PreferredHeight
    {
        get
        {
            var key = MeasureKey(Object.Rect.Width, WordWrap);
            if (key != preferredKey)
            {
                preferredKey = key;
                preferred = Measured(key);
            }

            return preferred.Height;
        }
    }

    /// <summary>Width of the text's widest line without wrapping, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            var key = MeasureKey(float.PositiveInfinity, wordWrap: false);
            if (key != unwrappedKey)
            {
                unwrappedKey = key;
                unwrapped = Measured(key);
            }

            return unwrapped.Width;
        }
    }

    /// <summary>The lines the text breaks into at the rectangle's width, trailing spaces left out.</summary>
    public List<string> Lines()
    {
        var l = Layout;
        var lines = new List<string>(l.Lines.Count);
        for (int i = 0; i < l.Lines.Count; i++)
        {
            lines.Add(l.LineText(i).TrimEnd(' '));
        }

        return lines;
    }

    public override void Draw(DrawContext context)
    {
        var color = DrawColor(context);
        if (color.A <= 0 || Text.Length == 0)
        {
            return;
        }

        var l = Layout;
        var rect = Object.Rect;
        var min = rect.LocalMin;
        var max = rect.LocalMax;
        var world = rect.WorldMatrix;
        float scale = new Vector2(world.M11, world.M12).Length();
        var renderer = context.Renderer;
        foreach (ref readonly var h in l.HighlightArray.AsSpan())
        {
            var low = new Vector2(min.X + h.Left, max.Y - h.Bottom);
            var high = new Vector2(min.X + h.Right, max.Y - h.Top);
            if (context.Shows(world, low, high))
            {
                renderer.FillRect(ScreenQuad.FromLocal(world, low, high), h.Color.WithAlpha(h.Color.A * color.A));
            }
        }

        var glyphs = l.GlyphArray;
        var formats = l.Formats;
        foreach (ref readonly var line in l.LineArray.AsSpan())
        {
            if (line.GlyphCount == 0 || !LineShows(context, world, min, max, line, glyphs[line.FirstGlyph].X))
            {
                continue;
            }

            for (int i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
            {
                ref readonly var g = ref glyphs[i];
                if (g.IsSpace)
                {
                    continue;
                }

                ref readonly var format = ref formats[g.Run];
                if (format.Hidden)
                {
                    continue;
                }

                var c = format.HasColor ? format.Color.WithAlpha(format.Color.A * color.A) : color;
                var topLeft = Vector2.Transform(new Vector2(min.X + g.X, max.Y - g.Top), world);
                renderer.DrawGlyph(g.Font, g.Codepoint, topLeft, g.Size * scale, c);
            }
        }
    }

    /// <summary>Whether a line can show in the clip; its box is widened by a quarter of its height for the ink that passes it (accents, italics).</summary>
    private static bool LineShows(DrawContext context, in Matrix3x2 world, Vector2 min, Vector2 max, in TextLine line, float left)
    {
        float pad = line.Height * 0.25f;
        var low = new Vector2(min.X + left - pad, max.Y - line.Top - line.Height - pad);
        var high = new Vector2(min.X + left + line.Width + pad, max.Y - line.Top + pad);
        return context.Shows(world, low, high);
    }

    private TextLayoutKey Key(float width, float height)
    {
        var sheet = StyleSheet ?? TextStyleSheet.Default;
        return new TextLayoutKey(Text ?? "", FontSize, FontFamily, Bold, Italic, RichText, sheet, sheet.Version, width, height, WordWrap, Alignment, VerticalAlignment, Overflow, AutoSize, FontSizeMin, FontSizeMax);
    }

    /// <summary>The key of a measure at <see cref="FontSize"/>: what the box's height, the alignments and the sizing leave alone is left out, so that more texts share it.</summary>
    private TextLayoutKey MeasureKey(float width, bool wordWrap) =>
        Key(width, float.PositiveInfinity) with
        {
            WordWrap = wordWrap,
            Alignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
            Overflow = TextOverflow.Overflow,
            AutoSize = false,
            FontSizeMin = 0,
            FontSizeMax = 0,
        };

    private TextMeasure Measured(TextLayoutKey key) =>
        TextMeasureCache.Get(key, () => TextLayoutEngine.Measure(Runs(FontSize), key.Width, key.WordWrap));

    private List<TextRun> Runs(float size)
    {
        var format = new TextFormat { FontFamily = FontFamily, Bold = Bold, Italic = Italic, Size = size };
        return RichText ? MarkupParser.Parse(Text ?? "", format, StyleSheet ?? TextStyleSheet.Default) : MarkupParser.Plain(Text ?? "", format);
    }

    /// <summary>The largest size in [min, max] at which the text fits the box whole (found by bisection to 0.05 pixel).</summary>
    private float FitSize(float width, float height)
    {
        float hi = Math.Max(FontSizeMax, 0.1f);
        float lo = Math.Clamp(FontSizeMin, 0.1f, hi);
        if (Fits(hi, width, height))
        {
            return hi;
        }

        if (!Fits(lo, width, height))
        {
            return lo;
        }

        while (hi - lo > 0.05f)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid, width, height))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private bool Fits(float size, float width, float height)
    {
        var l = TextLayoutEngine.Measure(Runs(size), width, WordWrap);
        return l.Height <= height + 0.01f && l.Width <= width + 0.01f && !l.BrokeWords;
    }
}
