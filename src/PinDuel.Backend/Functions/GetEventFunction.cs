using System.Text.Json;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>
/// "getEvent" {matchId, userId, isGuest, opponentId, ackEventId?}: the opponent's events in the order they arrived
/// ("opponentEvents", the first with id "firstEventId"), with "opponentOn". Without "ackEventId" each event is handed
/// out once; with it (the id of the last event the caller has, 0 for none) events stay until acknowledged.
/// </summary>
public sealed class GetEventFunction(IGameStore store, UserBinding binding, BackendLimits limits)
    : GameFunction(store, binding, limits)
{
    public override string Name => "getEvent";

    public override async Task<Action<Utf8JsonWriter>> HandleAsync(JsonElement request, FunctionContext context)
    {
        var reader = new RequestReader(request);
        var userId = await CallerAsync(reader, context);
        var matchId = reader.RequiredString("matchId", Limits.MaxMatchIdLength);
        var isGuest = reader.Boolean("isGuest");
        var opponentId = reader.OptionalString("opponentId", Limits.MaxUserIdLength);
        var ackEventId = reader.OptionalInteger("ackEventId", 0, long.MaxValue / 2);
        var outcome = await Store.ReceiveEventsAsync(matchId, userId, isGuest, opponentId, ackEventId, context.Now,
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
            w.WriteNumber("firstEventId", outcome.FirstEventId);
            w.WriteBoolean("opponentOn", outcome.OpponentOn);
            w.WriteEndObject();
        };
    }
}
