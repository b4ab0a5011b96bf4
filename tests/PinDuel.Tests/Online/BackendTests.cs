using System.Net;
using System.Text.Json.Nodes;
using PinDuel.Engine;
using PinDuel.Online;

namespace PinDuel.Tests.Online;

/// <summary>Sessions of two or more players against the real back end over HTTP on 127.0.0.1.</summary>
[Collection(ChildProcessTests.Backend)]
public sealed class BackendTests : IClassFixture<BackendProcess>, IDisposable
{
    private readonly OnlineWorld _world;

    public BackendTests(BackendProcess backend)
    {
        _world = new OnlineWorld(backend);
    }

    public void Dispose()
    {
        // Nobody may stay waiting as host for the next test.
        foreach (var client in Clients)
        {
            client.Server.QuitLevel();
        }

        _world.Settle();
        foreach (var client in Clients)
        {
            client.Dispose();
        }
    }

    private List<OnlineClient> Clients { get; } = [];

    private OnlineClient Client(string name, int ballId = 0, HttpMessageHandler? transport = null)
    {
        var client = _world.Client(name, ballId, transport);
        Clients.Add(client);
        return client;
    }

    /// <summary>Host searches first, guest joins, the host's first check finds the guest; both enter the match.</summary>
    private (OnlineClient Host, OnlineClient Guest) Pair(string hostName = "Host", string guestName = "Guest",
        HttpMessageHandler? guestTransport = null, HttpMessageHandler? hostTransport = null)
    {
        var host = Client(hostName, 3, hostTransport);
        var guest = Client(guestName, 5, guestTransport);
        host.Search();
        _world.Settle();
        guest.Search();
        _world.Settle();
        _world.RunUntil(() => host.Check.Count == 1, 3f);
        host.Server.GoInGame();
        guest.Server.GoInGame();
        return (host, guest);
    }

    [Fact]
    public void TwoPlayersPairAsHostAndGuestAndKeepTheirNames()
    {
        var host = Client("João", 3);
        var guest = Client("Иван 🎳", 5);
        host.Search(league: 2);
        _world.Settle();
        var (offered, elapsed) = Assert.Single(host.Fail);
        Assert.False(offered.IsOnline);
        Assert.InRange(elapsed, 0f, 0.01f);
        Assert.Equal(Server.State.WaitingCheckToPlay, host.Server.CurrentState);
        var hostAnsweredAt = _world.Now;

        guest.Search(league: 2);
        _world.Settle();
        var (joined, _) = Assert.Single(guest.Success);
        Assert.Equal((true, true), (joined.IsOnline, joined.LocalIsFirst));
        Assert.Equal((host.UserId, "João", 3), (joined.Opponent.Id, joined.Opponent.Name, joined.Opponent.Ball.Id));
        Assert.Empty(guest.Fail);

        _world.RunUntil(() => host.Check.Count == 1, 3f);
        var (found, offline, at) = host.Check[0];
        Assert.False(offline);
        Assert.Equal((true, false), (found.IsOnline, found.LocalIsFirst));
        Assert.Equal((guest.UserId, "Иван 🎳", 5), (found.Opponent.Id, found.Opponent.Name, found.Opponent.Ball.Id));
        Assert.InRange(at - hostAnsweredAt, 2f, 2.1f);
        Assert.Equal(host.Server.MatchId, guest.Server.MatchId);

        host.Server.GoInGame();
        guest.Server.GoInGame();
        Assert.Equal(Server.State.ReadyAsHost, host.Server.CurrentState);
        Assert.Equal(Server.State.ReadyAsGuest, guest.Server.CurrentState);
    }

    [Fact]
    public void HostKeepsCheckingEveryFiveSecondsOfGameTime()
    {
        var host = Client("Host");
        var guest = Client("Guest");
        host.Search();
        _world.Settle();
        var answeredAt = _world.Now;
        _world.Run(3f);
        Assert.Contains("Player not found on check, trying again in 5 seconds...", host.Log);
        guest.Search();
        _world.Settle();
        _world.RunUntil(() => host.Check.Count == 1, 5f);
        Assert.InRange(host.Check[0].At - answeredAt, 7f, 7.1f);
    }

    [Fact]
    public void CancelledHostIsNotMatched()
    {
        var first = Client("First");
        var second = Client("Second");
        first.Search();
        _world.Settle();
        first.Server.CancelMatchmaking();
        Assert.Equal(Server.State.Idle, first.Server.CurrentState);
        _world.Settle();

        second.Search();
        _world.Settle();
        Assert.Empty(second.Success);
        Assert.Single(second.Fail);
        Assert.Equal(Server.State.WaitingCheckToPlay, second.Server.CurrentState);
    }

