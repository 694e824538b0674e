using System.Numerics;
using Engine.Raylib;

namespace Engine.Ui;

/// <summary>
/// A picture decoded to RGBA pixels (PNG or JPG). The window host uploads it to the GPU on
/// first draw; headless, only its size and pixels are used.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Picture '{name}': {width}x{height} does not match {rgba.Length} bytes.");
        }

        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels, row by row from the top, four bytes each.</summary>
    public byte[] Rgba { get; private set; }

    /// <summary>Pivot as a fraction of the picture's size (centre by default).</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Bumped when the pixels change, so that a host re-uploads them.</summary>
    public int Version { get; private set; }

    /// <summary>The host's GPU copy, owned by the host.</summary>
    public object? HostTexture { get; set; }

    /// <summary>Decodes PNG or JPG bytes; null when they are not a picture.</summary>
    public static Sprite? Decode(string name, byte[] data) => RaylibImageDecoder.Decode(name, data);

    /// <summary>Reads and decodes a picture file; null when it is missing or not a picture.</summary>
    public static Sprite? Load(string path) => File.Exists(path) ? Decode(Path.GetFileName(path), File.ReadAllBytes(path)) : null;

    /// <summary>Replaces the pixels with a frame of the same size (video frames).</summary>
    public void UpdatePixels(byte[] rgba)
    {
        if (rgba.Length != Rgba.Length)
        {
            throw new ArgumentException($"Frame of {rgba.Length} bytes for a {Width}x{Height} picture.");
        }

        Rgba = rgba;
        Version++;
    }

    /// <summary>The colour of one pixel (x from the left, y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return new Color(Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f, Rgba[i + 3] / 255f);
    }
}
