namespace PinDuel.Backend.Functions;

/// <summary>The request is malformed, misses a member or exceeds a size limit.</summary>
public sealed class InvalidRequestException(string message) : FunctionException(message);
