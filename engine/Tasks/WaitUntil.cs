namespace Engine.Tasks;

/// <summary>Yielded by a task to resume on the first task phase in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}
