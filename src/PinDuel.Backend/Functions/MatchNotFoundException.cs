namespace PinDuel.Backend.Functions;

/// <summary>No match has the given id.</summary>
public sealed class MatchNotFoundException(string message) : FunctionException(message);
