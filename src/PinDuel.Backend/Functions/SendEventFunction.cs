using System.Text.Json;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>
/// "sendEvent" {matchId, userId, isGuest, events, firstEventId?}: queues the side's events for the opponent; answers
/// "opponentOn" and "storedEvents". With "firstEventId" (the id of events[0]; ids count from 1 per side and match) a
/// batch sent again after a lost answer stores only what is new.
/// </summary>
public sealed class SendEventFunction(IGameStore store, UserBinding binding, BackendLimits limits, IdentityQuotas quotas)
    : GameFunction(store, binding, limits)
{
    public override string Name => "sendEvent";

    public override async Task<Action<Utf8JsonWriter>> HandleAsync(JsonElement request, FunctionContext context)
    {
        var reader = new RequestReader(request);
        var userId = await CallerAsync(reader, context);
        var matchId = reader.RequiredString("matchId", Limits.MaxMatchIdLength);
        var isGuest = reader.Boolean("isGuest");
        var events = reader.Events("events", Limits.MaxEventsPerBatch, Limits.MaxEventBytes);
        var firstEventId = reader.OptionalInteger("firstEventId", 1, long.MaxValue / 2);
        quotas.TakeEventBytes(context, events);
        var outcome = await Store.SendEventsAsync(matchId, userId, isGuest, events, firstEventId, context.Now,
            Limits.PlayerGoneAfter, Limits.MaxPendingEvents);
        return w =>
        {
            w.WriteStartObject();
            w.WriteBoolean("opponentOn", outcome.OpponentOn);
            w.WriteNumber("storedEvents", outcome.StoredEvents);
            w.WriteEndObject();
        };
    }
}
