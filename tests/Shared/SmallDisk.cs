using System.Diagnostics;

namespace Tests.Shared;

/// <summary>
/// A real, tiny filesystem for one test (a size-limited tmpfs mounted by the test): it can be
/// filled up to the last byte or made read-only, so that writes fail as they do on a user's
/// full or read-only disk. Mounting needs root on Linux (<see cref="DiskFactAttribute"/>).
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private bool mounted;

    /// <param name="kilobytes">Size of the filesystem.</param>
    public SmallDisk(int kilobytes = 512)
    {
        Root = Directory.CreateTempSubdirectory("caces-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Root);
        mounted = true;
    }

    /// <summary>Why this machine cannot mount one, or none when it can.</summary>
    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "a small filesystem is mounted as a Linux tmpfs"
        : Environment.UserName != "root" ? "mounting a small filesystem needs root (CI runs the tests as root)"
        : null;

    /// <summary>The mount point.</summary>
    public string Root { get; }

    /// <summary>A path under the mount point.</summary>
    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Fills every free byte with a filler file.</summary>
    public void Fill()
    {
        // Unbuffered: a write that did not fit is not tried again when the file closes.
        using var filler = new FileStream(PathOf("filler-" + Guid.NewGuid().ToString("N")), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
        }

        // The last partial block: byte by byte until nothing more fits.
        try
        {
            while (true)
            {
                filler.WriteByte(0);
                filler.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Frees what <see cref="Fill"/> took.</summary>
    public void Free()
    {
        foreach (string file in Directory.GetFiles(Root, "filler-*"))
        {
            File.Delete(file);
        }
    }

    /// <summary>Remounts it read-only (root ignores file modes, not a read-only mount).</summary>
    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Root);

    public void MakeWritable() => Run("mount", "-o", "remount,rw", Root);

    public void Dispose()
    {
        if (mounted)
        {
            mounted = false;
            Run("umount", "-l", Root);
        }

        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start.");
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {errors}");
        }
    }
}
