namespace PinDuel.Backend.Store;

/// <summary>
/// One side of a match held in memory: its events from the first one the opponent has not acknowledged, and the
/// counters that the table keeps too. Guarded by the <see cref="LiveMatch"/>'s lock, except <see cref="Logged"/>,
/// which only the writer thread touches.
/// </summary>
internal sealed class LiveSide(string userId, bool left, long seenMs, long sent, long delivered, List<string> waiting)
{
    public string UserId { get; } = userId;

    public bool Left { get; set; } = left;

    public long SeenMs { get; set; } = seenMs;

    /// <summary>Events numbered so far (1 to this), on the disk or still on the way there.</summary>
    public long Sent { get; set; } = sent;

    /// <summary>Events 1 to this are on the disk; only those are handed to the opponent.</summary>
    public long Durable { get; set; } = sent;

    /// <summary>The opponent has acknowledged (or, as an older client, been handed) events 1 to this.</summary>
    public long Delivered { get; set; } = delivered;

    /// <summary>Events Delivered + 1 to Sent, oldest first.</summary>
    public List<string> Waiting { get; } = waiting;

    /// <summary>Events written to the table by the writer (committed or in its open transaction).</summary>
    public long Logged { get; set; } = sent;

    /// <summary>This side's rows of the event log, oldest first, with the id of each one's last event (writer thread only).</summary>
    public Queue<(long Row, long Last)> Rows { get; } = new();

    public bool IsOn(long nowMs, TimeSpan goneAfter) => !Left && nowMs - SeenMs <= (long)goneAfter.TotalMilliseconds;
}
