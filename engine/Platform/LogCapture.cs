namespace Engine.Platform;

/// <summary>The messages logged while a capture is open; dispose to stop capturing.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action stop;

    internal LogCapture(List<string> lines, Action stop)
    {
        Lines = lines;
        this.stop = stop;
    }

    /// <summary>Messages in the order logged, without their level prefix.</summary>
    public IReadOnlyList<string> Lines { get; }

    public void Dispose() => stop();
}
