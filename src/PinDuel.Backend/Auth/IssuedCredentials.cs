namespace PinDuel.Backend.Auth;

public sealed record IssuedCredentials(string AccessKeyId, string SecretKey, string SessionToken, DateTimeOffset Expiration);
