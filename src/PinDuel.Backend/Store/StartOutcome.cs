namespace PinDuel.Backend.Store;

/// <summary>Result of a search: joined a waiting host's match (<see cref="Host"/> set) or opened a new one.</summary>
public sealed record StartOutcome(string MatchId, PlayerCard? Host)
{
    public bool Ready => Host is not null;
}
