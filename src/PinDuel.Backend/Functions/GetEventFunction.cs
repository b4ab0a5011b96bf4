using System.Text.Json;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>
/// "getEvent" {matchId, userId, isGuest, opponentId}: hands out the opponent's events not handed out before, each
/// exactly once and in the order they arrived ("opponentEvents"), with "opponentOn".
/// </summary>
public sealed class GetEventFunction(IGameStore store, UserBinding binding, BackendLimits limits)
    : GameFunction(store, binding, limits)
{
    public override string Name => "getEvent";

    public override async Task<Action<Utf8JsonWriter>> HandleAsync(JsonElement request, FunctionContext context)
    {
        var reader = new RequestReader(request);
        var userId = await CallerAsync(reader, context);
        var matchId = reader.String("matchId", Limits.MaxMatchIdLength);
        var isGuest = reader.Boolean("isGuest");
        var opponentId = reader.OptionalString("opponentId", Limits.MaxUserIdLength);
        var outcome = await Store.ReceiveEventsAsync(matchId, userId, isGuest, opponentId, context.Now,
            Limits.PlayerGoneAfter, Limits.MaxEventsPerAnswer);
        return w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("opponentEvents");
            foreach (var raw in outcome.Events)
            {
                w.WriteRawValue(raw, skipInputValidation: true);
            }
            w.WriteEndArray();
            w.WriteBoolean("opponentOn", outcome.OpponentOn);
            w.WriteEndObject();
        };
    }
}
