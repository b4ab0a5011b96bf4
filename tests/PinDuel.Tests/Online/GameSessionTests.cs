using System.Net;
using System.Net.Sockets;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Online;
using PinDuel.Tests.App;

namespace PinDuel.Tests.Online;

/// <summary>The game manager's session: the real server session against a real back end, or switched off.</summary>
public sealed class GameSessionTests
{
    [Fact]
    public void SwitchedOffOnlinePlayOffersTheBotAndSendsNothing()
    {
        using var game = new GameHost().Start();
        var gm = game.Manager;
        gm.OnlineSettings = new OnlineSettings { Enabled = false, LambdaEndpoint = "http://127.0.0.1:9/", IdentityEndpoint = "http://127.0.0.1:9/" };
        var failAt = -1f;
        gm.OnMatchmakingFail += () => failAt = GameTime.Time;
        var start = GameTime.Time;
        gm.StartMatchmaking(1);
        game.Host.RunFor(2f);

        Assert.InRange(failAt - start, 1.45f, 1.6f);
        Assert.False(gm.LevelData!.IsOnline);
        var server = Assert.IsType<Server>(gm.Session);
        Assert.Equal(Server.State.Idle, server.CurrentState);
    }

    [Fact]
    public void ATrophyReportMadeBeforeAnyBackEndListensReachesItOnceItDoes()
    {
        var port = FreePort.Next();
        var address = $"http://127.0.0.1:{port}/";
        using var game = new GameHost().Start();
        var gm = game.Manager;
        gm.OnlineSettings = new OnlineSettings { LambdaEndpoint = address, IdentityEndpoint = address };
        gm.ReportTrophies("Early Bird", 77);
        var server = Assert.IsType<Server>(gm.Session);
        game.Host.RunFor(3f);
        Assert.True(server.TrophiesPending);

        var dataDir = Directory.CreateTempSubdirectory("pinduel-late-backend-").FullName;
        try
        {
            using var backend = new PinDuel.Processes.BackendChild(BackendProcess.FindBackend(), dataDir, "--rate-limit", "0", "--urls", address.TrimEnd('/'));
            RunGameUntil(game, () => !server.TrophiesPending);
            System.Text.Json.Nodes.JsonNode? ranking = null;
            gm.LoadRanking(body => ranking = body);
            RunGameUntil(game, () => ranking is not null);
            var mine = Assert.Single(ranking!.AsArray(), e => (string?)e!["playerName"] == "Early Bird")!;
            Assert.Equal(77, (int)mine["playerTrophies"]!);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void ASearchThatNoServerAnswersIsMarkedForTheScreen()
    {
        var address = $"http://127.0.0.1:{FreePort.Next()}/";
        using var game = new GameHost().Start();
        var gm = game.Manager;
        gm.OnlineSettings = new OnlineSettings { LambdaEndpoint = address, IdentityEndpoint = address, RequestTimeoutSeconds = 2 };
        var failed = false;
        gm.OnMatchmakingFail += () => failed = true;
        Assert.False(gm.OnlineUnavailable);
        gm.StartMatchmaking(1);
        RunGameUntil(game, () => failed);
        Assert.True(gm.OnlineUnavailable);
    }

    [Fact]
    public void TheGameHostsAMatchThatAnotherPlayerJoins()
    {
        using var backend = new BackendProcess();
        using var game = new GameHost().Start();
        var gm = game.Manager;
        gm.OnlineSettings = new OnlineSettings { LambdaEndpoint = backend.Address.ToString(), IdentityEndpoint = backend.Address.ToString() };
        var events = new List<string>();
        gm.OnMatchmakingFail += () => events.Add("fail");
        gm.OnMatchmakingSuccess += () => events.Add("success");
        gm.StartMatchmaking(1);
        RunGameUntil(game, () => events.Count == 1);
        Assert.Equal(["fail"], events);
        Assert.False(gm.LevelData!.IsOnline);
        // The server answered: this player hosts, and the bot match meanwhile is no sign of trouble.
        Assert.False(gm.OnlineUnavailable);

        var world = new OnlineWorld(backend);
        using var guest = world.Client("Guest");
        guest.Search();
        world.Settle();
        Assert.Single(guest.Success);

        RunGameUntil(game, () => events.Count == 2);
        Assert.Equal("success", events[1]);
        Assert.True(gm.LevelData!.IsOnline);
        Assert.False(gm.LevelData.LocalIsFirst);
        Assert.Equal(guest.UserId, gm.LevelData.Opponent.Id);
        Assert.Equal(Server.State.LoadingOnlineLevel, ((Server)gm.Session).CurrentState);
        gm.Session.QuitLevel();
        guest.Server.QuitLevel();
        world.Settle();
    }

    [Fact]
    public async Task NothingOnTheAddressStartsTheBackEndThere()
    {
        var port = FreePort.Next();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var dataDir = Directory.CreateTempSubdirectory("pinduel-local-").FullName;
        var log = new List<string>();
        try
        {
            using (var local = new LocalBackend(address, dataDir, BackendProcess.FindBackend(), log.Add))
            {
                Assert.True(await local.EnsureRunningAsync().WaitAsync(TimeSpan.FromSeconds(60)));
                Assert.Same(local.EnsureRunningAsync(), local.EnsureRunningAsync());
                Assert.True(local.StartedByUs);
                Assert.True(Answers(port));
                Assert.NotEmpty(Directory.GetFiles(dataDir, "*.db*", SearchOption.AllDirectories));
            }

            Assert.False(Answers(port));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public async Task ABackEndThatAnswersIsUsedAsItIs()
    {
        using var backend = new BackendProcess();
        using var local = new LocalBackend(backend.Address, Path.GetTempPath(), configuredPath: "/nonexistent/pinduel-backend.dll", _ => { });
        Assert.True(await local.EnsureRunningAsync());
        Assert.False(local.StartedByUs);
    }

    [Fact]
    public async Task AMissingBackEndIsReportedNotThrown()
    {
        var log = new List<string>();
        using var local = new LocalBackend(new Uri($"http://127.0.0.1:{FreePort.Next()}/"), Path.GetTempPath(), "/nonexistent/pinduel-backend.dll", log.Add);
        Assert.False(await local.EnsureRunningAsync());
        Assert.Contains(log, l => l.Contains("none was found", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("/game/src/PinDuel/bin/Release/net10.0", "/game/src/PinDuel.Backend/bin/Release/net10.0/pinduel-backend.dll")]
    [InlineData("/game/src/PinDuel/bin/Debug/net10.0", "/game/src/PinDuel.Backend/bin/Debug/net10.0/pinduel-backend.dll")]
    [InlineData("/opt/pinduel", null)]
    public void TheBackEndIsLookedForNextToTheGameAndInTheBuildOutput(string gameDir, string? buildOutput)
    {
        var candidates = LocalBackend.Candidates(null, gameDir).ToList();
        Assert.Equal(Path.Combine(gameDir, "pinduel-backend.dll"), candidates[0]);
        Assert.Equal(buildOutput, candidates.Skip(2).SingleOrDefault());
        Assert.Equal(["/etc/backend.dll"], LocalBackend.Candidates("/etc/backend.dll", gameDir));
    }

    [Fact]
    public void OnlyTheDefaultLocalAddressStartsABackEnd()
    {
        Assert.True(LocalBackend.Applies(new OnlineSettings()));
        Assert.False(LocalBackend.Applies(new OnlineSettings { Enabled = false }));
        Assert.False(LocalBackend.Applies(new OnlineSettings().WithBackend("http://127.0.0.1:7879")));
        Assert.True(LocalBackend.Applies(new OnlineSettings().WithBackend("http://127.0.0.1:7878")));
    }

    private static void RunGameUntil(GameHost game, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the game never got there");
            game.Host.RunFrame();
            // In step with the back end: game time waits for an answer in flight to reach the main thread.
            if (game.Manager.RequestsInFlight > 0)
            {
                SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromSeconds(5));
            }
        }
    }


    private static bool Answers(int port)
    {
        using var client = new TcpClient();
        try
        {
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
