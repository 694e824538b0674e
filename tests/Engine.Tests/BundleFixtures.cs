/*
 * Makes throwaway test inputs: one-colour PNG bytes, zip archives built in memory, and new folders
 * under the system temp path. Names on disk carry a fresh GUID, so tests running side by side do
 * not collide. Png removes its own file, while the folder from TempFolder stays until its caller
 * deletes it.
 */
using System.IO.Compression;
using Engine.Raylib;

namespace Engine.Tests;

/// <summary>Small zip bundles and pictures made by the tests.</summary>
public static class BundleFixtures
{
    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = 255;
        }

        string path = Path.Combine(Path.GetTempPath(), "png-" + Guid.NewGuid().ToString("N") + ".png");
        // SavePng writes to a path, so the bytes pass through a file; the finally block removes it
        // even when saving or reading throws.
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

    /// <summary>A zip archive holding the given entries.</summary>
    public static byte[] Zip(params (string Name, byte[] Data)[] assets)
    {
        using var memory = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must close before
        // ToArray; leaveOpen keeps the stream usable after that.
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

    public static string TempFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
