namespace PinDuel.Backend.Store;

/// <summary>The opponent's events not handed out before (raw JSON objects, in the order they arrived).</summary>
public sealed record ReceiveOutcome(IReadOnlyList<string> Events, bool OpponentOn);