    [Fact]
    public void CancelWhileTheSearchIsPendingCancelsOnTheBackEnd()
    {
        var first = Client("First");
        var second = Client("Second");
        first.Search();
        first.Server.CancelMatchmaking();
        Assert.Equal(Server.State.WaitingMatchToCancel, first.Server.CurrentState);
        _world.Settle();
        Assert.Equal(Server.State.Idle, first.Server.CurrentState);
        Assert.Empty(first.Fail);
        _world.Settle();

        second.Search();
        _world.Settle();
        Assert.Empty(second.Success);
        Assert.Single(second.Fail);
    }

    [Fact]
    public void EventsTravelFromTheThrowerToTheOpponentInTickOrder()
    {
        var (host, guest) = Pair();
        guest.Server.StartPlayerTurn();
        host.Server.StartOpponentTurn();
        Assert.Equal(Server.State.WaitingOpponent, host.Server.CurrentState);

        var shot = new ShotInfo(0.123456f, new System.Numerics.Vector3(0.01f, 0f, 0.9999f), 7.5f, -0.25f)
        {
            StandsBefore = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10],
            StandsAfter = [7, 10],
        };
        guest.Server.AddInGameEvent(InGameEvent.CreateBallPositionEvent(0, 0.1f, 1));
        _world.Run(0.5f);
        guest.Server.AddInGameEvent(InGameEvent.CreateBallPositionEvent(0, -0.2f, 2));
        guest.Server.AddInGameEvent(InGameEvent.CreateShotEvent(0, shot, 3));
        guest.Server.StartOpponentTurn();
        _world.RunUntil(() => host.Server.OpponentEventsCount == 3, 5f);
        _world.RunUntil(() => guest.Server.CurrentState == Server.State.WaitingOpponent, 3f);
        Assert.Equal(0, guest.Server.PlayerEventsCount);

        Assert.Equal(0.1, host.Server.ConsumeInGameEvent(0, 1)!.BallPosition);
        var received = host.Server.ConsumeInGameEvent(0, 3)!;
        Assert.Equal(InGameEvent.EventType.Shot, received.Type);
        Assert.Equal([7, 10], received.ShotInfo.StandsAfter);
        Assert.Equal(shot.PowerValue, received.ShotInfo.PowerValue);
        Assert.Equal(0.123456, received.ShotInfo.PositionValue);
        Assert.False(received.ShotInfo.Missed);

