using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Client.Bench;

/// <summary>
/// The runtime's allocation samples (one event about every 100 KB allocated, naming the type of the object
/// that crossed the mark), counted by type while <see cref="On"/> is set: where a frame's bytes go.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, long> bytesByType = new();

    public volatile bool On;

    /// <summary>The system id of the thread whose allocations count (the main thread).</summary>
    public long ThreadId { get; set; } = -1;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    public static extern int CurrentSystemThreadId();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || (ThreadId >= 0 && e.OSThreadId != ThreadId) || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int nameAt = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int amountAt = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        if (nameAt < 0 || amountAt < 0) return;
        var type = e.Payload[nameAt] as string ?? "?";
        var amount = Convert.ToInt64(e.Payload[amountAt], System.Globalization.CultureInfo.InvariantCulture);
        bytesByType.AddOrUpdate(type, amount, (_, sum) => sum + amount);
    }

    /// <summary>The types with the most sampled bytes, most first.</summary>
    public IEnumerable<(string Type, long Bytes)> Top(int count) =>
        bytesByType.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value));
}
