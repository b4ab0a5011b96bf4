namespace PinDuel.Backend.Functions;

/// <summary>What a handler knows of one invocation: who calls (the verified identity) and when.</summary>
public sealed record FunctionContext(string? IdentityId, DateTimeOffset Now);
