using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace PinDuel.Backend.Auth;

/// <summary>
/// Issues temporary credentials for anonymous identities without keeping them anywhere: the session token
/// carries the access key, the identity and the expiry under a MAC of the server key, and the secret key is
/// derived from the token. Any host that has the server key can verify, and nothing secret is stored per device.
/// </summary>
public sealed class CredentialIssuer : ICredentialSource
{
    private const string Base32 = "ABCDEFGHIJKLMNOPQRSTUVWXYZ234567";
    private const int MaxRemembered = 100_000;
    private readonly HmacSha256Key _key;
    private readonly TimeSpan _lifetime;

    // Tokens already checked, by their access key (a short text to hash; the token is compared whole): their MAC is
    // not computed again for every request of the same device.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Token, string IdentityId, string Secret, long Expires)> _checked =
        new(StringComparer.Ordinal);

    public CredentialIssuer(byte[] serverKey, TimeSpan lifetime)
    {
        if (serverKey.Length < 32)
        {
            throw new ArgumentException("The server key must have at least 32 bytes.", nameof(serverKey));
        }
        _key = new HmacSha256Key(serverKey);
        _lifetime = lifetime;
    }

    public IssuedCredentials Issue(string identityId, DateTimeOffset now)
    {
        Span<byte> random = stackalloc byte[16];
        RandomNumberGenerator.Fill(random);
        var accessKey = new StringBuilder("ASIA", 20);
        for (var i = 0; i < 16; i++)
        {
            accessKey.Append(Base32[random[i] & 31]);
        }
        var expiration = DateTimeOffset.FromUnixTimeSeconds(now.ToUnixTimeSeconds()).Add(_lifetime);
        var payload = string.Join('|', "v1", accessKey.ToString(), identityId,
            expiration.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        var token = Base64Url(Encoding.UTF8.GetBytes(payload)) + "." + Base64Url(Mac("token|" + payload));
        return new IssuedCredentials(accessKey.ToString(), SecretFor(payload), token, expiration);
    }

    public CredentialCheck Resolve(string accessKeyId, string? sessionToken, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(sessionToken) || sessionToken.Length > 1024)
        {
            return CredentialCheck.Refused(AuthFailure.UnknownKey);
        }
        // The token is a credential: compared in fixed time, so how long a wrong one takes says nothing of the right one.
        if (_checked.TryGetValue(accessKeyId, out var known)
            && CryptographicOperations.FixedTimeEquals(MemoryMarshal.AsBytes(known.Token.AsSpan()), MemoryMarshal.AsBytes(sessionToken.AsSpan())))
        {
            return now.ToUnixTimeSeconds() >= known.Expires ? CredentialCheck.Refused(AuthFailure.Expired)
                : CredentialCheck.Valid(known.Secret, known.IdentityId);
        }
        var dot = sessionToken.IndexOf('.');
        if (dot <= 0 || !TryBase64Url(sessionToken[..dot], out var payloadBytes) || !TryBase64Url(sessionToken[(dot + 1)..], out var mac))
        {
            return CredentialCheck.Refused(AuthFailure.UnknownKey);
        }
        string payload;
        try
        {
            payload = new UTF8Encoding(false, true).GetString(payloadBytes);
        }
        catch (DecoderFallbackException)
        {
            return CredentialCheck.Refused(AuthFailure.UnknownKey);
        }
        if (!CryptographicOperations.FixedTimeEquals(mac, Mac("token|" + payload)))
        {
            return CredentialCheck.Refused(AuthFailure.UnknownKey);
        }
        var parts = payload.Split('|');
        if (parts.Length != 4 || parts[0] != "v1" || parts[1] != accessKeyId
            || !long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var expires))
        {
            return CredentialCheck.Refused(AuthFailure.UnknownKey);
        }
        if (now.ToUnixTimeSeconds() >= expires)
        {
            return CredentialCheck.Refused(AuthFailure.Expired);
        }
        var secret = SecretFor(payload);
        if (_checked.Count >= MaxRemembered)
        {
            _checked.Clear();
        }
        _checked[accessKeyId] = (sessionToken, parts[2], secret, expires);
        return CredentialCheck.Valid(secret, parts[2]);
    }

    private string SecretFor(string payload) => Convert.ToBase64String(Mac("secret|" + payload))[..40];

    private byte[] Mac(string text) => _key.Compute(Encoding.UTF8.GetBytes(text));

    private static string Base64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryBase64Url(string text, out byte[] data)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s += (s.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        data = new byte[s.Length];
        if (Convert.TryFromBase64String(s, data, out var written))
        {
            data = data[..written];
            return true;
        }
        data = [];
        return false;
    }
}
