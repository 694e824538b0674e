namespace Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>An answer with an HTTP status below 400 (or a file that was read).</summary>
    Success,

    /// <summary>No answer: the host was unreachable, the connection broke, the time-out ran out, the file could not be read, or the request was aborted.</summary>
    TransportError,

    /// <summary>An answer with an HTTP status of 400 or more; its body is still available.</summary>
    HttpError,
}
