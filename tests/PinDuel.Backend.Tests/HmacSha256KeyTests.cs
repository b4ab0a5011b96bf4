using System.Security.Cryptography;
using System.Text;
using PinDuel.Backend.Auth;

namespace PinDuel.Backend.Tests;

/// <summary>The request-path HMAC against the platform's, across the key lengths where padding and hashing change.</summary>
public class HmacSha256KeyTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(20, 8)]
    [InlineData(32, 55)]
    [InlineData(64, 64)]
    [InlineData(65, 200)]
    [InlineData(131, 1000)]
    public void MatchesThePlatformHmacAndStaysCorrectWhenReused(int keyLength, int messageLength)
    {
        var random = new Random(keyLength * 1000 + messageLength);
        var key = new byte[keyLength];
        random.NextBytes(key);
        var hmac = new HmacSha256Key(key);
        for (var round = 0; round < 3; round++)
        {
            var message = new byte[messageLength + round];
            random.NextBytes(message);
            Assert.Equal(HMACSHA256.HashData(key, message), hmac.Compute(message));
            // The thread's hashing object is shared with SHA-256 of bodies: it must come back reset.
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(message)), SigV4.Sha256Hex(message));
        }
    }

    [Fact]
    public void DerivesThePublishedSigningKey()
    {
        // The derived-key example of the Signature Version 4 guide (secret, 20120215, us-east-1, iam).
        var key = SigV4.SigningKey("wJalrXUtnFEMI/K7MDENG+bPxRfiCYEXAMPLEKEY", "20120215", "us-east-1", "iam");
        var expected = HMACSHA256.HashData(
            Convert.FromHexString("f4780e2d9f65fa895f9c67b32ce1baf0b0d8a43505a000a1a9e090d414db404d"), Encoding.UTF8.GetBytes("x"));
        Assert.Equal(expected, key.Compute(Encoding.UTF8.GetBytes("x")));
    }
}
