namespace Engine.Text;

/// <summary>Characters that share one format; line breaks are "\n".</summary>
public readonly record struct TextRun(string Text, TextFormat Format);
