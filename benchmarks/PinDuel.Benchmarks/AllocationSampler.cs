/*
 * Listens to the runtime's allocation events and adds up samples and bytes for each pair of type
 * and thread. Events arrive from the moment the listener exists, but count only between Start and
 * Stop. Start also clears the earlier figures, and Print can follow Stop because the totals stay.
 * One lock guards both the table and the counting flag.
 */
using System.Diagnostics.Tracing;
using System.Globalization;

namespace PinDuel.Benchmarks;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB a thread allocates), counted by type and thread, so a
/// run can say what a frame allocates without a profiler attached.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const int AllocationTickId = 10;
    /// <summary>
    /// Set by initializers, which run before the base constructor: that constructor may already
    /// call the overrides below.
    /// </summary>
    private readonly Dictionary<string, (int Samples, long Bytes)> _byType = [];
    private readonly object _gate = new();
    private bool _counting;

    public void Start()
    {
        lock (_gate)
        {
            _byType.Clear();
            _counting = true;
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            _counting = false;
        }
    }

    public void Print(TextWriter output, int top = 25)
    {
        lock (_gate)
        {
            // Shares are of all the sampled bytes, not just of the rows printed, so a short list
            // need not add up to 100 %.
            var total = _byType.Values.Sum(v => v.Bytes);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocation samples: {_byType.Values.Sum(v => v.Samples)} ({total / 1024} KB sampled)"));
            foreach (var (type, (samples, bytes)) in _byType.OrderByDescending(p => p.Value.Bytes).Take(top))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {100.0 * bytes / Math.Max(1, total),5:0.0} %  {samples,5}  {type}"));
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The GC keyword at verbose level carries the allocation ticks.
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventId != AllocationTickId || eventData.Payload is null || eventData.PayloadNames is null)
        {
            return;
        }
        var type = "?";
        long bytes = 0;
        // Fields are found by name, not position. If one is absent, the sample still counts, under
        // "?" or with 0 bytes.
        for (var i = 0; i < eventData.PayloadNames.Count; i++)
        {
            switch (eventData.PayloadNames[i])
            {
                case "TypeName":
                    type = eventData.Payload[i] as string ?? "?";
                    break;
                case "AllocationAmount64":
                    bytes = Convert.ToInt64(eventData.Payload[i], CultureInfo.InvariantCulture);
                    break;
            }
        }
        // The thread is the one named by the event, so the same type allocated on two threads
        // gives two rows.
        var key = $"{type} [thread {eventData.OSThreadId}]";
        lock (_gate)
        {
            if (_counting)
            {
                _byType[key] = _byType.TryGetValue(key, out var v) ? (v.Samples + 1, v.Bytes + bytes) : (1, bytes);
            }
        }
    }
}
