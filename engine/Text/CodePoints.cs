namespace Engine.Text;

/// <summary>Walks text by Unicode code point.</summary>
public static class CodePoints
{
    /// <summary>The code point at <paramref name="i"/>, moving <paramref name="i"/> past a surrogate pair.</summary>
    public static int At(string text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            int cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
            return cp;
        }

        return text[i];
    }
}
