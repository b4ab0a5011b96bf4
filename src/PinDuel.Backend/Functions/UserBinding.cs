using System.Collections.Concurrent;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>
/// A "userId" belongs to the identity that used it first. Bindings never change, so a positive answer is
/// remembered and the store is asked once per user and process.
/// </summary>
public sealed class UserBinding(IGameStore store)
{
    private const int MaxRemembered = 200_000;
    private readonly ConcurrentDictionary<string, string> _owners = new(StringComparer.Ordinal);

    public async Task EnsureAsync(string userId, FunctionContext context)
    {
        if (string.IsNullOrEmpty(context.IdentityId))
        {
            throw new AccessDeniedException("The request carries no identity; sign it with the credentials of an identity.");
        }
        if (_owners.TryGetValue(userId, out var owner))
        {
            if (owner == context.IdentityId)
            {
                return;
            }
            throw Denied();
        }
        if (!await store.ClaimUserAsync(userId, context.IdentityId))
        {
            throw Denied();
        }
        if (_owners.Count >= MaxRemembered)
        {
            _owners.Clear();
        }
        _owners[userId] = context.IdentityId;
    }

    private static AccessDeniedException Denied() =>
        new("This userId belongs to another identity; only the identity that first used it may act for it.");
}
