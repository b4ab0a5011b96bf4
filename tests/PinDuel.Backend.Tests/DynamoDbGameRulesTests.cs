using Amazon.DynamoDBv2;
using Amazon.Runtime;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Tests;

public sealed class DynamoDbGameRulesTests : GameRulesTests
{
    protected override Task<Func<string, IGameStore>> StoreAsync()
    {
        var url = Moto.Url;
        Skip.If(url is null, $"No DynamoDB stand-in: set {Moto.Variable} to a moto server (scripts/test.sh does).");
        return Task.FromResult<Func<string, IGameStore>>(_ => new DynamoDbGameStore(
            new AmazonDynamoDBClient(new BasicAWSCredentials("local", "local"), new AmazonDynamoDBConfig
            {
                ServiceURL = url,
                AuthenticationRegion = "us-east-1",
                HttpClientFactory = new OneRequestAtATime(),
            }),
            "pinduel-" + Guid.NewGuid().ToString("N")));
    }
}
