namespace Engine.Storage;

/// <summary>Why a write failed, in the terms a user can act on.</summary>
public enum WriteFailureKind
{
    /// <summary>No space left on the disk (or the user's quota is used up).</summary>
    DiskFull,

    /// <summary>The disk or folder is mounted read-only.</summary>
    ReadOnly,

    /// <summary>The system refused the write (rights of the file or folder).</summary>
    AccessDenied,

    /// <summary>Any other failure.</summary>
    Other,
}
