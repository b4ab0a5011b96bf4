using System.Diagnostics.Tracing;

namespace PinDuel.Backend.Load;

/// <summary>
/// The runtime's stop-the-world pauses, from its own events: every thread waits through them, the store's writer too,
/// so a long batch is told apart from a long pause.
/// </summary>
public sealed class GcPauses : EventListener
{
    private const int SuspendBegin = 9;
    private const int RestartEnd = 3;
    private long _suspendedAt;
    private long _longestTicks;

    /// <summary>The longest pause since the last call, which starts again from nothing.</summary>
    public TimeSpan TakeLongest() => TimeSpan.FromTicks(Interlocked.Exchange(ref _longestTicks, 0));

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Informational, (EventKeywords)1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventId == SuspendBegin)
        {
            Volatile.Write(ref _suspendedAt, eventData.TimeStamp.Ticks);
        }
        else if (eventData.EventId == RestartEnd && Volatile.Read(ref _suspendedAt) is var at and > 0)
        {
            var pause = eventData.TimeStamp.Ticks - at;
            var longest = Volatile.Read(ref _longestTicks);
            while (pause > longest)
            {
                var seen = Interlocked.CompareExchange(ref _longestTicks, pause, longest);
                if (seen == longest)
                {
                    break;
                }
                longest = seen;
            }
        }
    }
}
