namespace PinDuel.Backend.Auth;

/// <summary>The answer of a credential source for one access key: a secret to verify with, or the reason there is none.</summary>
public readonly record struct CredentialCheck(string? SecretKey, string? IdentityId, AuthFailure? Failure)
{
    public static CredentialCheck Valid(string secretKey, string? identityId) => new(secretKey, identityId, null);

    public static CredentialCheck Refused(AuthFailure failure) => new(null, null, failure);
}
