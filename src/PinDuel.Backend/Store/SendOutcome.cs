namespace PinDuel.Backend.Store;

/// <summary>Whether the opponent is still in the match, and how many events of the sender's side are stored in all.</summary>
public sealed record SendOutcome(bool OpponentOn, long StoredEvents);
