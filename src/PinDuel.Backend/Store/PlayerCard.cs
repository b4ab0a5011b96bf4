namespace PinDuel.Backend.Store;

/// <summary>One side of a match as the other side sees it.</summary>
public sealed record PlayerCard(string UserId, string Name, int Ball);
