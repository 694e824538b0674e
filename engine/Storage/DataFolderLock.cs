namespace Engine.Storage;

/// <summary>
/// Holds a data folder for one running copy of the app: a lock file in the folder, locked
/// while the process runs (the system releases it when the process ends, killed or not).
/// Opening it also proves that the folder can be written.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = "caces.lock";

    // The system's "would block" code, which a lock held elsewhere gives on Linux and macOS.
    private const int WouldBlockLinux = 11;
    private const int WouldBlockMac = 35;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    private readonly FileStream stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>
    /// Creates the folder when it is missing and takes its lock. Fails with
    /// <see cref="DataFolderLockResult.HeldElsewhere"/> when another process holds it, with
    /// <see cref="DataFolderLockResult.Unwritable"/> (and the system's error) when the folder
    /// cannot be created or written.
    /// </summary>
    public static DataFolderLockResult TryAcquire(string folder, out DataFolderLock? held, out Exception? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        held = null;
        error = null;
        string full = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
            var stream = new FileStream(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                ProbeWrites(full);
            }
            catch
            {
                stream.Dispose();
                throw;
            }

            held = new DataFolderLock(full, stream);
            return DataFolderLockResult.Acquired;
        }
        catch (IOException e) when (e.HResult is WouldBlockLinux or WouldBlockMac or SharingViolation or LockViolation)
        {
            error = e;
            return DataFolderLockResult.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e;
            return DataFolderLockResult.Unwritable;
        }
    }

    public void Dispose() => stream.Dispose();

    /// <summary>
    /// Saves create new files beside the old ones: a new file is made, written and removed. A
    /// full disk passes (the app can still run and read; its saves say so when they fail).
    /// </summary>
    private static void ProbeWrites(string folder)
    {
        string probe = Path.Combine(folder, FileName + ".probe");
        try
        {
            AtomicFile.WriteAllBytes(probe, "1"u8);
        }
        catch (IOException e) when (WriteFailures.KindOf(e) == WriteFailureKind.DiskFull)
        {
        }
        finally
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
