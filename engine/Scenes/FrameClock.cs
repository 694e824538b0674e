namespace Engine.Scenes;

/// <summary>
/// The one clock of a frame. The host advances it once at the start of every frame;
/// everything else reads it. Times are in seconds.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Seconds the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the engine started, summed in double precision.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds since the scenes were last replaced by a scene load.</summary>
    public double TimeSinceSceneLoad => Time - SceneLoadTime;

    /// <summary>Number of the current frame, 1 for the first.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Wall-clock date and time (UTC) read by the host for this frame.</summary>
    public DateTime UtcNow { get; private set; }

    internal double SceneLoadTime { get; set; }

    internal void Advance(float deltaTime, DateTime utcNow)
    {
        if (deltaTime < 0 || float.IsNaN(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A frame cannot last a negative time.");
        }

        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
        UtcNow = utcNow;
    }
}
