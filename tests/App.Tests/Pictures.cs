/*
 * Builds PNG and zip data in memory for tests and writes bytes to disk, creating parent folders as
 * needed.
 */
using System.IO.Compression;
using Engine.Raylib;

namespace App.Tests;

/// <summary>Small pictures and zip bundles made by the tests; a picture's width tells where it came from.</summary>
public static class Pictures
{
    public static byte[] Png(int width, int height = 1)
    {
        // Four bytes per pixel, all set to 200, so pictures differ by their size alone.
        var rgba = new byte[width * height * 4];
        Array.Fill(rgba, (byte)200);
        // The encoder writes to a path, so a uniquely named temporary file is used, read back and
        // deleted even on failure.
        string path = Path.Combine(Path.GetTempPath(), "png-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            RaylibImageDecoder.SavePng(path, width, height, rgba);
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static byte[] Zip(params (string Name, byte[] Data)[] assets)
    {
        using var memory = new MemoryStream();
        // Disposing the archive writes its central directory, so this block must end before
        // ToArray; leaveOpen keeps the stream usable until then.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in assets)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        }

        return memory.ToArray();
    }

    public static void WriteFile(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }
}
