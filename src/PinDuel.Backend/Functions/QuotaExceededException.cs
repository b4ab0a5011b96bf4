namespace PinDuel.Backend.Functions;

/// <summary>The caller's identity has used up a quota (matches opened or joined, event bytes stored); it may try again later.</summary>
public sealed class QuotaExceededException(string message) : FunctionException(message);
