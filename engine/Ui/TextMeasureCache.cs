using Engine.Text;

namespace Engine.Ui;

/// <summary>
/// The sizes of texts already measured, shared by every label: a pooled label that shows a text
/// another label showed, or a sheet laid out again at a width it had before, measures nothing.
/// Two generations of at most <see cref="Capacity"/> entries keep what is in use and let the
/// rest go: enough for a long sheet at both orientations, little memory held by the texts of the
/// keys. Safe from any thread.
/// </summary>
internal static class TextMeasureCache
{
    public const int Capacity = 1024;

    private static readonly object Gate = new();
    private static Dictionary<TextLayoutKey, TextMeasure> current = [];
    private static Dictionary<TextLayoutKey, TextMeasure> previous = [];

    /// <summary>The measure of <paramref name="key"/>, made by <paramref name="measure"/> when neither generation has it.</summary>
    public static TextMeasure Get(in TextLayoutKey key, Func<TextMeasure> measure)
    {
        lock (Gate)
        {
            if (current.TryGetValue(key, out var found))
            {
                return found;
            }

            if (previous.Remove(key, out found))
            {
                Add(key, found);
                return found;
            }
        }

        var made = measure();
        lock (Gate)
        {
            Add(key, made);
        }

        return made;
    }

    private static void Add(in TextLayoutKey key, TextMeasure value)
    {
        if (current.Count >= Capacity)
        {
            previous = current;
            current = [];
        }

        current[key] = value;
    }
}
