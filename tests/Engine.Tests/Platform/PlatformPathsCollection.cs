namespace Engine.Tests.Platform;

/// <summary>Tests that point the static platform folders somewhere run one at a time, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlatformPathsCollection
{
    public const string Name = "Platform paths";
}
