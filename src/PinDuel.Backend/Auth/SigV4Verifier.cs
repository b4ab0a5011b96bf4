using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace PinDuel.Backend.Auth;

/// <summary>Checks the Authorization header of a SigV4-signed request against the secret of its access key.</summary>
public sealed class SigV4Verifier(ICredentialSource credentials, string? service, TimeSpan allowedSkew)
{
    private const int MaxKeys = 100_000;

    // A signing key depends on the secret, the day, the region and the service only: derive it once.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, HmacSha256Key> _signingKeys = new(StringComparer.Ordinal);

    public readonly record struct Outcome(bool Ok, string? IdentityId, string? AccessKeyId, AuthFailure? Failure);

    public Outcome Verify(SignedRequest request, DateTimeOffset now)
    {
        var authorization = request.Header("Authorization");
        if (string.IsNullOrEmpty(authorization))
        {
            return Fail(AuthFailure.Missing);
        }
        if (!authorization.StartsWith(SigV4.Algorithm + " ", StringComparison.Ordinal))
        {
            return Fail(AuthFailure.Incomplete("Authorization header requires the " + SigV4.Algorithm + " algorithm."));
        }

        string? credential = null, signedHeaders = null, signature = null;
        var parameters = authorization.AsSpan(SigV4.Algorithm.Length + 1);
        foreach (var range in parameters.Split(','))
        {
            var item = parameters[range].Trim();
            var eq = item.IndexOf('=');
            if (eq <= 0)
            {
                continue;
            }
            var name = item[..eq];
            if (name.SequenceEqual("Credential"))
            {
                credential = item[(eq + 1)..].ToString();
            }
            else if (name.SequenceEqual("SignedHeaders"))
            {
                signedHeaders = item[(eq + 1)..].ToString();
            }
            else if (name.SequenceEqual("Signature"))
            {
                signature = item[(eq + 1)..].ToString();
            }
        }
        if (credential is null || signedHeaders is null || signature is null)
        {
            return Fail(AuthFailure.Incomplete(
                "Authorization header requires 'Credential', 'SignedHeaders' and 'Signature' parameters."));
        }

        // accessKey/date/region/service/aws4_request, read in place: only the access key becomes a text of its own.
        var parts = credential.AsSpan();
        Span<Range> scope = stackalloc Range[6];
        if (parts.Split(scope, '/') != 5 || !parts[scope[4]].SequenceEqual("aws4_request") || parts[scope[0]].IsEmpty)
        {
            return Fail(AuthFailure.Incomplete("Credential should be scoped to a valid region, service and 'aws4_request'."));
        }
        var date = parts[scope[1]];
        var region = parts[scope[2]];
        var scopeService = parts[scope[3]];
        if (service is not null && !scopeService.SequenceEqual(service))
        {
            return Fail(AuthFailure.Incomplete($"Credential should be scoped to correct service: '{service}'."));
        }

        var headerNames = signedHeaders.Split(';');
        if (!headerNames.Contains("host"))
        {
            return Fail(AuthFailure.Incomplete("'Host' must be a signed header."));
        }
        var amzDate = request.Header("X-Amz-Date");
        if (amzDate is null || !headerNames.Contains("x-amz-date"))
        {
            return Fail(AuthFailure.Incomplete("The request must carry a signed X-Amz-Date header."));
        }
        if (!DateTimeOffset.TryParseExact(amzDate, "yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var signedAt))
        {
            return Fail(AuthFailure.Incomplete("X-Amz-Date must be in the form yyyyMMddTHHmmssZ."));
        }
        if (!amzDate.AsSpan().StartsWith(date, StringComparison.Ordinal))
        {
            return Fail(AuthFailure.Mismatch);
        }
        if ((signedAt - now).Duration() > allowedSkew)
        {
            return Fail(new AuthFailure("InvalidSignatureException",
                $"Signature expired: {amzDate} is now earlier than {(now - allowedSkew).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}."));
        }

        var accessKeyId = credential[scope[0]];
        var check = credentials.Resolve(accessKeyId, request.Header("X-Amz-Security-Token"), now);
        if (check.Failure is not null)
        {
            return Fail(check.Failure);
        }

        var headers = new List<(string, string)>(headerNames.Length);
        foreach (var name in headerNames)
        {
            var value = request.Header(name);
            if (value is null)
            {
                return Fail(AuthFailure.Mismatch);
            }
            headers.Add((name, SigV4.CanonicalHeaderValue(value)));
        }
        var canonical = SigV4.CanonicalRequestHash(request.Method, SigV4.CanonicalUri(request.RawPath),
            SigV4.CanonicalQuery(request.RawQuery), headers, request.PayloadHash);
        // The scope is the credential after the access key: date/region/service/aws4_request.
        var signingKey = SigningKey(check.SecretKey!, date, region, scopeService);
        if (!SigV4.SignatureMatches(signingKey, amzDate, parts[(accessKeyId.Length + 1)..], canonical, signature))
        {
            return Fail(AuthFailure.Mismatch);
        }
        return new Outcome(true, check.IdentityId, accessKeyId, null);
    }

    private HmacSha256Key SigningKey(string secret, ReadOnlySpan<char> date, ReadOnlySpan<char> region, ReadOnlySpan<char> scopeService)
    {
        // Looked up by a key written on the stack: the lookup of every request allocates nothing.
        var length = secret.Length + date.Length + region.Length + scopeService.Length + 3;
        var id = length <= 512 ? stackalloc char[length] : new char[length];
        var at = 0;
        foreach (var part in (ReadOnlySpan<string>)[secret, "\n"])
        {
            part.CopyTo(id[at..]);
            at += part.Length;
        }
        date.CopyTo(id[at..]);
        at += date.Length;
        id[at++] = '/';
        region.CopyTo(id[at..]);
        at += region.Length;
        id[at++] = '/';
        scopeService.CopyTo(id[at..]);
        var lookup = _signingKeys.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(id, out var signingKey))
        {
            return signingKey;
        }
        if (_signingKeys.Count >= MaxKeys)
        {
            _signingKeys.Clear();
        }
        signingKey = SigV4.SigningKey(secret, date.ToString(), region.ToString(), scopeService.ToString());
        _signingKeys[new string(id)] = signingKey;
        return signingKey;
    }

    private static Outcome Fail(AuthFailure failure) => new(false, null, null, failure);
}
