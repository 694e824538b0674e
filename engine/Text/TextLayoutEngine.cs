namespace Engine.Text;

/// <summary>
/// Lays runs of text out in a box: word wrap at spaces (a word longer than the box is broken
/// between characters), explicit line breaks, line heights from the fonts of each line, the
/// horizontal and vertical alignments, justification (every line but a paragraph's last, and
/// but a line whose spaces would widen too much), highlights, and truncation. Runs in linear
/// time in the length of the text.
/// </summary>
public static class TextLayoutEngine
{
    /// <summary>
    /// How much the spaces of a justified line may widen, as a share of their own width; a line
    /// that would need more (a narrow box, a long word sent to the next line) is left ragged.
    /// </summary>
    public const float MaxJustifiedStretch = 1f;

    /// <summary>Slack in pixels when comparing widths, so that a text measured at its own width fits it.</summary>
    private const float Epsilon = 0.01f;

    public static TextLayout Layout(IReadOnlyList<TextRun> runs, in TextLayoutSettings settings)
    {
        var glyphs = new List<LaidOutGlyph>();
        var lines = new List<(int First, int Count, float Ascent, float Descent, float Gap, bool Paragraph)>();
        int lineStart = 0;
        float pen = 0;
        int lastSpace = -1;
        bool broke = false;
        bool any = false;
        var fonts = default(FontChoice);
        FontFace? lastFont = null;
        float lastSize = 0;
        bool wrap = settings.WordWrap;
        float width = settings.Width;

        void EndLine(int end, bool paragraph)
        {
            float ascent = 0, descent = 0, gap = 0;
            if (end > lineStart)
            {
                for (int j = lineStart; j < end; j++)
                {
                    var g = glyphs[j];
                    ascent = Math.Max(ascent, g.Font.Ascent * g.Size);
                    descent = Math.Max(descent, g.Font.Descent * g.Size);
                    gap = Math.Max(gap, g.Font.LineGap * g.Size);
                }
            }
            else if (lastFont != null)
            {
                ascent = lastFont.Ascent * lastSize;
                descent = lastFont.Descent * lastSize;
                gap = lastFont.LineGap * lastSize;
            }

            lines.Add((lineStart, end - lineStart, ascent, descent, gap, paragraph));
            lineStart = end;
            pen = 0;
            lastSpace = -1;
        }

        void Break(int at)
        {
            float shift = at < glyphs.Count ? glyphs[at].X : pen;
            float before = pen;
            EndLine(at, paragraph: false);
            for (int j = at; j < glyphs.Count; j++)
            {
                glyphs[j] = glyphs[j] with { X = glyphs[j].X - shift };
            }

            pen = before - shift;
        }

        for (int r = 0; r < runs.Count; r++)
        {
            var format = runs[r].Format;
            var font = fonts.For(format);
            if (font == null)
            {
                continue;
            }

            float size = format.Size;
            lastFont = font;
            lastSize = size;
            string text = runs[r].Text;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = CodePoints.At(text, ref i);
                any = true;
                if (cp == '\n')
                {
                    EndLine(glyphs.Count, paragraph: true);
                    continue;
                }

                float advance = font.Advance(cp, size);
                if (cp != ' ' && wrap && glyphs.Count > lineStart && pen + advance > width + Epsilon)
                {
                    if (lastSpace >= lineStart)
                    {
                        Break(lastSpace + 1);
                    }
                    else
                    {
                        Break(glyphs.Count);
                        broke = true;
                    }
                }

                glyphs.Add(new LaidOutGlyph(cp, r, font, size, pen, 0, advance));
                if (cp == ' ')
                {
                    lastSpace = glyphs.Count - 1;
                }

                pen += advance;
            }
        }

        if (!any)
        {
            return new TextLayout(runs, [], [], [], 0, 0, false);
        }

