using System.Security.Cryptography;

namespace PinDuel.Backend.Auth;

/// <summary>
/// An HMAC-SHA256 key (RFC 2104) kept as its two padded blocks, computed through the thread's reusable SHA-256
/// object. The platform's one-shot HMAC looks its algorithm up and builds a keyed context on every call, and on
/// many cores that set-up contends on shared locks: it cost several times the hashing itself.
/// </summary>
public sealed class HmacSha256Key
{
    public const int MacBytes = 32;
    private const int BlockBytes = 64;
    private readonly byte[] _innerPad = new byte[BlockBytes];
    private readonly byte[] _outerPad = new byte[BlockBytes];

    public HmacSha256Key(ReadOnlySpan<byte> key)
    {
        Span<byte> block = stackalloc byte[BlockBytes];
        block.Clear();
        if (key.Length > BlockBytes)
        {
            SHA256.HashData(key, block);
        }
        else
        {
            key.CopyTo(block);
        }
        for (var i = 0; i < BlockBytes; i++)
        {
            _innerPad[i] = (byte)(block[i] ^ 0x36);
            _outerPad[i] = (byte)(block[i] ^ 0x5c);
        }
        CryptographicOperations.ZeroMemory(block);
    }

    /// <summary>The MAC of <paramref name="message"/> into the 32 bytes of <paramref name="mac"/>.</summary>
    public void Compute(ReadOnlySpan<byte> message, Span<byte> mac)
    {
        var sha = SigV4.ThreadSha256;
        Span<byte> inner = stackalloc byte[MacBytes];
        sha.AppendData(_innerPad);
        sha.AppendData(message);
        sha.GetHashAndReset(inner);
        sha.AppendData(_outerPad);
        sha.AppendData(inner);
        sha.GetHashAndReset(mac[..MacBytes]);
    }

    public byte[] Compute(ReadOnlySpan<byte> message)
    {
        var mac = new byte[MacBytes];
        Compute(message, mac);
        return mac;
    }
}
