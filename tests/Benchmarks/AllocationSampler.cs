using System.Diagnostics.Tracing;

namespace Benchmarks;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) by type and by the
/// scene active when they were taken: where per-frame garbage comes from.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> samples = [];

    /// <summary>The scene the next samples are counted for; none counts nothing.</summary>
    public string? Scene { get; set; }

    /// <summary>The most sampled types of a scene, most first.</summary>
    public IEnumerable<(string Type, int Samples)> Top(string scene, int count)
    {
        lock (samples)
        {
            return [.. samples.Where(s => s.Key.StartsWith(scene + "|", StringComparison.Ordinal))
                .OrderByDescending(s => s.Value).Take(count).Select(s => (s.Key[(scene.Length + 1)..], s.Value))];
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The GC keyword at verbose level carries the allocation ticks.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not "GCAllocationTick_V4" and not "GCAllocationTick_V3" || Scene is not { } scene || e.Payload == null)
        {
            return;
        }

        int index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = index >= 0 ? e.Payload[index] as string ?? "?" : "?";
        lock (samples)
        {
            string key = scene + "|" + type;
            samples[key] = samples.GetValueOrDefault(key) + 1;
        }
    }
}
