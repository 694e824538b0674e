namespace Engine.Storage;

/// <summary>What <see cref="DataFolderLock.TryAcquire"/> found.</summary>
public enum DataFolderLockResult
{
    /// <summary>The folder is writable and this process holds it.</summary>
    Acquired,

    /// <summary>Another running copy holds the folder.</summary>
    HeldElsewhere,

    /// <summary>The folder cannot be created or written (read-only disk, no rights).</summary>
    Unwritable,
}
