namespace PinDuel.Backend.Store;

/// <summary>
/// Everything the back end keeps. Each operation is atomic on its own: two searches never take the same host,
/// and an event is handed to exactly one "getEvent". Operations on a match throw
/// <see cref="Functions.MatchNotFoundException"/> for an unknown id and <see cref="Functions.AccessDeniedException"/>
/// when the caller is not the side it claims to be.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Records a new anonymous identity of an identity pool.</summary>
    Task CreateIdentityAsync(string identityId, string poolId, DateTimeOffset now);

    Task<bool> IdentityExistsAsync(string identityId);

    /// <summary>Binds <paramref name="userId"/> to the identity on first use; true when it is (now) bound to that identity.</summary>
    Task<bool> ClaimUserAsync(string userId, string identityId);

    /// <summary>
    /// Leaves any match the player was in, then joins the longest-waiting host seen within
    /// <paramref name="hostFreshFor"/>, or opens a new match with the player as host.
    /// </summary>
    Task<StartOutcome> StartMatchmakingAsync(PlayerCard player, DateTimeOffset now, TimeSpan hostFreshFor);

    /// <summary>The host asks whether a guest has joined; this also keeps the host matchable.</summary>
    Task<CheckOutcome> CheckMatchmakingAsync(string matchId, string userId, DateTimeOffset now);

    /// <summary>The player stops waiting and leaves its match, if any.</summary>
    Task CancelAsync(string userId, DateTimeOffset now);

    /// <summary>
    /// Appends the events of one side. With <paramref name="firstEventId"/> (the id of the first event; a side's ids
    /// count from 1) a resent batch stores only what is new, so a send whose answer was lost can be repeated.
    /// </summary>
    Task<SendOutcome> SendEventsAsync(string matchId, string userId, bool isGuest, IReadOnlyList<string> events,
        long? firstEventId, DateTimeOffset now, TimeSpan goneAfter, int maxPending);

    /// <summary>
    /// The opponent's events, oldest first, at most <paramref name="maxEvents"/>. Without <paramref name="ackEventId"/>
    /// each is handed out once and forgotten. With it, the events up to that id are forgotten (the caller has them) and
    /// the ones after it are handed out until a later call acknowledges them, so an answer that is lost loses nothing.
    /// </summary>
    Task<ReceiveOutcome> ReceiveEventsAsync(string matchId, string userId, bool isGuest, string? opponentId,
        long? ackEventId, DateTimeOffset now, TimeSpan goneAfter, int maxEvents);

    Task SetTrophiesAsync(string userId, string name, int trophies, DateTimeOffset now);

    /// <summary>
    /// The best <paramref name="size"/> players by trophies (ties by user id); when the caller is not among them,
    /// the last place goes to the caller's own entry with its real position.
    /// </summary>
    Task<IReadOnlyList<RankingEntry>> GetRankingAsync(string userId, int size);

    /// <summary>Forgets matches nobody has touched since <paramref name="before"/>.</summary>
    Task PurgeAsync(DateTimeOffset before);
}
