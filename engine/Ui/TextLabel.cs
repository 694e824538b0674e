using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Scenes;
using Engine.Text;

namespace Engine.Ui;

/// <summary>Plain text drawn inside its object's rectangle, word-wrapped, aligned.</summary>
public class TextLabel : SceneComponent, IDrawable, ITouchTarget
{
    public string Text { get; set; } = "";

    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; set; } = 24;

    public Color Color { get; set; } = Color.White;

    /// <summary>Font family resolved by <see cref="FontLibrary"/>.</summary>
    public string FontFamily { get; set; } = "sans";

    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    public bool WordWrap { get; set; } = true;

    public bool ReceivesTouches { get; set; }

    /// <summary>The lines the text breaks into at the rectangle's width.</summary>
    public List<string> Lines()
    {
        var font = FontLibrary.Get(FontFamily);
        var lines = new List<string>();
        if (font == null)
        {
            return lines;
        }

        float width = Object.Rect.Width;
        foreach (var paragraph in Text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!WordWrap)
            {
                lines.Add(paragraph);
                continue;
            }

            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.MeasureWidth(candidate, FontSize) > width)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }

            lines.Add(line.ToString());
        }

        return lines;
    }

    /// <summary>Height of the wrapped text at the rectangle's width.</summary>
    public float PreferredHeight => Lines().Count * FontSize * 1.2f;

    public virtual void Draw(DrawContext context)
    {
        var font = FontLibrary.Get(FontFamily);
        if (font == null || Text.Length == 0)
        {
            return;
        }

        var color = Color.WithAlpha(Color.A * context.Alpha);
        var rect = Object.Rect;
        var lines = Lines();
        float lineHeight = FontSize * 1.2f;
        float total = lines.Count * lineHeight;
        var min = rect.LocalMin;
        var max = rect.LocalMax;
        float top = VerticalAlignment switch
        {
            VerticalAlignment.Top => max.Y,
            VerticalAlignment.Bottom => min.Y + total,
            _ => ((min.Y + max.Y) * 0.5f) + (total * 0.5f),
        };
        var world = rect.WorldMatrix;
        float scale = new Vector2(world.M11, world.M12).Length();
        for (int l = 0; l < lines.Count; l++)
        {
            string line = lines[l];
            float w = font.MeasureWidth(line, FontSize);
            float x = Alignment switch
            {
                HorizontalAlignment.Left or HorizontalAlignment.Justified => min.X,
                HorizontalAlignment.Right => max.X - w,
                _ => ((min.X + max.X) * 0.5f) - (w * 0.5f),
            };
            float y = top - (l * lineHeight) - ((lineHeight - FontSize) * 0.5f);
            for (int i = 0; i < line.Length; i++)
            {
                int cp = CodePoints.At(line, ref i);
                var p = Vector2.Transform(new Vector2(x, y), world);
                if (cp != ' ')
                {
                    context.Renderer.DrawGlyph(font, cp, p, FontSize * scale, color);
                }

                x += font.Advance(cp, FontSize);
            }
        }
    }
}
