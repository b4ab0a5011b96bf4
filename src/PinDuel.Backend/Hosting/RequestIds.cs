using System.Buffers.Binary;
using System.Security.Cryptography;

namespace PinDuel.Backend.Hosting;

/// <summary>
/// The ids of the answers' <c>x-amzn-RequestId</c>: a random half drawn once per process and a counter. A new random
/// GUID per call cost a system call for its random bytes on every invocation.
/// </summary>
internal static class RequestIds
{
    private static readonly long Prefix = BinaryPrimitives.ReadInt64LittleEndian(RandomNumberGenerator.GetBytes(8));
    private static long _counter;

    public static string Next()
    {
        Span<byte> bytes = stackalloc byte[16];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, Prefix);
        BinaryPrimitives.WriteInt64LittleEndian(bytes[8..], Interlocked.Increment(ref _counter));
        return new Guid(bytes).ToString();
    }
}
