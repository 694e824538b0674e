namespace Engine.Tasks;

/// <summary>
/// Yielded by a task to resume on the first frame whose clock is at or past the moment of the
/// yield plus <see cref="Seconds"/>.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
