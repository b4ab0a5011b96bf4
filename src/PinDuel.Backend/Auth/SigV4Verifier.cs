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

        // The parameters are read in place: the header is a new text on every request, and nothing of it but the
        // access key needs to outlive the check.
        ReadOnlySpan<char> credential = default, signedHeaders = default, signature = default;
        bool hasCredential = false, hasSignedHeaders = false, hasSignature = false;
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
                credential = item[(eq + 1)..];
                hasCredential = true;
            }
            else if (name.SequenceEqual("SignedHeaders"))
            {
                signedHeaders = item[(eq + 1)..];
                hasSignedHeaders = true;
            }
            else if (name.SequenceEqual("Signature"))
            {
                signature = item[(eq + 1)..];
                hasSignature = true;
            }
        }
        if (!hasCredential || !hasSignedHeaders || !hasSignature)
        {
            return Fail(AuthFailure.Incomplete(
                "Authorization header requires 'Credential', 'SignedHeaders' and 'Signature' parameters."));
        }

        // accessKey/date/region/service/aws4_request: only the access key becomes a text of its own.
        var parts = credential;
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

        var signsHost = false;
        var signsDate = false;
        foreach (var range in signedHeaders.Split(';'))
        {
            signsHost |= signedHeaders[range].SequenceEqual("host");
            signsDate |= signedHeaders[range].SequenceEqual("x-amz-date");
        }
        if (!signsHost)
        {
            return Fail(AuthFailure.Incomplete("'Host' must be a signed header."));
        }
        var amzDate = request.Header("X-Amz-Date");
        if (amzDate is null || !signsDate)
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

        var accessKeyId = parts[scope[0]].ToString();
        var check = credentials.Resolve(accessKeyId, request.Header("X-Amz-Security-Token"), now);
        if (check.Failure is not null)
        {
            return Fail(check.Failure);
        }

        var headers = _headers ??= new List<(string, string)>(8);
        headers.Clear();
        foreach (var range in signedHeaders.Split(';'))
        {
            var name = HeaderName(signedHeaders[range]);
            var value = request.Header(name);
            if (value is null)
            {
                return Fail(AuthFailure.Mismatch);
            }
            headers.Add((name, SigV4.CanonicalHeaderValue(value)));
        }
        Span<char> canonical = stackalloc char[64];
        SigV4.CanonicalRequestHash(request.Method, SigV4.CanonicalUri(request.RawPath),
            SigV4.CanonicalQuery(request.RawQuery), headers, request.PayloadHash, canonical);
        headers.Clear();
        // The scope is the credential after the access key: date/region/service/aws4_request.
        var signingKey = SigningKey(check.SecretKey!, date, region, scopeService);
        if (!SigV4.SignatureMatches(signingKey, amzDate, parts[(accessKeyId.Length + 1)..], canonical, signature))
        {
            return Fail(AuthFailure.Mismatch);
        }
        return new Outcome(true, check.IdentityId, accessKeyId, null);
    }

    // The names a signing client usually signs, as texts made once; any other is made for the request.
    private static readonly string[] KnownHeaders =
        ["host", "x-amz-date", "x-amz-security-token", "x-amz-content-sha256", "content-type", "content-length",
            "x-amz-invocation-type", "x-amz-log-type", "x-amz-client-context", "x-amz-user-agent", "user-agent", "amz-sdk-invocation-id",
            "amz-sdk-request"];

    private static string HeaderName(ReadOnlySpan<char> name)
    {
        foreach (var known in KnownHeaders)
        {
            if (name.SequenceEqual(known))
            {
                return known;
            }
        }
        return name.ToString();
    }

    // The canonical headers of the check running on this thread (the check never waits, so nothing else uses it meanwhile).
    [ThreadStatic]
    private static List<(string, string)>? _headers;

    private HmacSha256Key SigningKey(string secret, ReadOnlySpan<char> date, ReadOnlySpan<char> region, ReadOnlySpan<char> scopeService)
    {
        // A credential source hands out the same secret text for a key while it remembers the key: the last signing
        // key of that text is found by the text's identity, without hashing its characters.
        if (_bySecret.TryGetValue(secret, out var last) && last.Matches(date, region, scopeService))
        {
            return last.Key;
        }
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
        if (!lookup.TryGetValue(id, out var signingKey))
        {
            if (_signingKeys.Count >= MaxKeys)
            {
                _signingKeys.Clear();
            }
            signingKey = SigV4.SigningKey(secret, date.ToString(), region.ToString(), scopeService.ToString());
            _signingKeys[new string(id)] = signingKey;
        }
        _bySecret.AddOrUpdate(secret, new LastKey(date.ToString(), region.ToString(), scopeService.ToString(), signingKey));
        return signingKey;
    }

    // Held weakly by the secret's text: an entry goes when the credential source forgets the text.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, LastKey> _bySecret = new();

    private sealed record LastKey(string Date, string Region, string Service, HmacSha256Key Key)
    {
        public bool Matches(ReadOnlySpan<char> date, ReadOnlySpan<char> region, ReadOnlySpan<char> service) =>
            date.SequenceEqual(Date) && region.SequenceEqual(Region) && service.SequenceEqual(Service);
    }

    private static Outcome Fail(AuthFailure failure) => new(false, null, null, failure);
}
