using System.IO.Compression;
using Engine.Raylib;

namespace Tests.Shared;

/// <summary>Small pictures, zip bundles and folders made by the tests; a picture's width can tell where it came from.</summary>
public static class TestFiles
{
    /// <summary>A PNG of one opaque colour.</summary>
    public static byte[] Png(int width, int height = 1, byte r = 200, byte g = 200, byte b = 200)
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

    /// <summary>Writes a file, creating its folder.</summary>
    public static void WriteFile(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    private static readonly List<string> Folders = [];

    static TestFiles() => AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteFolders();

    /// <summary>
    /// A new empty folder under the system's temporary folder, removed when the test process
    /// ends: the tests hand these to objects that keep files open until they are collected,
    /// so the end of the process is the first moment the folder can always go.
    /// </summary>
    public static string TempFolder()
    {
        string path = Directory.CreateTempSubdirectory("caces-tests-").FullName;
        lock (Folders)
        {
            Folders.Add(path);
        }

        return path;
    }

    private static void DeleteFolders()
    {
        lock (Folders)
        {
            foreach (string folder in Folders)
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    // A folder still in use is left to the system's cleaning of its temporary folder.
                }
            }

            Folders.Clear();
        }
    }
}
