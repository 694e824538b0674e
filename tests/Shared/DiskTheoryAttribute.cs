namespace Tests.Shared;

/// <summary>A table of cases that mounts a <see cref="SmallDisk"/>; skipped, with the reason, where the machine cannot mount one.</summary>
public sealed class DiskTheoryAttribute : TheoryAttribute
{
    public DiskTheoryAttribute()
    {
        if (SmallDisk.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
