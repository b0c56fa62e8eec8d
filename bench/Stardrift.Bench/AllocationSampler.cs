using System.Diagnostics.Tracing;
using System.Globalization;

namespace Stardrift.Bench;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB allocated) and counts them by the type of
/// the object that crossed the mark: over a long run the counts share out the allocated bytes by type.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _byType = new();
    private volatile bool _on;

    public void Start() => _on = true;

    public IReadOnlyDictionary<string, int> Stop()
    {
        _on = false;
        lock (_byType) return new Dictionary<string, int>(_byType);
    }

    /// <summary>Stops listening and prints the types that took the most samples, with their share of all.</summary>
    public void StopAndPrint(int most = 25)
    {
        var samples = Stop();
        int all = Math.Max(1, samples.Values.Sum());
        foreach (var (type, n) in samples.OrderByDescending(kv => kv.Value).Take(most))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {100.0 * n / all,5:F1} %  {type}"));
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!_on || eventData.EventName == null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.PayloadNames == null) return;
        int at = eventData.PayloadNames.IndexOf("TypeName");
        if (at < 0 || eventData.Payload?[at] is not string type) return;
        lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
    }
}
