/*
 * Walks the text, buffers its characters and cuts a TextRun when the format differs at the next
 * character. Process hands a complete tag to Apply or Close, which alter counters and stacks;
 * Changed then rebuilds the current format, and Append compares it with the buffered one. A style
 * feeds its own markup back through Process on the same parser, so tags opened there stay open
 * afterwards. A refused tag alters no state and falls through as ordinary characters. Parse and
 * Plain build a new parser per call and must end with Flush, which emits the last run.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Ui;

namespace Engine.Text;

/// <summary>
/// Turns text with markup into runs of formatted characters. Tags: <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c> (or a colour name), <c>&lt;size=N&gt;</c>
/// (pixels; also N%, Nem, +N, -N), <c>&lt;font="family"&gt;</c>,
/// <c>&lt;mark=#RRGGBBAA padding="left, right, top, bottom"&gt;</c>,
/// <c>&lt;style="name"&gt;</c> (from a style sheet), each closed by its <c>&lt;/…&gt;</c>, and
/// <c>&lt;br&gt;</c>. Tags nest; an unclosed tag lasts to the end of the text; a closing tag
/// with nothing open is ignored. Anything else between angle brackets (an unknown tag, a bad
/// value, an unknown style, a "&lt;" never closed) is drawn as text.
/// </summary>
public sealed class MarkupParser
{
    /// <summary>
    /// Counts the closing bracket, so at most 255 characters fit inside a tag; it also bounds the
    /// search that a "&lt;" starts.
    /// </summary>
    private const int MaxTagLength = 256;
    /// <summary>
    /// Text given to Parse has depth 0, so styles open at depths 0 to 7; where a style's opening
    /// markup names itself, the ninth tag is drawn as text.
    /// </summary>
    private const int MaxStyleDepth = 8;

    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0, 0, 0),
        ["blue"] = new Color(0, 0, 1),
        ["green"] = new Color(0, 1, 0),
        ["orange"] = new Color(1, 128 / 255f, 0),
        ["purple"] = new Color(160 / 255f, 32 / 255f, 240 / 255f),
        ["red"] = new Color(1, 0, 0),
        ["white"] = new Color(1, 1, 1),
        ["yellow"] = new Color(1, 1, 0),
    };

    private readonly TextFormat baseFormat;
    private readonly TextStyleSheet? styles;
    private readonly List<TextRun> runs = [];
    private readonly StringBuilder pending = new();
    /// <summary>
    /// One stack per kind of tag lets tags overlap: closing b while a later color is still open
    /// drops the bold and keeps the colour.
    /// </summary>
    private readonly List<Color> colors = [];
    private readonly List<float> sizes = [];
    private readonly List<string> fonts = [];
    private readonly List<(int Id, Color Color, Vector4 Padding)> marks = [];
    private readonly List<TextStyle> openStyles = [];
    /// <summary>
    /// Format of the characters already buffered, whereas current is the one the next character
    /// will take.
    /// </summary>
    private TextFormat pendingFormat;
    private TextFormat current;
    /// <summary>
    /// Starts true so that the first character copies current into pendingFormat.
    /// </summary>
    private bool changed = true;
    private bool afterCarriageReturn;
    /// <summary>
    /// A nesting depth, not a flag: after two b tags, one closing tag leaves the text bold.
    /// </summary>
    private int bold;
    private int italic;
    private int hidden;
    /// <summary>
    /// Incremented before use, so the first mark gets 1 and 0 keeps meaning no highlight.
    /// </summary>
    private int nextMark;

    private MarkupParser(TextFormat baseFormat, TextStyleSheet? styles)
    {
        this.baseFormat = baseFormat;
        this.styles = styles;
        current = baseFormat;
    }

    /// <summary>The runs of <paramref name="text"/>; <paramref name="baseFormat"/> is the label's own format (its size is what percentages refer to).</summary>
    public static List<TextRun> Parse(string text, TextFormat baseFormat, TextStyleSheet? styles)
    {
        var parser = new MarkupParser(baseFormat, styles);
        parser.Process(text ?? "", 0);
        parser.Flush();
        return parser.runs;
    }

    /// <summary>The whole text as one run, markup included (labels with rich text off).</summary>
    public static List<TextRun> Plain(string text, TextFormat format)
    {
        var parser = new MarkupParser(format, null);
        foreach (char c in text ?? "")
        {
            // current stays the same here, so Append cuts nothing, yet line breaks and tabs are
            // still normalised.
            parser.Append(c);
        }

        parser.Flush();
        return parser.runs;
    }

    private void Process(string text, int depth)
    {
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int end = TagEnd(text, i);
                if (end > 0 && Apply(text.AsSpan(i + 1, end - i - 1), depth))
                {
                    i = end + 1;
                    continue;
                }
            }

            // Also reached by a "<" whose tag was refused: one character is taken and scanning
            // resumes right after it.
            Append(c);
            i++;
        }
    }

    private void Append(char c)
    {
        // "\r\n" and a lone "\r" both end the line once.
        if (c == '\n' && afterCarriageReturn)
        {
            afterCarriageReturn = false;
            return;
        }

        // Must test the raw character, before the switch turns "\r" into "\n", or the pair would
        // end the line twice.
        afterCarriageReturn = c == '\r';
        c = c switch
        {
            '\r' => '\n',
            '\t' => ' ',
            _ => c,
        };

        if (changed)
        {
            changed = false;
            // Comparing here rather than at the tag keeps a run whole when tags cancel out, as
            // with an empty pair of b tags between two letters.
            if (pending.Length > 0 && current != pendingFormat)
            {
                Flush();
            }

            pendingFormat = current;
        }

        pending.Append(c);
    }

    private void Flush()
    {
        // Input that is empty or holds only formatting tags therefore yields no run.
        if (pending.Length > 0)
        {
            runs.Add(new TextRun(pending.ToString(), pendingFormat));
            pending.Clear();
        }
    }

    private static int TagEnd(string text, int start)
    {
        int limit = Math.Min(text.Length, start + 1 + MaxTagLength);
        for (int j = start + 1; j < limit; j++)
        {
            if (text[j] == '>')
            {
                return j;
            }

            // A second "<" makes the first one plain text, and Process then finds the later tag by
            // itself.
            if (text[j] == '<')
            {
                return -1;
            }
        }

        return -1;
    }

    /// <summary>
    /// False makes Process draw the tag as text, so all checks must come before the first change to
    /// a stack or counter.
    /// </summary>
    private bool Apply(ReadOnlySpan<char> tag, int depth)
    {
        tag = tag.Trim();
        if (tag.Length == 0)
        {
            return false;
        }

        if (tag[0] == '/')
        {
            // Everything after the slash is the name, so a closing tag carrying a value matches no
            // case and is drawn as text.
            return Close(tag[1..].Trim().ToString().ToLowerInvariant(), depth);
        }

        int n = 0;
        while (n < tag.Length && char.IsAsciiLetter(tag[n]))
        {
            n++;
        }

        string name = tag[..n].ToString().ToLowerInvariant();
        var rest = tag[n..].TrimStart();
        // Null means there was no "=", while "color=" gives an empty string; b and i accept only
        // null.
        string? value = null;
        if (rest.Length > 0 && rest[0] == '=')
        {
            rest = rest[1..].TrimStart();
            value = ReadValue(ref rest);
            if (value == null)
            {
                return false;
            }
        }

        if (name == "br")
        {
            if (value != null || (rest.Length > 0 && !rest.SequenceEqual("/")))
            {
                return false;
            }

            Append('\n');
            return true;
        }

        var attributes = ReadAttributes(rest);
        if (attributes == null)
        {
            return false;
        }

        // The guards do the validation: a bad value misses its case and lands in default, which
        // refuses the tag.
        switch (name)
        {
            case "b" when value == null && attributes.Count == 0:
                bold++;
                break;
            case "i" when value == null && attributes.Count == 0:
                italic++;
                break;
            case "color" when value != null && ParseColor(value) is { } color && attributes.Count == 0:
                colors.Add(color);
                break;
            case "size" when value != null && ParseSize(value) is { } size && attributes.Count == 0:
                sizes.Add(size);
                break;
            case "font" when !string.IsNullOrWhiteSpace(value) && attributes.Count == 0:
                fonts.Add(value.Trim());
                break;
            case "mark" when value != null && ParseColor(value) is { } markColor:
                var padding = Vector4.Zero;
                foreach (var (key, v) in attributes)
                {
                    // Another key or an unreadable padding refuses the whole tag before it is
                    // pushed; of several paddings the last wins.
                    if (key != "padding" || ParsePadding(v) is not { } p)
                    {
                        return false;
                    }

                    padding = p;
                }

                // A new number per tag keeps touching marks of one colour apart, since
                // TextLayoutEngine joins neighbours by MarkId.
                marks.Add((++nextMark, markColor, padding));
                break;
            case "style" when value != null && attributes.Count == 0:
                var style = styles?.Find(value);
                if (style == null || depth >= MaxStyleDepth)
                {
                    return false;
                }

                openStyles.Add(style);
                if (style.HidesText)
                {
                    hidden++;
                }

                // Needed before the opening markup runs, so that text inside it already takes the
                // hidden state.
                Changed();
                Process(style.Opening, depth + 1);
                break;
            default:
                return false;
        }

        Changed();
        return true;
    }

    private bool Close(string name, int depth)
    {
        switch (name)
        {
            case "b":
                // The floor at 0 keeps a stray closing tag from cancelling a later opening one.
                bold = Math.Max(0, bold - 1);
                break;
            case "i":
                italic = Math.Max(0, italic - 1);
                break;
            case "color":
                Pop(colors);
                break;
            case "size":
                Pop(sizes);
                break;
            case "font":
                Pop(fonts);
                break;
            case "mark":
                Pop(marks);
                break;
            case "style":
                if (openStyles.Count > 0)
                {
                    var style = openStyles[^1];
                    // Removed before its closing markup runs, so a closing style tag in there
                    // reaches the style opened earlier, not this one again.
                    openStyles.RemoveAt(openStyles.Count - 1);
                    Process(style.Closing, depth + 1);
                    if (style.HidesText)
                    {
                        // Lowered after the closing markup has run, so text in that markup is
                        // hidden too.
                        hidden--;
                    }
                }

                break;
            default:
                return false;
        }

        Changed();
        return true;
    }

    /// <summary>
    /// Starts again from the base format and the stack tops instead of undoing one tag. Markup
    /// cannot switch off bold, italic or hidden set by the base.
    /// </summary>
    private void Changed()
    {
        var mark = marks.Count > 0 ? marks[^1] : (baseFormat.MarkId, baseFormat.MarkColor, baseFormat.MarkPadding);
        current = baseFormat with
        {
            FontFamily = fonts.Count > 0 ? fonts[^1] : baseFormat.FontFamily,
            Bold = baseFormat.Bold || bold > 0,
            Italic = baseFormat.Italic || italic > 0,
            Size = sizes.Count > 0 ? sizes[^1] : baseFormat.Size,
            Color = colors.Count > 0 ? colors[^1] : baseFormat.Color,
            HasColor = colors.Count > 0 || baseFormat.HasColor,
            MarkId = mark.Item1,
            MarkColor = mark.Item2,
            MarkPadding = mark.Item3,
            Hidden = baseFormat.Hidden || hidden > 0,
        };
        changed = true;
    }

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0)
        {
            stack.RemoveAt(stack.Count - 1);
        }
    }

    /// <summary>A quoted or bare value; null when a quote is not closed.</summary>
    private static string? ReadValue(ref ReadOnlySpan<char> rest)
    {
        if (rest.Length > 0 && (rest[0] == '"' || rest[0] == '\''))
        {
            // Counted from after the opening quote: for "ab" in quotes close is 2, and the rest
            // starts at 4, past both quotes.
            int close = rest[1..].IndexOf(rest[0]);
            if (close < 0)
            {
                return null;
            }

            string quoted = rest.Slice(1, close).ToString();
            rest = rest[(close + 2)..].TrimStart();
            return quoted;
        }

        // A bare value ends at white space, so a family name of two words needs quotes; its second
        // word would be read as a broken attribute.
        int end = 0;
        while (end < rest.Length && !char.IsWhiteSpace(rest[end]))
        {
            end++;
        }

        string bare = rest[..end].ToString();
        rest = rest[end..].TrimStart();
        return bare;
    }

    /// <summary>
    /// An empty list means nothing followed the tag's value, null that something unreadable did.
    /// </summary>
    private static List<(string Key, string Value)>? ReadAttributes(ReadOnlySpan<char> rest)
    {
        var list = new List<(string, string)>();
        while (rest.Length > 0)
        {
            int n = 0;
            while (n < rest.Length && char.IsAsciiLetter(rest[n]))
            {
                n++;
            }

            if (n == 0)
            {
                return null;
            }

            string key = rest[..n].ToString().ToLowerInvariant();
            rest = rest[n..].TrimStart();
            if (rest.Length == 0 || rest[0] != '=')
            {
                return null;
            }

            rest = rest[1..].TrimStart();
            string? value = ReadValue(ref rest);
            if (value == null)
            {
                return null;
            }

            list.Add((key, value));
        }

        return list;
    }

    /// <summary>"#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name; null otherwise.</summary>
    public static Color? ParseColor(string value)
    {
        value = value.Trim();
        if (Names.TryGetValue(value, out var named))
        {
            return named;
        }

        if (value.Length < 2 || value[0] != '#')
        {
            return null;
        }

        var hex = value.AsSpan(1);
        // Short forms double their digits: "#F80" becomes FF8800, which is 255, 136, 0.
        if (hex.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[hex.Length * 2];
            for (int k = 0; k < hex.Length; k++)
            {
                wide[2 * k] = wide[(2 * k) + 1] = hex[k];
            }

            return ParseHex(wide);
        }

        return hex.Length is 6 or 8 ? ParseHex(hex) : null;
    }

    private static Color? ParseHex(ReadOnlySpan<char> hex)
    {
        // Six digits fill three channels and leave alpha at 1, so the colour is opaque.
        Span<float> c = [1, 1, 1, 1];
        for (int k = 0; k < hex.Length / 2; k++)
        {
            if (!byte.TryParse(hex.Slice(2 * k, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
            {
                return null;
            }

            c[k] = b / 255f;
        }

        return new Color(c[0], c[1], c[2], c[3]);
    }

    private float? ParseSize(string value)
    {
        value = value.Trim();
        // Signed values start from the innermost open size, whereas % and em scale the label's
        // own.
        float currentSize = sizes.Count > 0 ? sizes[^1] : baseFormat.Size;
        float scale = 1;
        float origin = 0;
        if (value.EndsWith('%'))
        {
            scale = baseFormat.Size / 100f;
            value = value[..^1];
        }
        else if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            scale = baseFormat.Size;
            value = value[..^2];
        }
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
        }

        // The sign is also parsed with the number: with base 20 inside size 30, "-50%" gives 30 -
        // 10 = 20, "+5" gives 35 and "50%" gives 10.
        if (value.StartsWith('+') || value.StartsWith('-'))
        {
            origin = currentSize;
        }

        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float number))
        {
            return null;
        }

        float size = origin + (number * scale);
        // A result of zero or less refuses the tag, as "-30" does inside size 30.
        return float.IsFinite(size) && size > 0 ? size : null;
    }

    private static Vector4? ParsePadding(string value)
    {
        var parts = value.Split(',');
        if (parts.Length > 4)
        {
            return null;
        }

        // Sides left out stay 0: "4,2" is left 4, right 2. An empty part, as in "1,,2", fails to
        // parse and refuses the padding.
        Span<float> p = [0, 0, 0, 0];
        for (int k = 0; k < parts.Length; k++)
        {
            if (!float.TryParse(parts[k].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out p[k]) || !float.IsFinite(p[k]))
            {
                return null;
            }
        }

        // TextLayoutEngine.AddHighlights relies on this order: X left, Y right, Z top, W bottom.
        return new Vector4(p[0], p[1], p[2], p[3]);
    }
}
