using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Replaces whole files so that a crash or a full disk never leaves a half-written one:
/// the new content goes to a temporary file in the same folder, is flushed to the disk,
/// then renamed over the old file (a rename within one folder is atomic), and the folder
/// itself is flushed so that the rename survives a power cut.
/// </summary>
public static partial class AtomicFile
{
    private const int OpenReadOnly = 0;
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
            FlushFolder(Path.GetDirectoryName(target)!);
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
            FlushFolder(Path.GetDirectoryName(target)!);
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

    /// <summary>
    /// Renames a damaged file out of the way, keeping it for whoever helps the user:
    /// «name.<paramref name="label"/>-yyyyMMdd-HHmmss» from its last write time, with a
    /// number added when that name is taken. Returns the new path.
    /// </summary>
    /// <exception cref="IOException">The file could not be renamed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder refuses the rename.</exception>
    public static string MoveAside(string path, string label)
    {
        string source = Path.GetFullPath(path);
        string stamp = File.GetLastWriteTimeUtc(source).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = source + "." + label + "-" + stamp;
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = source + "." + label + "-" + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        File.Move(source, aside);
        FlushFolder(Path.GetDirectoryName(source)!);
        return aside;
    }

    /// <summary>
    /// Flushes a folder's entries to the disk (Linux and macOS: the file's data are on the disk
    /// before its rename, but the new name is only durable once the folder is). Best effort:
    /// the file is already whole either way.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        int fd = open(folder, OpenReadOnly);
        if (fd < 0)
        {
            return;
        }

        _ = fsync(fd);
        _ = close(fd);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);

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
