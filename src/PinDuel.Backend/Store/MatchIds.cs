using System.Security.Cryptography;

namespace PinDuel.Backend.Store;

public static class MatchIds
{
    /// <summary>128 random bits: a match id cannot be guessed, though access never rests on that alone.</summary>
    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
