namespace PinDuel.Backend.Functions;

/// <summary>The caller may not act for this user or on this match.</summary>
public sealed class AccessDeniedException(string message) : FunctionException(message);
