using System.Text.Json;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>
/// "getUserRanking" {userId}: a list of up to nine entries {"id", "playerPosition", "playerName", "playerTrophies"},
/// best first; a caller outside the best nine takes the last place with its own position.
/// </summary>
public sealed class GetUserRankingFunction(IGameStore store, UserBinding binding, BackendLimits limits)
    : GameFunction(store, binding, limits)
{
    public override string Name => "getUserRanking";

    public override async Task<Action<Utf8JsonWriter>> HandleAsync(JsonElement request, FunctionContext context)
    {
        var reader = new RequestReader(request);
        var userId = await CallerAsync(reader, context);
        var entries = await Store.GetRankingAsync(userId, Limits.RankingSize);
        return w =>
        {
            w.WriteStartArray();
            foreach (var entry in entries)
            {
                w.WriteStartObject();
                w.WriteString("id", entry.UserId);
                w.WriteNumber("playerPosition", entry.Position);
                w.WriteString("playerName", entry.Name);
                w.WriteNumber("playerTrophies", entry.Trophies);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        };
    }
}
