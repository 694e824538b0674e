namespace Engine.Text;

/// <summary>What a label does with lines that do not fit its height.</summary>
public enum TextOverflow
{
    /// <summary>Draws them beyond the rectangle.</summary>
    Overflow,

    /// <summary>Leaves out every line that does not fit whole.</summary>
    Truncate,
}