        EndLine(glyphs.Count, paragraph: true);
        return Place(runs, glyphs, lines, settings, broke);
    }

    /// <summary>
    /// The size of the text laid out at <paramref name="width"/>, breaking lines exactly as
    /// <see cref="Layout"/> does but keeping no glyph: the measuring pass of a layout, which
    /// allocates nothing. Height and width are those <see cref="Layout"/> gives, to the bit.
    /// </summary>
    public static TextMeasure Measure(IReadOnlyList<TextRun> runs, float width, bool wordWrap)
    {
        // The current line is split at its last space: glyphs up to and including it, and the
        // word after it, which a wrap carries to the next line with its own metrics.
        var kept = default(LineMetrics);
        var word = default(LineMetrics);
        bool hasSpace = false;
        float wordStart = 0;
        float pen = 0;
        float height = 0, maxWidth = 0;
        var pending = default(LineMetrics);
        int lines = 0;
        bool broke = false;
        bool any = false;
        var fonts = default(FontChoice);
        FontFace? lastFont = null;
        float lastSize = 0;

        void EndLine(in LineMetrics line)
        {
            var m = line;
            if (!m.HasGlyphs && lastFont != null)
            {
                m.Ascent = lastFont.Ascent * lastSize;
                m.Descent = lastFont.Descent * lastSize;
                m.Gap = lastFont.LineGap * lastSize;
            }

            // The gap below a line counts only once another line follows it.
            if (lines > 0)
            {
                height += pending.Ascent + pending.Descent + pending.Gap;
            }

            maxWidth = Math.Max(maxWidth, m.HasInk ? m.InkX + m.InkAdvance : 0);
            pending = m;
            lines++;
            hasSpace = false;
            pen = 0;
        }

        for (int r = 0; r < runs.Count; r++)
        {
            var format = runs[r].Format;
            var font = fonts.For(format);
            if (font == null)
            {
                continue;
            }

            float size = format.Size;
            lastFont = font;
            lastSize = size;
            float ascent = font.Ascent * size, descent = font.Descent * size, gap = font.LineGap * size;
            string text = runs[r].Text;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = CodePoints.At(text, ref i);
                any = true;
                if (cp == '\n')
                {
                    EndLine(LineMetrics.Join(kept, word));
                    kept = word = default;
                    continue;
                }

                float advance = font.Advance(cp, size);
                if (cp != ' ' && wordWrap && kept.Count + word.Count > 0 && pen + advance > width + Epsilon)
                {
                    if (hasSpace)
                    {
                        // The word moves down whole; its last glyph is the one about to be added.
                        float before = pen;
                        EndLine(kept);
                        kept = default;
                        pen = before - wordStart;
                    }
                    else
                    {
                        EndLine(LineMetrics.Join(kept, word));
                        kept = word = default;
                        broke = true;
                    }
                }

                if (cp == ' ')
                {
                    kept = LineMetrics.Join(kept, word);
                    kept.Add(ascent, descent, gap);
                    word = default;
                    hasSpace = true;
                    wordStart = pen + advance;
                }
                else
                {
                    word.Add(ascent, descent, gap);
                    word.InkX = pen;
                    word.InkAdvance = advance;
                    word.HasInk = true;
                }

                pen += advance;
            }
        }

        if (!any)
        {
            return new TextMeasure(0, 0, 0, false);
        }

        EndLine(LineMetrics.Join(kept, word));
        height += pending.Ascent + pending.Descent + 0;
        return new TextMeasure(maxWidth, height, lines, broke);
    }

    private static TextLayout Place(
        IReadOnlyList<TextRun> runs,
        List<LaidOutGlyph> glyphs,
        List<(int First, int Count, float Ascent, float Descent, float Gap, bool Paragraph)> lines,
        in TextLayoutSettings settings,
        bool broke)
    {
        int n = lines.Count;
        var tops = new float[n];
        var widths = new float[n];
        float y = 0, maxWidth = 0;
        for (int i = 0; i < n; i++)
        {
            var l = lines[i];
            tops[i] = y;
            y += l.Ascent + l.Descent + (i < n - 1 ? l.Gap : 0);
            for (int j = l.First + l.Count - 1; j >= l.First; j--)
            {
                if (!glyphs[j].IsSpace)
                {
                    widths[i] = glyphs[j].X + glyphs[j].Advance;
                    break;
                }
            }

            maxWidth = Math.Max(maxWidth, widths[i]);
        }

        float height = y;
        int keep = n;
        if (settings.Overflow == TextOverflow.Truncate)
        {
            keep = 0;
            while (keep < n && tops[keep] + lines[keep].Ascent + lines[keep].Descent <= settings.Height + Epsilon)
            {
                keep++;
            }
        }

        float kept = keep > 0 ? tops[keep - 1] + lines[keep - 1].Ascent + lines[keep - 1].Descent : 0;
        float offsetY = settings.VerticalAlignment switch
        {
            VerticalAlignment.Middle => (settings.Height - kept) * 0.5f,
            VerticalAlignment.Bottom => settings.Height - kept,
            _ => 0,
        };

        var placedLines = new TextLine[keep];
        var highlights = new List<TextHighlight>();
        for (int i = 0; i < keep; i++)
        {
            var l = lines[i];
            float extra = settings.Width - widths[i];
            float offsetX = settings.Alignment switch
            {
                HorizontalAlignment.Center => extra * 0.5f,
                HorizontalAlignment.Right => extra,
                _ => 0,
            };
            int lastInk = LastInk(glyphs, l.First, l.Count);
            float perSpace = 0;
            if (settings.Alignment == HorizontalAlignment.Justified && !l.Paragraph && extra > 0)
            {
                int spaces = 0;
                float natural = 0;
                for (int j = l.First; j < lastInk; j++)
                {
                    if (glyphs[j].IsSpace)
                    {
                        spaces++;
                        natural += glyphs[j].Advance;
                    }
                }

                perSpace = spaces > 0 && extra <= natural * MaxJustifiedStretch ? extra / spaces : 0;
            }

            float baseline = offsetY + tops[i] + l.Ascent;
            float add = offsetX;
            for (int j = l.First; j < l.First + l.Count; j++)
            {
                var g = glyphs[j];
                glyphs[j] = g with { X = g.X + add, Baseline = baseline };
                if (g.IsSpace && j < lastInk)
                {
                    add += perSpace;
                }
            }

            placedLines[i] = new TextLine(l.First, l.Count, widths[i] + (add - offsetX), offsetY + tops[i], baseline, l.Ascent + l.Descent, l.Paragraph);
            AddHighlights(runs, glyphs, l.First, lastInk, baseline, highlights);
        }

        int glyphCount = keep > 0 ? placedLines[keep - 1].FirstGlyph + placedLines[keep - 1].GlyphCount : 0;
        var placed = glyphs.Count == glyphCount ? glyphs.ToArray() : glyphs.GetRange(0, glyphCount).ToArray();
        return new TextLayout(runs, placed, placedLines, [.. highlights], maxWidth, height, broke);
    }

    /// <summary>One past the last glyph of the line that is not a space.</summary>
    private static int LastInk(List<LaidOutGlyph> glyphs, int first, int count)
    {
        for (int j = first + count - 1; j >= first; j--)
        {
            if (!glyphs[j].IsSpace)
            {
                return j + 1;
            }
        }

        return first;
    }

    private static void AddHighlights(IReadOnlyList<TextRun> runs, List<LaidOutGlyph> glyphs, int first, int end, float baseline, List<TextHighlight> into)
    {
        int j = first;
        while (j < end)
        {
            var format = runs[glyphs[j].Run].Format;
            if (format.MarkId == 0)
            {
                j++;
                continue;
            }

            int start = j;
            float ascent = 0, descent = 0;
            while (j < end && runs[glyphs[j].Run].Format.MarkId == format.MarkId)
            {
                ascent = Math.Max(ascent, glyphs[j].Font.Ascent * glyphs[j].Size);
                descent = Math.Max(descent, glyphs[j].Font.Descent * glyphs[j].Size);
                j++;
            }

            var pad = format.MarkPadding;
            var last = glyphs[j - 1];
            into.Add(new TextHighlight(
                glyphs[start].X - pad.X,
                baseline - ascent - pad.Z,
                last.X + last.Advance + pad.Y,
                baseline + descent + pad.W,
                format.MarkColor));
        }
    }

    /// <summary>Metrics of a stretch of glyphs of a line: the tallest ascent, descent and gap, and the last glyph that is not a space.</summary>
    private struct LineMetrics
    {
        public float Ascent;
        public float Descent;
        public float Gap;
        public int Count;
        public bool HasInk;
        public float InkX;
        public float InkAdvance;

        public readonly bool HasGlyphs => Count > 0;

        public void Add(float ascent, float descent, float gap)
        {
            Ascent = Math.Max(Ascent, ascent);
            Descent = Math.Max(Descent, descent);
            Gap = Math.Max(Gap, gap);
            Count++;
        }

        /// <summary>The stretch <paramref name="a"/> followed by <paramref name="b"/>.</summary>
        public static LineMetrics Join(in LineMetrics a, in LineMetrics b) => new()
        {
            Ascent = Math.Max(a.Ascent, b.Ascent),
            Descent = Math.Max(a.Descent, b.Descent),
            Gap = Math.Max(a.Gap, b.Gap),
            Count = a.Count + b.Count,
            HasInk = a.HasInk || b.HasInk,
            InkX = b.HasInk ? b.InkX : a.InkX,
            InkAdvance = b.HasInk ? b.InkAdvance : a.InkAdvance,
        };
    }

    /// <summary>The font of each run, looked up again only when the family or the style changes from the run before.</summary>
    private struct FontChoice
    {
        private FontFace? font;
        private string? family;
        private bool bold;
        private bool italic;

        public FontFace? For(in TextFormat format)
        {
            if (font == null || format.FontFamily != family || format.Bold != bold || format.Italic != italic)
            {
                family = format.FontFamily;
                bold = format.Bold;
                italic = format.Italic;
                font = FontLibrary.Get(family ?? "sans", bold, italic);
            }

            return font;
        }
    }
}
