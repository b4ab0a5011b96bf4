using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using PinDuel.Backend.Functions;

namespace PinDuel.Backend.Tests;

/// <summary>The handlers for the managed runtime, called as the runtime calls them, on the DynamoDB store.</summary>
public class LambdaEntryPointTests
{
    private delegate Task<Stream> Handler(Stream input, Amazon.Lambda.Core.ILambdaContext context);

    [SkippableFact]
    public async Task HandlersActForTheCallersIdentityAndAFailedColdStartIsTriedAgain()
    {
        var url = Moto.Url;
        Skip.If(url is null, $"No DynamoDB stand-in: set {Moto.Variable} to a moto server (scripts/test.sh does).");
        var entry = new LambdaEntryPoint();
        Environment.SetEnvironmentVariable("PINDUEL_DYNAMODB_TABLE", "pinduel-lambda-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Nothing listens there: the first call fails.
            Environment.SetEnvironmentVariable("PINDUEL_DYNAMODB_URL", $"http://127.0.0.1:{PinDuel.Processes.FreePort.Next()}");
            await Assert.ThrowsAnyAsync<Exception>(() => Call(entry.GetUserRanking, new { userId = "lambda-host" }, "ap-south-1:host"));

            Environment.SetEnvironmentVariable("PINDUEL_DYNAMODB_URL", url);
            var waiting = await Call(entry.StartMatchmaking, new { userId = "lambda-host", userName = "Hé", userBall = "2" }, "ap-south-1:host");
            Assert.False(waiting.GetProperty("ready").GetBoolean());
            var joined = await Call(entry.StartMatchmaking, new { userId = "lambda-guest", userName = "G", userBall = "4" }, "ap-south-1:guest");
            Assert.True(joined.GetProperty("ready").GetBoolean());
            Assert.Equal("Hé", joined.GetProperty("hostName").GetString());

            await Assert.ThrowsAsync<AccessDeniedException>(() =>
                Call(entry.CancelMatch, new { userId = "lambda-host" }, "ap-south-1:guest"));
            await Assert.ThrowsAsync<AccessDeniedException>(() =>
                Call(entry.CancelMatch, new { userId = "lambda-guest" }, null));
            await Assert.ThrowsAsync<InvalidRequestException>(() =>
                Call(entry.UpdatePlayerTrophies, new { userId = "lambda-guest", userName = "G", userTrophies = "many" }, "ap-south-1:guest"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PINDUEL_DYNAMODB_URL", null);
            Environment.SetEnvironmentVariable("PINDUEL_DYNAMODB_TABLE", null);
        }
    }

    private static async Task<JsonElement> Call(Handler handler, object request, string? identityId)
    {
        using var input = new MemoryStream(JsonSerializer.SerializeToUtf8Bytes(request));
        await using var output = await handler(input, new FakeLambdaContext(identityId));
        using var answer = await JsonDocument.ParseAsync(output);
        return answer.RootElement.GetProperty("body").Clone();
    }
}
