namespace PinDuel.Backend.Auth;

/// <summary>What the verifier needs to know of an incoming request, independent of the web server.</summary>
public sealed class SignedRequest
{
    public required string Method { get; init; }

    /// <summary>The path exactly as it came over the wire, still percent-encoded.</summary>
    public required string RawPath { get; init; }

    /// <summary>The query as it came over the wire, with or without its leading '?'.</summary>
    public string RawQuery { get; init; } = "";

    /// <summary>Looks up a header by name (any case); several values of one header come joined by commas.</summary>
    public required Func<string, string?> Header { get; init; }

    /// <summary>Lowercase hex SHA-256 of the body as received.</summary>
    public required string PayloadHash { get; init; }
}
