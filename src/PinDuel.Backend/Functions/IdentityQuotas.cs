using PinDuel.Backend.Auth;

namespace PinDuel.Backend.Functions;

/// <summary>
/// What one identity may add to the store over time, whichever user ids it plays under: matches (a search opens or
/// joins one) and bytes of events. A game plays one search a match and a few hundred bytes of events a second, far
/// below both; an identity that pairs its own user ids to fill both queues is held to the same pace. Kept per host.
/// </summary>
public sealed class IdentityQuotas(TimeProvider clock, BackendLimits limits)
{
    private readonly RateLimiter _matches = new(clock, limits.SearchesPerSecond, limits.SearchBurst);
    private readonly RateLimiter _eventBytes = new(clock, limits.EventBytesPerSecond, limits.EventBytesBurst);

    public void TakeSearch(FunctionContext context)
    {
        if (!_matches.TryAcquire(context.IdentityId ?? "", out var wait))
        {
            throw new QuotaExceededException($"Too many searches for this identity; try again in {Math.Ceiling(wait.TotalSeconds)} s.");
        }
    }

    public void TakeEventBytes(FunctionContext context, IReadOnlyList<string> events)
    {
        long bytes = 0;
        foreach (var e in events)
        {
            bytes += e.Length;
        }
        if (bytes > 0 && !_eventBytes.TryAcquire(context.IdentityId ?? "", bytes, out var wait))
        {
            throw new QuotaExceededException($"Too many event bytes for this identity; try again in {Math.Ceiling(wait.TotalSeconds)} s.");
        }
    }
}
