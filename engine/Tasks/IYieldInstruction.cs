namespace Engine.Tasks;

/// <summary>Something a task can yield to wait on; polled once per frame in the task phase.</summary>
public interface IYieldInstruction
{
    /// <summary>True while the waiting task must stay suspended.</summary>
    bool KeepWaiting { get; }
}
