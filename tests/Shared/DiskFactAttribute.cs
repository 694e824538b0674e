namespace Tests.Shared;

/// <summary>A test that mounts a <see cref="SmallDisk"/>; skipped, with the reason, where the machine cannot mount one.</summary>
public sealed class DiskFactAttribute : FactAttribute
{
    public DiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
