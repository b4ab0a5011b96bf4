namespace PinDuel.Backend.Store;

/// <summary>
/// What the SQLite store's writer did since the last reading (for load runs): its batches and their longest, the
/// longest piece of housekeeping done inside one (cursor writes, deletes of acknowledged rows, the checkpoint's
/// catch-up), and where a send's time went on its way through the store, summed over the sends.
/// </summary>
public readonly record struct WriterStats
{
    public long Batches { get; init; }

    public TimeSpan Longest { get; init; }

    /// <summary>Batches that took more than 2 ms and more than 10 ms from their first item to their commit.</summary>
    public long Over2Ms { get; init; }

    public long Over10Ms { get; init; }

    public TimeSpan LongestCursors { get; init; }

    public TimeSpan LongestDeletes { get; init; }

    public TimeSpan LongestCatchUp { get; init; }

    public long CatchUps { get; init; }

    public long Sends { get; init; }

    /// <summary>Sums over the sends: queued until its batch took it, then to the commit, to the start of its sync,
    /// the sync, and from the sync's end until its answer was let go.</summary>
    public TimeSpan ToBatch { get; init; }

    public TimeSpan InBatch { get; init; }

    public TimeSpan ToSync { get; init; }

    public TimeSpan Sync { get; init; }

    public TimeSpan ToAnswer { get; init; }

    /// <summary>Sums over the batches: from their first item to their last, the housework in them, the insert of their
    /// rows, the commit, and the pages the commits wrote to the log.</summary>
    public TimeSpan Collecting { get; init; }

    public TimeSpan Housework { get; init; }

    public TimeSpan Inserts { get; init; }

    public TimeSpan Commits { get; init; }

    public long PagesWritten { get; init; }

    /// <summary>Acknowledged rows still to be deleted at the reading.</summary>
    public long PendingDeletes { get; init; }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    /// <summary>Two readings together (the longest of either, the sums added).</summary>
    public static WriterStats operator +(WriterStats a, WriterStats b) => new()
    {
        Batches = a.Batches + b.Batches,
        Longest = Max(a.Longest, b.Longest),
        Over2Ms = a.Over2Ms + b.Over2Ms,
        Over10Ms = a.Over10Ms + b.Over10Ms,
        LongestCursors = Max(a.LongestCursors, b.LongestCursors),
        LongestDeletes = Max(a.LongestDeletes, b.LongestDeletes),
        LongestCatchUp = Max(a.LongestCatchUp, b.LongestCatchUp),
        CatchUps = a.CatchUps + b.CatchUps,
        Sends = a.Sends + b.Sends,
        ToBatch = a.ToBatch + b.ToBatch,
        InBatch = a.InBatch + b.InBatch,
        ToSync = a.ToSync + b.ToSync,
        Sync = a.Sync + b.Sync,
        ToAnswer = a.ToAnswer + b.ToAnswer,
        Collecting = a.Collecting + b.Collecting,
        Housework = a.Housework + b.Housework,
        Inserts = a.Inserts + b.Inserts,
        Commits = a.Commits + b.Commits,
        PagesWritten = a.PagesWritten + b.PagesWritten,
        PendingDeletes = b.PendingDeletes,
    };
}
