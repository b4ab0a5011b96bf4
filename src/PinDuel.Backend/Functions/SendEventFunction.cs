using System.Text.Json;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>"sendEvent" {matchId, userId, isGuest, events}: queues the side's events for the opponent; answers "opponentOn".</summary>
public sealed class SendEventFunction(IGameStore store, UserBinding binding, BackendLimits limits)
    : GameFunction(store, binding, limits)
{
    public override string Name => "sendEvent";

    public override async Task<Action<Utf8JsonWriter>> HandleAsync(JsonElement request, FunctionContext context)
    {
        var reader = new RequestReader(request);
        var userId = await CallerAsync(reader, context);
        var matchId = reader.String("matchId", Limits.MaxMatchIdLength);
        var isGuest = reader.Boolean("isGuest");
        var events = reader.Events("events", Limits.MaxEventsPerBatch, Limits.MaxEventBytes);
        var opponentOn = await Store.SendEventsAsync(matchId, userId, isGuest, events, context.Now,
            Limits.PlayerGoneAfter, Limits.MaxPendingEvents);
        return w =>
        {
            w.WriteStartObject();
            w.WriteBoolean("opponentOn", opponentOn);
            w.WriteEndObject();
        };
    }
}
