using System.Diagnostics.Tracing;

namespace Furrow.Engine.Bench;

/// <summary>
/// Names what a stretch of frames allocates: the runtime reports a sample about every 100 KB allocated, with
/// the type of the object that crossed the line, so a long enough run shows where the bytes go.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _types = new();
    private bool _on;

    public void Begin() { lock (_types) _types.Clear(); _on = true; }

    public IReadOnlyList<(string Type, int Samples)> End()
    {
        _on = false;
        lock (_types) return _types.OrderByDescending(t => t.Value).Select(t => (t.Key, t.Value)).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (index < 0) return;
        var type = e.Payload[index] as string ?? "?";
        lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
    }
}
