using System.Text.Json;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>
/// "startMatchmaking" {userId, userName, userBall}: joins the longest-waiting host as guest ("ready" true with the
/// host's id, name and ball) or opens a match as host ("ready" false). "matchId" is sent in both cases.
/// </summary>
public sealed class StartMatchmakingFunction(IGameStore store, UserBinding binding, BackendLimits limits, IdentityQuotas quotas)
    : GameFunction(store, binding, limits)
{
    public override string Name => "startMatchmaking";

    public override async Task<Action<Utf8JsonWriter>> HandleAsync(JsonElement request, FunctionContext context)
    {
        var reader = new RequestReader(request);
        var userId = await CallerAsync(reader, context);
        var name = reader.OptionalString("userName", Limits.MaxNameLength) ?? "";
        var ball = reader.DecimalText("userBall", 0, int.MaxValue);
        quotas.TakeSearch(context);
        var outcome = await Store.StartMatchmakingAsync(new PlayerCard(userId, name, ball), context.Now, Limits.HostFreshFor);
        return w =>
        {
            w.WriteStartObject();
            w.WriteBoolean("ready", outcome.Ready);
            w.WriteString("matchId", outcome.MatchId);
            if (outcome.Host is { } host)
            {
                w.WriteString("hostId", host.UserId);
                w.WriteString("hostName", host.Name);
                w.WriteNumber("hostBall", host.Ball);
            }
            w.WriteEndObject();
        };
    }
}
