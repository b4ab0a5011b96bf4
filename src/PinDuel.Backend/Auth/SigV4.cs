using System.Security.Cryptography;
using System.Text;

namespace PinDuel.Backend.Auth;

/// <summary>
/// The pieces of AWS Signature Version 4 that both the signer and the verifier build: the canonical
/// request, the string to sign and the derived signing key.
/// </summary>
public static class SigV4
{
    public const string Algorithm = "AWS4-HMAC-SHA256";
    public const string EmptyPayloadHash = "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855";

    private static readonly System.Buffers.SearchValues<char> Unreserved =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_.~");

    private static readonly System.Buffers.SearchValues<char> UnreservedOrSlash =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_.~/");

    private static readonly System.Buffers.SearchValues<char> UnreservedOrEquals =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_.~=");

    /// <summary>RFC 3986 encoding as SigV4 wants it: unreserved characters stay, everything else is %XX of its UTF-8 bytes.</summary>
    public static string UriEncode(string value, bool keepSlash)
    {
        // The usual path and query need no escape at all: the text is its own encoding.
        if (!value.AsSpan().ContainsAnyExcept(keepSlash ? UnreservedOrSlash : Unreserved))
        {
            return value;
        }
        var sb = new StringBuilder(value.Length + 8);
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            var c = (char)b;
            if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_' or '.' or '~' || (keepSlash && c == '/'))
            {
                sb.Append(c);
            }
            else
            {
                sb.Append('%').Append(b.ToString("X2"));
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The canonical URI of a service other than S3: the path as it went over the wire (already encoded once),
    /// encoded once more, segment by segment.
    /// </summary>
    public static string CanonicalUri(string rawPath) => rawPath.Length == 0 ? "/" : UriEncode(rawPath, keepSlash: true);

    /// <summary>The canonical query: every parameter decoded, encoded strictly again, sorted by name then value.</summary>
    public static string CanonicalQuery(string rawQuery)
    {
        if (rawQuery.StartsWith('?'))
        {
            rawQuery = rawQuery[1..];
        }
        if (rawQuery.Length == 0)
        {
            return "";
        }
        // One "name=value" of unreserved characters (Qualifier=6) is already canonical.
        var equals = rawQuery.IndexOf('=');
        if (equals > 0 && equals == rawQuery.LastIndexOf('=') && !rawQuery.AsSpan().ContainsAnyExcept(UnreservedOrEquals))
        {
            return rawQuery;
        }
        var pairs = new List<(string Key, string Value)>();
        foreach (var part in rawQuery.Split('&'))
        {
            if (part.Length == 0)
            {
                continue;
            }
            var eq = part.IndexOf('=');
            var key = eq < 0 ? part : part[..eq];
            var value = eq < 0 ? "" : part[(eq + 1)..];
            pairs.Add((UriEncode(Uri.UnescapeDataString(key), false), UriEncode(Uri.UnescapeDataString(value), false)));
        }
        pairs.Sort((a, b) =>
        {
            var byKey = string.CompareOrdinal(a.Key, b.Key);
            return byKey != 0 ? byKey : string.CompareOrdinal(a.Value, b.Value);
        });
        return string.Join('&', pairs.Select(p => p.Key + "=" + p.Value));
    }

    /// <summary>A header value as it enters the canonical headers: trimmed, inner runs of spaces collapsed.</summary>
    public static string CanonicalHeaderValue(string value)
    {
        var trimmed = value.Trim();
        if (!trimmed.Contains("  ", StringComparison.Ordinal) && !trimmed.Contains('\t') && !trimmed.Contains('\n'))
        {
            return trimmed;
        }
        var sb = new StringBuilder(trimmed.Length);
        var lastWasSpace = false;
        foreach (var c in trimmed)
        {
            var space = c is ' ' or '\t' or '\n' or '\r';
            if (space && lastWasSpace)
            {
                continue;
            }
            sb.Append(space ? ' ' : c);
            lastWasSpace = space;
        }
        return sb.ToString();
    }

    /// <summary>
    /// The hex SHA-256 of the canonical request (method, URI, query, signed headers, their names, payload hash),
    /// written as UTF-8 into the thread's buffer and hashed in one call: one call into the hashing library per piece
    /// cost more than the hashing.
    /// </summary>
    public static string CanonicalRequestHash(string method, string canonicalUri, string canonicalQuery,
        IReadOnlyList<(string Name, string Value)> signedHeaders, string payloadHash)
    {
        Span<char> hex = stackalloc char[64];
        CanonicalRequestHash(method, canonicalUri, canonicalQuery, signedHeaders, payloadHash, hex);
        return new string(hex);
    }

    /// <summary>As above, the hex digest written into <paramref name="hex"/> (64 characters) instead of a new text.</summary>
    public static void CanonicalRequestHash(string method, string canonicalUri, string canonicalQuery,
        IReadOnlyList<(string Name, string Value)> signedHeaders, string payloadHash, Span<char> hex)
    {
        var buffer = _canonical ??= new System.Buffers.ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        Write(buffer, method);
        Write(buffer, "\n");
        Write(buffer, canonicalUri);
        Write(buffer, "\n");
        Write(buffer, canonicalQuery);
        Write(buffer, "\n");
        foreach (var (name, value) in signedHeaders)
        {
            Write(buffer, name);
            Write(buffer, ":");
            Write(buffer, value);
            Write(buffer, "\n");
        }
        Write(buffer, "\n");
        for (var i = 0; i < signedHeaders.Count; i++)
        {
            Write(buffer, i == 0 ? "" : ";");
            Write(buffer, signedHeaders[i].Name);
        }
        Write(buffer, "\n");
        Write(buffer, payloadHash);
        var sha = ThreadSha256;
        sha.AppendData(buffer.WrittenSpan);
        // A request with huge headers does not keep a huge buffer alive on the thread.
        if (buffer.Capacity > 64 * 1024)
        {
            _canonical = null;
        }
        Span<byte> digest = stackalloc byte[32];
        sha.GetHashAndReset(digest);
        _ = Convert.TryToHexStringLower(digest, hex, out _);
    }

    private static void Write(System.Buffers.ArrayBufferWriter<byte> buffer, ReadOnlySpan<char> text)
    {
        var span = buffer.GetSpan(Encoding.UTF8.GetMaxByteCount(text.Length));
        buffer.Advance(Encoding.UTF8.GetBytes(text, span));
    }

    [ThreadStatic]
    private static System.Buffers.ArrayBufferWriter<byte>? _canonical;

    public static string StringToSign(string amzDate, string scope, string canonicalRequestHash) =>
        Algorithm + "\n" + amzDate + "\n" + scope + "\n" + canonicalRequestHash;

    /// <summary>The derived signing key of a secret for one day, region and service, ready to sign with.</summary>
    public static HmacSha256Key SigningKey(string secretKey, string date, string region, string service)
    {
        Span<byte> key = stackalloc byte[HmacSha256Key.MacBytes];
        var secret = Encoding.UTF8.GetBytes("AWS4" + secretKey);
        new HmacSha256Key(secret).Compute(Encoding.UTF8.GetBytes(date), key);
        new HmacSha256Key(key).Compute(Encoding.UTF8.GetBytes(region), key);
        new HmacSha256Key(key).Compute(Encoding.UTF8.GetBytes(service), key);
        new HmacSha256Key(key).Compute("aws4_request"u8, key);
        var signingKey = new HmacSha256Key(key);
        CryptographicOperations.ZeroMemory(key);
        CryptographicOperations.ZeroMemory(secret);
        return signingKey;
    }

    public static string Signature(HmacSha256Key signingKey, string stringToSign)
    {
        var max = Encoding.UTF8.GetMaxByteCount(stringToSign.Length);
        var bytes = max <= 1024 ? stackalloc byte[1024] : new byte[max];
        var n = Encoding.UTF8.GetBytes(stringToSign, bytes);
        Span<byte> mac = stackalloc byte[HmacSha256Key.MacBytes];
        signingKey.Compute(bytes[..n], mac);
        return Convert.ToHexStringLower(mac);
    }

    /// <summary>
    /// Whether <paramref name="signature"/> is the hex signature of the string to sign made of the other parts, compared
    /// in constant time; nothing is built as a text on the way.
    /// </summary>
    public static bool SignatureMatches(HmacSha256Key signingKey, ReadOnlySpan<char> amzDate, ReadOnlySpan<char> scope,
        ReadOnlySpan<char> canonicalRequestHash, ReadOnlySpan<char> signature)
    {
        var max = Encoding.UTF8.GetMaxByteCount(Algorithm.Length + amzDate.Length + scope.Length + canonicalRequestHash.Length + 3);
        var bytes = max <= 1024 ? stackalloc byte[1024] : new byte[max];
        var n = 0;
        foreach (var part in (ReadOnlySpan<string>)[Algorithm, "\n"])
        {
            n += Encoding.UTF8.GetBytes(part, bytes[n..]);
        }
        n += Encoding.UTF8.GetBytes(amzDate, bytes[n..]);
        bytes[n++] = (byte)'\n';
        n += Encoding.UTF8.GetBytes(scope, bytes[n..]);
        bytes[n++] = (byte)'\n';
        n += Encoding.UTF8.GetBytes(canonicalRequestHash, bytes[n..]);
        Span<byte> mac = stackalloc byte[HmacSha256Key.MacBytes];
        signingKey.Compute(bytes[..n], mac);
        Span<char> expected = stackalloc char[HmacSha256Key.MacBytes * 2];
        Convert.TryToHexStringLower(mac, expected, out _);
        // Hex digits compared as they are; a signature of another length or with other characters never matches.
        return CryptographicOperations.FixedTimeEquals(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(expected), System.Runtime.InteropServices.MemoryMarshal.AsBytes(signature));
    }

    public static string Sha256Hex(string text)
    {
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        var bytes = max <= 1024 ? stackalloc byte[1024] : new byte[max];
        var n = Encoding.UTF8.GetBytes(text, bytes);
        return Sha256Hex(bytes[..n]);
    }

    // One hashing object per thread, reset after each use: the per-call set-up of one-shot hashing costs more than
    // the hashing of a request.
    public static string Sha256Hex(ReadOnlySpan<byte> data)
    {
        var hash = ThreadSha256;
        hash.AppendData(data);
        Span<byte> digest = stackalloc byte[32];
        hash.GetHashAndReset(digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>This thread's SHA-256 object; every user leaves it reset (GetHashAndReset).</summary>
    internal static IncrementalHash ThreadSha256 => _sha256 ??= IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    [ThreadStatic]
    private static IncrementalHash? _sha256;
}
