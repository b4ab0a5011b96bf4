namespace PinDuel.Backend.Store;

public sealed record RankingEntry(string UserId, long Position, string Name, int Trophies);
