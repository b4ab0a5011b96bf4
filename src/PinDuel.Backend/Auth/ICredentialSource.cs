namespace PinDuel.Backend.Auth;

public interface ICredentialSource
{
    /// <summary>Finds the secret of <paramref name="accessKeyId"/>; the session token, when sent, must belong to it.</summary>
    CredentialCheck Resolve(string accessKeyId, string? sessionToken, DateTimeOffset now);
}
