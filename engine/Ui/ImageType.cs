namespace Engine.Ui;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The picture stretched over the rectangle (or fitted, keeping its aspect).</summary>
    Simple,

    /// <summary>The picture repeated at its pixel size from the bottom-left corner, cut at the far edges.</summary>
    Tiled,

    /// <summary>Only a part of the picture, <see cref="Image.FillAmount"/> of it, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
