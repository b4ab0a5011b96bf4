using System.Buffers;
using System.Text.Json;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>
/// The seven functions by their short names, and the answer envelope around them: {"body": …} on success,
/// {"errorType", "errorMessage", "stackTrace"} on failure, as Lambda itself writes a failed invocation.
/// </summary>
public sealed class FunctionInvoker
{
    private readonly Dictionary<string, GameFunction> _functions;

    public FunctionInvoker(IGameStore store, BackendLimits limits, TimeProvider? clock = null)
    {
        var binding = new UserBinding(store);
        var quotas = new IdentityQuotas(clock ?? TimeProvider.System, limits);
        GameFunction[] all =
        [
            new StartMatchmakingFunction(store, binding, limits, quotas),
            new CheckMatchmakingFunction(store, binding, limits),
            new CancelMatchFunction(store, binding, limits),
            new SendEventFunction(store, binding, limits, quotas),
            new GetEventFunction(store, binding, limits),
            new UpdatePlayerTrophiesFunction(store, binding, limits),
            new GetUserRankingFunction(store, binding, limits),
        ];
        _functions = all.ToDictionary(f => f.Name, StringComparer.Ordinal);
        Limits = limits;
    }

    public BackendLimits Limits { get; }

    public IEnumerable<string> Names => _functions.Keys;

    public bool Has(string name) => _functions.ContainsKey(name);

    public sealed record Result(byte[] Payload, string? ErrorType);

    /// <summary>Runs a function; refusals and faults come back as the error envelope, never as an exception.</summary>
    public async Task<Result> InvokeAsync(string name, JsonElement request, FunctionContext context, Action<Exception>? onFault = null)
    {
        try
        {
            return new Result(await InvokeOrThrowAsync(name, request, context), null);
        }
        catch (FunctionException refusal)
        {
            return new Result(ErrorPayload(refusal.ErrorType, refusal.Message), refusal.ErrorType);
        }
        catch (Exception fault)
        {
            onFault?.Invoke(fault);
            const string type = "InternalServerError";
            return new Result(ErrorPayload(type, "The function failed; try again."), type);
        }
    }

    /// <summary>Runs a function and gives the success envelope; a refusal leaves as its exception (managed runtime).</summary>
    public async Task<byte[]> InvokeOrThrowAsync(string name, JsonElement request, FunctionContext context)
    {
        if (!_functions.TryGetValue(name, out var function))
        {
            throw new InvalidRequestException($"There is no function \"{name}\".");
        }
        var body = await function.HandleAsync(request, context);
        return Write(writer =>
        {
            writer.WriteStartObject();
            writer.WritePropertyName("body");
            body(writer);
            writer.WriteEndObject();
        });
    }

    public static byte[] ErrorPayload(string errorType, string message) => Write(writer =>
    {
        writer.WriteStartObject();
        writer.WriteString("errorType", errorType);
        writer.WriteString("errorMessage", message);
        writer.WriteStartArray("stackTrace");
        writer.WriteEndArray();
        writer.WriteEndObject();
    });

    // One buffer and one writer per thread, reset for each answer: the answer is written in one go, without a wait.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? _writer;

    private static byte[] Write(Action<Utf8JsonWriter> write)
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        try
        {
            write(writer);
            writer.Flush();
            return buffer.WrittenSpan.ToArray();
        }
        finally
        {
            // An answer never keeps a large buffer alive on the thread.
            if (buffer.Capacity > 64 * 1024)
            {
                _buffer = null;
            }
        }
    }
}
