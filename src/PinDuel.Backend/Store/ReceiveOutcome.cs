namespace PinDuel.Backend.Store;

/// <summary>
/// The opponent's events not handed out before, or not yet acknowledged (raw JSON objects, in the order they
/// arrived); the first of them has the id <paramref name="FirstEventId"/>, the others follow one by one.
/// </summary>
public sealed record ReceiveOutcome(IReadOnlyList<string> Events, bool OpponentOn, long FirstEventId = 1);
