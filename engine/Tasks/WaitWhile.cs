namespace Engine.Tasks;

/// <summary>Yielded by a task to resume on the first task phase in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}
