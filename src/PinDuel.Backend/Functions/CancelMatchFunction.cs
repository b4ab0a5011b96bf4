using System.Text.Json;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>"cancelMatch" {userId}: the player stops waiting and leaves its match; the opponent then sees "opponentOn" false.</summary>
public sealed class CancelMatchFunction(IGameStore store, UserBinding binding, BackendLimits limits)
    : GameFunction(store, binding, limits)
{
    public override string Name => "cancelMatch";

    public override async Task<Action<Utf8JsonWriter>> HandleAsync(JsonElement request, FunctionContext context)
    {
        var reader = new RequestReader(request);
        var userId = await CallerAsync(reader, context);
        await Store.CancelAsync(userId, context.Now);
        return EmptyBody;
    }
}
