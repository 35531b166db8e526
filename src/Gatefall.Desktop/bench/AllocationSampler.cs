using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// Samples what the process allocates, in-process: the runtime reports an allocation tick about every 100 KB with
/// the type of the object that crossed it and, from .NET 9, the allocating call's stack is not included, so the type
/// names are the lead. Counts are per type; the share of ticks estimates the share of bytes.
/// </summary>
/// <remarks>Events arrive on a runtime thread; <see cref="Top"/> may be read from any thread.</remarks>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, int> _ticks = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        string type = i >= 0 && e.Payload?[i] is string s ? s : "?";
        _ticks.AddOrUpdate(type, 1, static (_, n) => n + 1);
    }

    /// <summary>The most sampled types with their tick counts, most first.</summary>
    public IReadOnlyList<(string Type, int Ticks)> Top(int count) =>
        _ticks.ToArray().OrderByDescending(kv => kv.Value).Take(count).Select(kv => (kv.Key, kv.Value)).ToList();

    /// <summary>Forgets the ticks so far (after a warm-up).</summary>
    public void Reset() => _ticks.Clear();
}
