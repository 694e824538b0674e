namespace Engine.Storage;

/// <summary>Raised by <see cref="SaveFile"/> when a value cannot be loaded or the file cannot be read.</summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(SaveFileError error, string message, Exception? inner = null)
        : base(message, inner)
    {
        Error = error;
    }

    public SaveFileException()
        : this(SaveFileError.Unreadable, "The save file cannot be read.")
    {
    }

    public SaveFileException(string message)
        : this(SaveFileError.Unreadable, message)
    {
    }

    public SaveFileException(string message, Exception inner)
        : this(SaveFileError.Unreadable, message, inner)
    {
    }

    public SaveFileError Error { get; }
}
