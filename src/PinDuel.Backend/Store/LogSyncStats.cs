namespace PinDuel.Backend.Store;

/// <summary>
/// What the SQLite store's syncs of its log file have cost so far: how many, their time in all, and how many of them
/// also wrote a new size of the file (a log that grows past its largest size makes the file system commit its
/// journal too, about twice the time of a sync of blocks rewritten in place).
/// </summary>
public readonly record struct LogSyncStats(long Syncs, TimeSpan Total, long Grew)
{
    public TimeSpan Mean => Syncs == 0 ? TimeSpan.Zero : Total / Syncs;

    /// <summary>The syncs between two readings.</summary>
    public static LogSyncStats operator -(LogSyncStats later, LogSyncStats earlier) =>
        new(later.Syncs - earlier.Syncs, later.Total - earlier.Total, later.Grew - earlier.Grew);

    public static LogSyncStats operator +(LogSyncStats a, LogSyncStats b) => new(a.Syncs + b.Syncs, a.Total + b.Total, a.Grew + b.Grew);
}
