using System.Globalization;

namespace PinDuel.Backend.Auth;

/// <summary>Signs outgoing requests; used by the load benchmark and the tests to act as a device would.</summary>
public static class SigV4Signer
{
    private const int MaxKeys = 10_000;

    // As the AWS SDKs do: a signing key serves a secret for a whole day, region and service.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, HmacSha256Key> SigningKeys = new(StringComparer.Ordinal);

    public static void Sign(HttpRequestMessage request, ReadOnlySpan<byte> body, string accessKeyId, string secretKey,
        string? sessionToken, string region, string service, DateTimeOffset now)
    {
        var uri = request.RequestUri ?? throw new ArgumentException("The request has no address.", nameof(request));
        var amzDate = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var date = amzDate[..8];
        var payloadHash = SigV4.Sha256Hex(body);
        request.Headers.Remove("X-Amz-Date");
        request.Headers.TryAddWithoutValidation("X-Amz-Date", amzDate);
        if (sessionToken is not null)
        {
            request.Headers.Remove("X-Amz-Security-Token");
            request.Headers.TryAddWithoutValidation("X-Amz-Security-Token", sessionToken);
        }
        var host = uri.IsDefaultPort ? uri.Host : uri.Host + ":" + uri.Port.ToString(CultureInfo.InvariantCulture);
        var headers = new List<(string Name, string Value)> { ("host", host), ("x-amz-date", amzDate) };
        if (sessionToken is not null)
        {
            headers.Add(("x-amz-security-token", sessionToken));
        }
        headers.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        var canonical = SigV4.CanonicalRequestHash(request.Method.Method, SigV4.CanonicalUri(uri.AbsolutePath),
            SigV4.CanonicalQuery(uri.Query), headers, payloadHash);
        var scope = $"{date}/{region}/{service}/aws4_request";
        var keyId = secretKey + "\n" + scope;
        if (!SigningKeys.TryGetValue(keyId, out var signingKey))
        {
            if (SigningKeys.Count >= MaxKeys)
            {
                SigningKeys.Clear();
            }
            signingKey = SigV4.SigningKey(secretKey, date, region, service);
            SigningKeys[keyId] = signingKey;
        }
        var signature = SigV4.Signature(signingKey, SigV4.StringToSign(amzDate, scope, canonical));
        request.Headers.Remove("Authorization");
        request.Headers.TryAddWithoutValidation("Authorization",
            $"{SigV4.Algorithm} Credential={accessKeyId}/{scope}, SignedHeaders={string.Join(';', headers.Select(h => h.Name))}, Signature={signature}");
    }
}
