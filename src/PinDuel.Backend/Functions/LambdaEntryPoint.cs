using System.Text.Json;
using Amazon.Lambda.Core;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Functions;

/// <summary>
/// Handlers for the managed .NET runtime of AWS Lambda, one method per function, e.g.
/// "pinduel-backend::PinDuel.Backend.Functions.LambdaEntryPoint::GetEvent". They use the DynamoDB store named by
/// PINDUEL_DYNAMODB_TABLE and take the caller from the Cognito identity Lambda passes in. A refusal leaves as an
/// exception, which the runtime turns into the error shape with the exception's type as "errorType".
/// </summary>
public sealed class LambdaEntryPoint
{
    private static readonly Lazy<Task<FunctionInvoker>> Invoker = new(CreateAsync);

    public Task<Stream> StartMatchmaking(Stream input, ILambdaContext context) => RunAsync("startMatchmaking", input, context);

    public Task<Stream> CheckMatchmaking(Stream input, ILambdaContext context) => RunAsync("checkMatchmaking", input, context);

    public Task<Stream> CancelMatch(Stream input, ILambdaContext context) => RunAsync("cancelMatch", input, context);

    public Task<Stream> SendEvent(Stream input, ILambdaContext context) => RunAsync("sendEvent", input, context);

    public Task<Stream> GetEvent(Stream input, ILambdaContext context) => RunAsync("getEvent", input, context);

    public Task<Stream> UpdatePlayerTrophies(Stream input, ILambdaContext context) => RunAsync("updatePlayerTrophies", input, context);

    public Task<Stream> GetUserRanking(Stream input, ILambdaContext context) => RunAsync("getUserRanking", input, context);

    private static async Task<Stream> RunAsync(string name, Stream input, ILambdaContext context)
    {
        var invoker = await Invoker.Value;
        using var request = await JsonDocument.ParseAsync(input);
        var payload = await invoker.InvokeOrThrowAsync(name, request.RootElement,
            new FunctionContext(context.Identity?.IdentityId, DateTimeOffset.UtcNow));
        return new MemoryStream(payload, writable: false);
    }

    private static async Task<FunctionInvoker> CreateAsync()
    {
        var table = Environment.GetEnvironmentVariable("PINDUEL_DYNAMODB_TABLE") ?? "pinduel";
        var store = new DynamoDbGameStore(DynamoDbGameStore.CreateClient(Environment.GetEnvironmentVariable("PINDUEL_DYNAMODB_URL"), null), table);
        await store.InitializeAsync(CancellationToken.None);
        return new FunctionInvoker(store, new BackendLimits());
    }
}