        // Nothing arrives twice.
        _world.Run(3f);
        Assert.Equal(0, host.Server.OpponentEventsCount);
    }

    [Fact]
    public void ASendWhoseAnswerWasLostIsRetriedAndArrivesOnce()
    {
        var network = new LosingTransport();
        var (host, guest) = Pair(guestTransport: network);
        guest.Server.StartPlayerTurn();
        host.Server.StartOpponentTurn();
        network.LoseNextAnswerOf("sendEvent");
        guest.Server.AddInGameEvent(InGameEvent.CreateBallPositionEvent(0, 0.25f, 1));
        guest.Server.AddInGameEvent(InGameEvent.CreateShotEvent(0, new ShotInfo(0.25f, System.Numerics.Vector3.UnitZ, 8f, 0f), 2));
        _world.Frame();
        Assert.Equal((1, 2), (network.Lost, guest.Server.PlayerEventsCount));

        _world.RunUntil(() => guest.Server.PlayerEventsCount == 0, 3f);
        _world.Run(3f);
        Assert.Equal(2, host.Server.OpponentEventsCount);
        Assert.Equal(0.25, host.Server.ConsumeInGameEvent(0, 1)!.BallPosition);
        Assert.Equal(InGameEvent.EventType.Shot, host.Server.ConsumeInGameEvent(0, 2)!.Type);
        Assert.Null(host.Server.ConsumeInGameEvent(0, 9));
    }

    [Fact]
    public void APollWhoseAnswerWasLostLosesNoEvent()
    {
        var network = new LosingTransport();
        var (host, guest) = Pair(hostTransport: network);
        guest.Server.StartPlayerTurn();
        host.Server.StartOpponentTurn();
        guest.Server.AddInGameEvent(InGameEvent.CreateBallPositionEvent(0, 0.25f, 1));
        guest.Server.AddInGameEvent(InGameEvent.CreateShotEvent(0, new ShotInfo(0.25f, System.Numerics.Vector3.UnitZ, 8f, 0f), 2));
        _world.RunUntil(() => guest.Server.PlayerEventsCount == 0, 3f);

        // The back end hands the two events out, but the answer never reaches the host.
        network.LoseNextAnswerOf("getEvent");
        _world.RunUntil(() => network.Lost == 1, 3f);
        _world.RunUntil(() => host.Server.OpponentEventsCount == 2, 5f);
        _world.Run(3f);

        Assert.Equal(2, host.Server.OpponentEventsCount);
        Assert.Equal(InGameEvent.EventType.Shot, host.Server.ConsumeInGameEvent(0, 2)!.Type);
    }

    [Fact]
    public void ADeviceThatLostItsIdentityPlaysOnUnderANewUserId()
    {
        var dataPath = Application.PersistentDataPath;
        var folder = Directory.CreateTempSubdirectory("pinduel-renew-").FullName;
        Application.PersistentDataPath = folder;
        try
        {
            var before = Clients.Count;
            var first = _world.Client("Ana");
            Clients.Add(first);
            first.Server.UpdateUserTrophies("Ana", 40);
            _world.Settle();

            // The same device without its identity file: a new identity, the old user id.
            var again = _world.Client("Ana", userId: first.UserId);
            Clients.Add(again);
            var renewed = new List<string>();
            again.Server.UserIdRenewed = renewed.Add;
            again.Search();
            _world.Settle();

            var id = Assert.Single(renewed);
            Assert.NotEqual(first.UserId, id);
            Assert.Equal(id, again.Server.UserId);
            Assert.Equal(id, OnlineUserId.Current);
            Assert.Contains(again.Log, l => l.Contains("new one", StringComparison.Ordinal));

            // Searches work again under the new id: this one waits as host for a guest.
            again.Search();
            _world.Settle();
            Assert.Equal(Server.State.WaitingCheckToPlay, again.Server.CurrentState);
            Assert.Single(renewed);
            Assert.Equal(id, again.Server.UserId);
            Assert.Equal(before + 2, Clients.Count);
        }
        finally
        {
            Application.PersistentDataPath = dataPath;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void OpponentWhoQuitIsReportedGoneOnTheNextPoll()
    {
        var (host, guest) = Pair();
        guest.Server.StartPlayerTurn();
        host.Server.StartOpponentTurn();
        _world.Run(1.5f);
        Assert.Empty(host.Calls);

        guest.Server.QuitLevel();
        _world.RunUntil(() => host.Calls.Count > 0, 3f);
        Assert.Equal(["OpponentConnectionLost"], host.Calls);
        Assert.Equal(Server.State.Idle, host.Server.CurrentState);
    }

    [Fact]
    public void OpponentWhoQuitIsReportedGoneOnTheNextSend()
    {
        var (host, guest) = Pair();
        guest.Server.StartPlayerTurn();
        host.Server.StartOpponentTurn();
        host.Server.QuitLevel();
        _world.Settle();
        guest.Server.AddInGameEvent(InGameEvent.CreateSuperBallEvent(0, 1));
        _world.RunUntil(() => guest.Calls.Count > 0, 3f);
        Assert.Equal(["OpponentConnectionLost"], guest.Calls);
        Assert.Equal(Server.State.Idle, guest.Server.CurrentState);
    }

    [Fact]
    public void TrophiesReachTheRankingWithTheNameAsWritten()
    {
        var player = Client("x");
        player.Server.UpdateUserTrophies("Иван Жук", 4321);
        _world.Settle();
        JsonNode? ranking = null;
        player.Server.LoadRanking(body => ranking = body);
        _world.Settle();
        var mine = Assert.Single(ranking!.AsArray(), e => (string?)e!["id"] == player.UserId)!;
        Assert.Equal("Иван Жук", (string?)mine["playerName"]);
        Assert.Equal(4321, (int)mine["playerTrophies"]!);
    }

    [Fact]
    public async Task OnlySignedRequestsAreServed()
    {
        var player = Client("Signed");
        JsonNode? ranking = null;
        player.Server.LoadRanking(body => ranking = body);
        _world.Settle();
        Assert.NotNull(ranking);

        using var http = new HttpClient();
        var unsigned = await http.PostAsync(new Uri(_world.Backend.Address, "2015-03-31/functions/multiplayer-prod-getUserRanking/invocations?Qualifier=6"),
            new StringContent("{\"userId\":\"" + player.UserId + "\"}"));
        Assert.Equal(HttpStatusCode.Forbidden, unsigned.StatusCode);
    }
}
