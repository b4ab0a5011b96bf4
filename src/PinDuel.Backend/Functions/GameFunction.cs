using System.Text.Json;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>
/// One cloud function: reads its request, applies the game rules through the store and writes the members of
/// its result body. Refusals leave as <see cref="FunctionException"/>s.
/// </summary>
public abstract class GameFunction(IGameStore store, UserBinding binding, BackendLimits limits)
{
    protected IGameStore Store { get; } = store;
    protected UserBinding Binding { get; } = binding;
    protected BackendLimits Limits { get; } = limits;

    /// <summary>The short name the game uses ("startMatchmaking", …).</summary>
    public abstract string Name { get; }

    /// <summary>Handles one request; the returned writer fills in the result body.</summary>
    public abstract Task<Action<Utf8JsonWriter>> HandleAsync(JsonElement request, FunctionContext context);

    protected async Task<string> CallerAsync(RequestReader reader, FunctionContext context)
    {
        var userId = reader.RequiredString("userId", Limits.MaxUserIdLength);
        await Binding.EnsureAsync(userId, context);
        return userId;
    }

    protected static Action<Utf8JsonWriter> EmptyBody { get; } = w =>
    {
        w.WriteStartObject();
        w.WriteEndObject();
    };
}
