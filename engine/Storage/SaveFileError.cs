namespace Engine.Storage;

/// <summary>Why a save file could not give a value.</summary>
public enum SaveFileError
{
    /// <summary>The file is missing, damaged, truncated or encrypted under another password.</summary>
    Unreadable,

    /// <summary>The file was read but holds no value under the key.</summary>
    MissingKey,

    /// <summary>The value under the key has another type than the one asked for.</summary>
    WrongType,
}
