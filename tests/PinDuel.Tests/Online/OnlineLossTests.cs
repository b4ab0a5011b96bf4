namespace PinDuel.Tests.Online;

/// <summary>An online match between two game processes that one side or the back end leaves half way.</summary>
[Collection(ChildProcessTests.OnlineForfeit)]
public sealed class OnlineLossTests
{
    [Fact]
    public async Task AnOpponentWhoVanishesLosesByForfeit()
    {
        using var backend = new BackendProcess();
        using var host = OnlineMatchTests.Player(backend);
        await host.WaitUntilAsync(g => g.Log.Any(l => l.Contains("Player not found on matchmaking", StringComparison.Ordinal)), TimeSpan.FromSeconds(60));
        using var guest = OnlineMatchTests.Player(backend);
        await guest.WaitUntilAsync(g => g.BallsFinished >= 3, OnlineMatchTests.MatchTimeout);
        guest.Kill();

        var h = await host.ResultAsync(OnlineMatchTests.MatchTimeout);
        Assert.True((bool)h["online"]!);
        Assert.True((bool)h["forfeit"]!);
        Assert.True((bool)h["won"]!);
    }

    [Fact]
    public async Task ABackEndThatStopsEndsTheMatchOnBothSides()
    {
        var backend = new BackendProcess();
        try
        {
            using var host = OnlineMatchTests.Player(backend);
            await host.WaitUntilAsync(g => g.Log.Any(l => l.Contains("Player not found on matchmaking", StringComparison.Ordinal)), TimeSpan.FromSeconds(60));
            using var guest = OnlineMatchTests.Player(backend);
            await guest.WaitUntilAsync(g => g.BallsFinished >= 3, OnlineMatchTests.MatchTimeout);
            backend.Dispose();

            foreach (var side in new[] { await host.ResultAsync(TimeSpan.FromSeconds(60)), await guest.ResultAsync(TimeSpan.FromSeconds(60)) })
            {
                Assert.True((bool)side["online"]!);
                Assert.True((bool)side["forfeit"]!);
                Assert.False((bool)side["won"]!);
            }
        }
        finally
        {
            backend.Dispose();
        }
    }
}
