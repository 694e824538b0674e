namespace ContentServer;

/// <summary>How the server is told to fail a script, so that clients can be tested against each failure they must handle.</summary>
public enum FailureMode
{
    /// <summary>Answer normally.</summary>
    None,

    /// <summary>Answer with HTTP 500.</summary>
    Http500,

    /// <summary>Wait past the clients' time-out before answering.</summary>
    Stall,

    /// <summary>Answer 200 with a body of the wrong kind (an HTML page instead of the envelope, the number, the zip or the mp3).</summary>
    BadBody,
}
