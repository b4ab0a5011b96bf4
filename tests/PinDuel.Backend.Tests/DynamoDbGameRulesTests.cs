using Amazon.DynamoDBv2;
using Amazon.Runtime;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Tests;

public sealed class DynamoDbGameRulesTests : GameRulesTests, IAsyncLifetime
{
    private readonly List<string> _tables = [];

    protected override Task<Func<string, IGameStore>> StoreAsync()
    {
        var url = Moto.Url;
        Skip.If(url is null, $"No DynamoDB stand-in: set {Moto.Variable} to a moto server (scripts/test.sh does).");
        var table = "pinduel-" + Guid.NewGuid().ToString("N");
        _tables.Add(table);
        return Task.FromResult<Func<string, IGameStore>>(_ => new DynamoDbGameStore(Moto.Client(url!), table));
    }

    public Task InitializeAsync() => Task.CompletedTask;

    // moto copies every table for each transaction it runs: tables left behind would slow every later test.
    public async Task DisposeAsync()
    {
        if (Moto.Url is not { } url)
        {
            return;
        }
        using var client = Moto.Client(url);
        foreach (var table in _tables)
        {
            try
            {
                await client.DeleteTableAsync(table);
            }
            catch (Amazon.DynamoDBv2.Model.ResourceNotFoundException)
            {
            }
        }
    }
}
