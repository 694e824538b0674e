namespace Engine.Text;

/// <summary>Named text styles, supplied by the app; labels use <see cref="Default"/> unless given another sheet.</summary>
public sealed class TextStyleSheet
{
    private readonly Dictionary<string, TextStyle> styles = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The sheet of every label that has none of its own.</summary>
    public static TextStyleSheet Default { get; } = new();

    /// <summary>Bumped by every change, so that labels lay their text out again.</summary>
    public int Version { get; private set; }

    public int Count => styles.Count;

    /// <summary>Adds or replaces a style (names compare without case).</summary>
    public void Set(TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        styles[style.Name] = style;
        Version++;
    }

    public bool Remove(string name)
    {
        bool removed = styles.Remove(name);
        if (removed)
        {
            Version++;
        }

        return removed;
    }

    public void Clear()
    {
        styles.Clear();
        Version++;
    }

    /// <summary>The style of that name, or none.</summary>
    public TextStyle? Find(string name) => styles.TryGetValue(name, out var s) ? s : null;
}
