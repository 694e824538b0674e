using System.Runtime.InteropServices;
using Engine.Platform;
using Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Decodes PNG and JPG bytes to RGBA pixels on the CPU (no window needed).</summary>
public static class RaylibImageDecoder
{
    private static readonly object Gate = new();

    /// <summary>The decoded picture, or null (with a warning) when the bytes are not a PNG or JPG.</summary>
    public static unsafe Sprite? Decode(string name, byte[] data)
    {
        if (data.Length < 4)
        {
            Log.Warning($"Picture '{name}' is empty.");
            return null;
        }

        string type = data[0] == 0x89 && data[1] == 0x50 ? ".png" : data[0] == 0xFF && data[1] == 0xD8 ? ".jpg" : "";
        if (type.Length == 0)
        {
            Log.Warning($"Picture '{name}' is neither a PNG nor a JPG.");
            return null;
        }

        lock (Gate)
        {
            RaylibNative.QuietLogs();
            var image = RL.LoadImageFromMemory(type, data);
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                Log.Warning($"Picture '{name}' could not be decoded.");
                return null;
            }

            try
            {
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var pixels = new byte[image.Width * image.Height * 4];
                Marshal.Copy((IntPtr)image.Data, pixels, 0, pixels.Length);
                return new Sprite(name, image.Width, image.Height, pixels);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
    }

    /// <summary>
    /// Encodes RGBA pixels as a PNG file (screenshots, generated pictures). The file appears
    /// whole: it is written beside its place and renamed, so that a reader watching for it
    /// never opens half a picture.
    /// </summary>
    public static unsafe void SavePng(string path, int width, int height, byte[] rgba)
    {
        // The encoder picks the format by extension, so the partial name keeps ".png".
        string partial = path + ".part.png";
        lock (Gate)
        {
            RaylibNative.QuietLogs();
            fixed (byte* p = rgba)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p,
                    Width = width,
                    Height = height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                if (!RL.ExportImage(image, partial))
                {
                    File.Delete(partial);
                    throw new IOException($"Could not write the picture '{path}'.");
                }
            }
        }

        File.Move(partial, path, overwrite: true);
    }
}
