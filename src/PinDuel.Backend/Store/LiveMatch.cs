namespace PinDuel.Backend.Store;

/// <summary>
/// A match with both players, held in memory while it is played so that polls are answered without the writer.
/// The table stays the record: events are written before a send is answered, cursors and presence a second later.
/// </summary>
internal sealed class LiveMatch(string matchId, LiveSide host, LiveSide guest)
{
    public string MatchId { get; } = matchId;

    public LiveSide Host { get; } = host;

    public LiveSide Guest { get; } = guest;

    /// <summary>No longer held (purged, or dropped after a failed write): callers read the match from the table again.</summary>
    public bool Gone { get; set; }

    /// <summary>Cursors or presence changed since they were last written to the table.</summary>
    public bool Dirty { get; set; }

    public LiveSide Side(bool isGuest) => isGuest ? Guest : Host;
}
