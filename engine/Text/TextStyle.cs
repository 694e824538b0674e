namespace Engine.Text;

/// <summary>
/// A named style of a style sheet: the markup that <c>&lt;style="name"&gt;</c> stands for
/// (<paramref name="Opening"/>) and that its closing tag stands for (<paramref name="Closing"/>).
/// A style that hides its text keeps the text's width and draws its highlights only.
/// </summary>
public sealed record TextStyle(string Name, string Opening, string Closing, bool HidesText = false);
