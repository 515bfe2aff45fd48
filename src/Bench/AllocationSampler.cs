using System.Diagnostics.Tracing;

namespace Lumaris.Bench;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB allocated) on this process and counts them
/// by type, to show what a steady loop still allocates. Sampled types only: a type that allocates rarely may not show.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, (int samples, long bytes)> _byType = new();
    private readonly object _gate = new();
    private bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    public void Start() => _on = true;
    public void Stop() => _on = false;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int typeIndex = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int amountIndex = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        string type = typeIndex >= 0 ? e.Payload[typeIndex] as string ?? "?" : "?";
        long amount = amountIndex >= 0 && e.Payload[amountIndex] is ulong a ? (long)a : 0;
        lock (_gate)
        {
            var (samples, bytes) = _byType.GetValueOrDefault(type);
            _byType[type] = (samples + 1, bytes + amount);
        }
    }

    /// <summary>The sampled types, most samples first.</summary>
    public IEnumerable<(string type, int samples, long bytes)> Report()
    {
        lock (_gate)
            return _byType.OrderByDescending(p => p.Value.samples).Select(p => (p.Key, p.Value.samples, p.Value.bytes)).ToList();
    }
}
