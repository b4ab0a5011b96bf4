using System.Text.Json;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>"checkMatchmaking" {matchId, userId}: the host asks whether a guest has joined ("ready", "guestId", "guestName", "guestBall").</summary>
public sealed class CheckMatchmakingFunction(IGameStore store, UserBinding binding, BackendLimits limits)
    : GameFunction(store, binding, limits)
{
    public override string Name => "checkMatchmaking";

    public override async Task<Action<Utf8JsonWriter>> HandleAsync(JsonElement request, FunctionContext context)
    {
        var reader = new RequestReader(request);
        var userId = await CallerAsync(reader, context);
        var matchId = reader.RequiredString("matchId", Limits.MaxMatchIdLength);
        var outcome = await Store.CheckMatchmakingAsync(matchId, userId, context.Now);
        return w =>
        {
            w.WriteStartObject();
            w.WriteBoolean("ready", outcome.Ready);
            if (outcome.Guest is { } guest)
            {
                w.WriteString("guestId", guest.UserId);
                w.WriteString("guestName", guest.Name);
                w.WriteNumber("guestBall", guest.Ball);
            }
            w.WriteEndObject();
        };
    }
}
