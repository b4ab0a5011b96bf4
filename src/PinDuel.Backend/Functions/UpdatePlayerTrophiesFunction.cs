using System.Text.Json;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>"updatePlayerTrophies" {userId, userName, userTrophies}: records the player's total for the ranking.</summary>
public sealed class UpdatePlayerTrophiesFunction(IGameStore store, UserBinding binding, BackendLimits limits)
    : GameFunction(store, binding, limits)
{
    public override string Name => "updatePlayerTrophies";

    public override async Task<Action<Utf8JsonWriter>> HandleAsync(JsonElement request, FunctionContext context)
    {
        var reader = new RequestReader(request);
        var userId = await CallerAsync(reader, context);
        var name = reader.OptionalString("userName", Limits.MaxNameLength) ?? "";
        var trophies = reader.DecimalText("userTrophies", 0, Limits.MaxTrophies);
        await Store.SetTrophiesAsync(userId, name, trophies, context.Now);
        return EmptyBody;
    }
}
