using System.Collections.Concurrent;

namespace PinDuel.Backend.Auth;

/// <summary>
/// A token bucket per caller key. A device of the game makes about two requests a second in a match, so the
/// defaults leave room for bursts (a check, a send and a poll at once) while stopping a flood from one identity.
/// </summary>
public sealed class RateLimiter(TimeProvider clock, double tokensPerSecond, double burst)
{
    private const int SweepEvery = 20_000;
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private int _created;

    /// <summary>False when the limit is off (no rate given): every call is let through.</summary>
    public bool Enabled => tokensPerSecond > 0;

    /// <summary>Takes one token for <paramref name="key"/>; when none is left, says how long until one is.</summary>
    public bool TryAcquire(string key, out TimeSpan retryAfter) => TryAcquire(key, 1, out retryAfter);

    /// <summary>Takes <paramref name="cost"/> tokens (at most the burst) for <paramref name="key"/>, or none and says how long until they are there.</summary>
    public bool TryAcquire(string key, double cost, out TimeSpan retryAfter)
    {
        cost = Math.Min(cost, burst);
        if (tokensPerSecond <= 0)
        {
            retryAfter = TimeSpan.Zero;
            return true;
        }
        var now = clock.GetTimestamp();
        if (!_buckets.TryGetValue(key, out var bucket))
        {
            bucket = _buckets.GetOrAdd(key, new Bucket(burst, now));
            if (Interlocked.Increment(ref _created) % SweepEvery == 0)
            {
                Sweep(now);
            }
        }
        lock (bucket)
        {
            var elapsed = clock.GetElapsedTime(bucket.Stamp, now).TotalSeconds;
            if (elapsed > 0)
            {
                bucket.Tokens = Math.Min(burst, bucket.Tokens + elapsed * tokensPerSecond);
                bucket.Stamp = now;
            }
            if (bucket.Tokens >= cost)
            {
                bucket.Tokens -= cost;
                retryAfter = TimeSpan.Zero;
                return true;
            }
            retryAfter = TimeSpan.FromSeconds((cost - bucket.Tokens) / tokensPerSecond);
        }
        return false;
    }

    // Full buckets carry no information; dropping them keeps memory bounded under many one-off callers.
    private void Sweep(long now)
    {
        foreach (var (key, bucket) in _buckets)
        {
            lock (bucket)
            {
                if (bucket.Tokens + clock.GetElapsedTime(bucket.Stamp, now).TotalSeconds * tokensPerSecond >= burst)
                {
                    _buckets.TryRemove(key, out _);
                }
            }
        }
    }

    private sealed class Bucket(double tokens, long stamp)
    {
        public double Tokens = tokens;
        public long Stamp = stamp;
    }
}
