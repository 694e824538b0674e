using System.Text;

namespace Engine.Storage;

/// <summary>
/// Replaces whole files so that a crash or a full disk never leaves a half-written one:
/// the new content goes to a temporary file in the same folder, is flushed to the disk,
/// then renamed over the old file (a rename within one folder is atomic).
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="data"/> as the whole content of <paramref name="path"/> (its folder is created).</summary>
    /// <exception cref="IOException">The temporary file could not be written or renamed; the old file is untouched.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        string target = Path.GetFullPath(path);
        string temp = TemporaryPathFor(target);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Copies <paramref name="source"/> over <paramref name="destination"/> the same way.</summary>
    public static void Copy(string source, string destination)
    {
        string target = Path.GetFullPath(destination);
        string temp = TemporaryPathFor(target);
        try
        {
            using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                input.CopyTo(output);
                output.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> interrupted by a crash
    /// left behind. Call it only when no other write of that file can be running (at start-up).
    /// </summary>
    public static void DeleteLeftovers(string path)
    {
        string target = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(target);
        if (folder == null || !Directory.Exists(folder))
        {
            return;
        }

        string prefix = Path.GetFileName(target) + ".";
        foreach (string file in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
        {
            string middle = Path.GetFileName(file)[prefix.Length..^4];
            if (middle.Length == 12 && middle.All(char.IsAsciiHexDigitLower))
            {
                TryDelete(file);
            }
        }
    }

    private static string TemporaryPathFor(string target)
    {
        string folder = Path.GetDirectoryName(target) ?? throw new ArgumentException($"'{target}' has no folder.", nameof(target));
        Directory.CreateDirectory(folder);

        // A unique name per write: two processes saving at once never write into each other's file.
        return Path.Combine(folder, Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
