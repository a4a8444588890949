using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Corvane.Benchmarks.Games;

/// <summary>
/// The types that the process allocates most, from the runtime's sampled allocation events: one event for about each
/// 100 kB allocated, naming the type of the object that crossed the mark. With <see cref="AllocationSites"/>, which
/// counts the main thread alone, it says what to look for, and where.
/// </summary>
internal sealed class AllocatedTypes : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly ConcurrentDictionary<string, int> samples = new();
    private int counting;

    public void Start() => Volatile.Write(ref counting, 1);

    public void Stop() => Volatile.Write(ref counting, 0);

    /// <summary>The most sampled types, most first, with their share of the samples.</summary>
    public IEnumerable<string> Report(int count)
    {
        var total = samples.Values.Sum();
        return samples.OrderByDescending(pair => pair.Value).Take(count)
            .Select(pair => $"{100.0 * pair.Value / total,5:0}%  {pair.Key}");
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (Volatile.Read(ref counting) == 0 || !e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal))
            return;
        var index = e.PayloadNames!.IndexOf("TypeName");
        if (index >= 0 && e.Payload![index] is string type)
            samples.AddOrUpdate(type, 1, static (_, n) => n + 1);
    }
}
