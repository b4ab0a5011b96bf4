using System.Text.Json.Nodes;
using PinDuel.Online;
using PinDuel.Profile;

namespace PinDuel.Tests.Online;

public sealed class ServerTests : IDisposable
{
    private readonly ServerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private Server Server => _rig.Server;

    [Fact]
    public void GuestIsFoundOnStart()
    {
        _rig.Search(league: 4, new UserLevelData("me", "João \"J\"", ServerRig.Catalog.GetBall(3)!));
        Assert.Equal(Server.State.WaitingMatchToPlay, Server.CurrentState);
        var start = _rig.Expect("startMatchmaking");
        Assert.Equal("{\"userId\":\"me\",\"userName\":\"Jo\\u00E3o \\u0022J\\u0022\",\"userBall\":\"3\"}", start.Payload!.ToJsonString());
        Assert.Equal("João \"J\"", (string?)start.Payload["userName"]);

        _rig.Reply(start, "{\"ready\":true,\"matchId\":\"m1\",\"hostId\":\"host\",\"hostName\":\"Иван\",\"hostBall\":5}");
        var setup = Assert.Single(_rig.Success);
        Assert.Equal((4, true, true, "$400"), (setup.League, setup.LocalIsFirst, setup.IsOnline, setup.Prize));
        Assert.Equal(("me", "João \"J\"", 3), (setup.Player.Id, setup.Player.Name, setup.Player.Ball.Id));
        Assert.Equal(("host", "Иван", 5), (setup.Opponent.Id, setup.Opponent.Name, setup.Opponent.Ball.Id));
        Assert.Equal((Server.State.LoadingOnlineLevel, "m1", "host", true), (Server.CurrentState, Server.MatchId, Server.OpponentId, Server.IsGuest));
        var (name, p) = Assert.Single(_rig.Analytics);
        Assert.Equal("SuccessMatchmaking", name);
        Assert.Equal(
            ["Found player on start", "4", "3", "host", "5", "True"],
            ((string[])["Message", "PlayerLeague", "PlayerBall", "Opponent", "OpponentBall", "IsGuest"]).Select(k => p![k]));
        Assert.Contains("Server state is: LoadingOnlineLevel", _rig.Log);

        Server.GoInGame();
        Assert.Equal(Server.State.ReadyAsGuest, Server.CurrentState);
    }

    [Fact]
    public void HostOffersTheBotAndChecksAfter2SecondsThenEvery5()
    {
        _rig.Search();
        _rig.Now += 0.4f;
        _rig.Reply(_rig.Expect("startMatchmaking"), "{\"ready\":false,\"matchId\":\"m7\"}");
        var (setup, elapsed) = Assert.Single(_rig.Fail);
        Assert.Equal(0.4f, elapsed, 0.001f);
        Assert.False(setup.IsOnline);
        Assert.Equal(string.Empty, setup.Opponent.Id);
        Assert.Contains(setup.Opponent.Name, Server.PopularNamesList);
        Assert.Contains(setup.Opponent.Ball, ServerRig.Catalog.Balls);
        Assert.Equal("$200", setup.Prize);
        Assert.Equal(setup.LocalIsFirst, Server.IsGuest);
        Assert.Equal(Server.State.WaitingCheckToPlay, Server.CurrentState);
        Assert.Contains("Player not found on matchmaking", _rig.Log);

        _rig.Run(1.9f);
        _rig.NoRequest();
        _rig.Run(0.15f);
        var check = _rig.Expect("checkMatchmaking");
        Assert.Equal("{\"matchId\":\"m7\",\"userId\":\"me\"}", check.Payload!.ToJsonString());
        _rig.Reply(check, "{\"ready\":false}");
        Assert.Contains("Player not found on check, trying again in 5 seconds...", _rig.Log);

        _rig.Run(4.9f);
        _rig.NoRequest();
        _rig.Run(0.15f);
        _rig.Reply(_rig.Expect("checkMatchmaking"), "{\"ready\":true,\"guestId\":\"g\",\"guestName\":\"Guest\",\"guestBall\":8}");
        var (online, offline) = Assert.Single(_rig.Check);
        Assert.False(offline);
        Assert.Equal((2, false, true), (online.League, online.LocalIsFirst, online.IsOnline));
        Assert.Same(ServerRig.Me, online.Player);
        Assert.Equal(("g", "Guest", 8), (online.Opponent.Id, online.Opponent.Name, online.Opponent.Ball.Id));
        Assert.Equal("SuccessChecking", _rig.Analytics.Single().Name);
        Assert.Equal("False", _rig.Analytics.Single().Parameters!["IsGuest"]);

        Server.GoInGame();
        Assert.Equal(Server.State.ReadyAsHost, Server.CurrentState);
        Server.StartOpponentTurn();
        Assert.Equal(Server.State.WaitingOpponent, Server.CurrentState);
    }

    [Fact]
    public void GuestFoundWhileTheBotMatchLoadsIsTakenOnTheNextCheck()
    {
        _rig.Search();
        _rig.Reply(_rig.Expect("startMatchmaking"), "{\"ready\":false,\"matchId\":\"m7\"}");
        Server.PlayOffline();
        Assert.Equal(Server.State.LoadingOfflineLevel, Server.CurrentState);
        _rig.Run(2.05f);
        _rig.Reply(_rig.Expect("checkMatchmaking"), "{\"ready\":true,\"guestId\":\"g\",\"guestName\":\"Guest\",\"guestBall\":8}");
        Assert.Empty(_rig.Check);

        Server.GoInGame();
        Assert.Equal(Server.State.PlayingOffline, Server.CurrentState);
        _rig.Run(4.9f);
        _rig.NoRequest();
        _rig.Run(0.15f);
        _rig.Reply(_rig.Expect("checkMatchmaking"), "{\"ready\":true,\"guestId\":\"g\",\"guestName\":\"Guest\",\"guestBall\":8}");
        Assert.True(Assert.Single(_rig.Check).Offline);
        Assert.Equal(Server.State.LoadingOnlineLevel, Server.CurrentState);
    }

    [Fact]
    public void CheckLoopEndsOnErrorAndAfterCancel()
    {
        _rig.Search();
        _rig.Reply(_rig.Expect("startMatchmaking"), "{\"ready\":false,\"matchId\":\"m7\"}");
        _rig.Run(2.05f);
        _rig.ReplyEnvelope(_rig.Expect("checkMatchmaking"), "{\"errorMessage\":\"gone\"}");
        Assert.Contains("\"gone\"", _rig.Log);
        _rig.Run(6f);
        _rig.NoRequest();
        Assert.Equal(Server.State.WaitingCheckToPlay, Server.CurrentState);

        Server.CancelMatchmaking();
        Assert.Equal("{\"userId\":\"me\"}", _rig.Expect("cancelMatch").Payload!.ToJsonString());
        Assert.Equal(Server.State.Idle, Server.CurrentState);
        _rig.Run(6f);
        _rig.NoRequest();
    }

    [Fact]
    public void CancelThenSearchAgainUsesThePendingAnswer()
    {
        _rig.Search();
        var start = _rig.Expect("startMatchmaking");
        Server.CancelMatchmaking();
        Assert.Equal(Server.State.WaitingMatchToCancel, Server.CurrentState);
        _rig.Search();
        Assert.Equal(Server.State.WaitingMatchToPlay, Server.CurrentState);
        _rig.NoRequest();
        _rig.Reply(start, "{\"ready\":true,\"matchId\":\"m1\",\"hostId\":\"host\",\"hostName\":\"Host\",\"hostBall\":5}");
        Assert.Single(_rig.Success);
    }

    [Fact]
    public void LateAnswerAfterCancelIsCancelledOnTheBackEnd()
    {
        _rig.Search();
        var start = _rig.Expect("startMatchmaking");
        Server.CancelMatchmaking();
        _rig.Reply(start, "{\"ready\":false,\"matchId\":\"m1\"}");
        _rig.Expect("cancelMatch");
        Assert.Equal(Server.State.Idle, Server.CurrentState);
        Assert.Empty(_rig.Fail);
        Assert.Empty(_rig.Success);
    }

    [Fact]
    public void ErrorOnStartOffersTheBotAndLetsANewSearchSendANewRequest()
    {
        _rig.Search();
        _rig.ReplyEnvelope(_rig.Expect("startMatchmaking"), "{\"errorMessage\":\"boom\",\"errorType\":\"X\"}");
        Assert.Single(_rig.Fail);
        Assert.Contains("\"boom\"", _rig.Log);
        _rig.Expect("cancelMatch");
        Assert.Equal(Server.State.Idle, Server.CurrentState);

        _rig.Search();
        _rig.Expect("startMatchmaking");
        Assert.Equal(Server.State.WaitingMatchToPlay, Server.CurrentState);

        // A connection that fails outright is handled alike.
        Server.Reset();
        _rig.Search();
        _rig.FailConnection(_rig.Expect("startMatchmaking"));
        Assert.Equal(2, _rig.Fail.Count);
        Assert.Equal(Server.State.Idle, Server.CurrentState);
    }

    [Fact]
    public void MalformedStartAnswerIsTreatedAsAnError()
    {
        _rig.Search();
        _rig.Reply(_rig.Expect("startMatchmaking"), "{\"ready\":true}");
        Assert.Single(_rig.Fail);
        Assert.Empty(_rig.Success);
        _rig.Expect("cancelMatch");
        Assert.Equal(Server.State.Idle, Server.CurrentState);
    }

    [Fact]
    public void SwitchedOffOffersTheBotAtOnceAndSendsNothing()
    {
        using var rig = new ServerRig(enable: false);
        rig.Search();
        var (setup, elapsed) = Assert.Single(rig.Fail);
        Assert.Equal(0f, elapsed);
        Assert.False(setup.IsOnline);
        Assert.Contains("Server is disabled.", rig.Log);
        Assert.Equal(Server.State.Idle, rig.Server.CurrentState);
        rig.Server.CancelMatchmaking();
        rig.Server.QuitLevel();
        rig.Server.AddInGameEvent(InGameEvent.CreateSuperBallEvent(0, 0));
        Assert.Equal(0, rig.Server.PlayerEventsCount);
        rig.Run(3f);
        rig.NoRequest();
    }

    [Fact]
    public void BotMatchesPutTheLocalPlayerFirstAboutHalfTheTime()
    {
        using var rig = new ServerRig(enable: false, seed: 42);
        for (var i = 0; i < 400; i++)
        {
            rig.Search();
        }

        Assert.InRange(rig.Fail.Count(f => f.Setup.LocalIsFirst), 160, 240);
        Assert.Equal(ServerRig.BallIds.Length, rig.Fail.Select(f => f.Setup.Opponent.Ball.Id).Distinct().Count());
    }

    [Fact]
    public void EndLevelCancelsOnlyWhileWaitingForTheOpponent()
    {
        _rig.StartOnlineAsGuest();
        Server.EndLevel();
        Assert.Equal(Server.State.Idle, Server.CurrentState);
        _rig.NoRequest();

        _rig.StartOnlineAsGuest();
        Server.StartOpponentTurn();
        _rig.Run(0.05f);
        Assert.Equal(Server.State.WaitingOpponent, Server.CurrentState);
        Server.EndLevel();
        _rig.Expect("cancelMatch");
        Assert.Equal(Server.State.Idle, Server.CurrentState);

        _rig.StartOnlineAsGuest();
        Server.QuitLevel();
        _rig.Expect("cancelMatch");
        Assert.Equal(Server.State.Idle, Server.CurrentState);
    }

    [Fact]
    public void EventsAreBatchedAndExactlyTheSentOnesAreRemoved()
    {
        _rig.StartOnlineAsGuest();
        Server.AddInGameEvent(InGameEvent.CreateBallPositionEvent(0, 0.1f, 1));
        Server.AddInGameEvent(InGameEvent.CreateBallPositionEvent(0, 0.2f, 2));
        _rig.Run(0.05f);
        var send = _rig.Expect("sendEvent");
        Assert.Equal(Server.State.SendingEvents, Server.CurrentState);
        var payload = send.Payload!.AsObject();
        Assert.Equal(["matchId", "userId", "isGuest", "events", "firstEventId"], payload.Select(m => m.Key));
        Assert.Equal(1, (int)payload["firstEventId"]!);
        Assert.Equal(("m1", "me", true), ((string?)payload["matchId"], (string?)payload["userId"], (bool)payload["isGuest"]!));
        Assert.Equal([1, 2], ServerRig.Events(payload).AsArray().Select(e => (int)e!["Ticks"]!));

        // Added while the request is out; the local turn ends before the answer.
        Server.AddInGameEvent(InGameEvent.CreateShotEvent(0, new ShotInfo(), 3));
        Server.StartOpponentTurn();
        _rig.Run(2f);
        _rig.NoRequest();
        _rig.Reply(send, "{\"opponentOn\":true}");
        Assert.Equal(Server.State.Playing, Server.CurrentState);
        Assert.Equal(1, Server.PlayerEventsCount);

        var second = _rig.RunUntilRequest("sendEvent", 1.5f);
        Assert.Equal([3], ServerRig.Events(second.Payload).AsArray().Select(e => (int)e!["Ticks"]!));
        _rig.Reply(second, "{\"opponentOn\":true}");
        _rig.Run(0.05f);
        Assert.Equal(Server.State.WaitingOpponent, Server.CurrentState);
    }

    [Fact]
    public void EndOfMatchDuringTheLocalTurnStillDeliversTheLastEvents()
    {
        _rig.StartOnlineAsGuest();
        Server.AddInGameEvent(InGameEvent.CreateBallPositionEvent(1, 0.1f, 1));
        _rig.Run(0.05f);
        var pending = _rig.Expect("sendEvent");
        Server.AddInGameEvent(InGameEvent.CreateShotEvent(1, new ShotInfo(), 4));
        Server.EndLevel();
        Assert.Equal(Server.State.Idle, Server.CurrentState);
        var last = _rig.Expect("sendEvent");
        Assert.Equal([4], ServerRig.Events(last.Payload).AsArray().Select(e => (int)e!["Ticks"]!));
        _rig.Reply(pending, "{\"opponentOn\":true}");
        _rig.NoRequest();

        _rig.StartOnlineAsGuest();
        Server.EndLevel();
        _rig.NoRequest();
    }

    [Fact]
    public void LateAnswerOfAnEndedMatchLeavesTheNextMatchAlone()
    {
        _rig.StartOnlineAsGuest();
        Server.AddInGameEvent(InGameEvent.CreateSuperBallEvent(0, 1));
        _rig.Run(0.05f);
        var old = _rig.Expect("sendEvent");
        Server.QuitLevel();
        _rig.Expect("cancelMatch");

        _rig.StartOnlineAsGuest();
        Server.AddInGameEvent(InGameEvent.CreateBallPositionEvent(0, 0.3f, 1));
        Server.AddInGameEvent(InGameEvent.CreateBallPositionEvent(0, 0.4f, 2));
        _rig.Run(1.05f);
        var current = _rig.Expect("sendEvent");
        _rig.Reply(old, "{\"opponentOn\":false}");
        Assert.Empty(_rig.Calls);
        Assert.Equal((Server.State.SendingEvents, 2), (Server.CurrentState, Server.PlayerEventsCount));
        _rig.Reply(current, "{\"opponentOn\":true}");
        Assert.Equal((Server.State.Playing, 0), (Server.CurrentState, Server.PlayerEventsCount));
    }

    [Fact]
    public void FailedSendKeepsTheEventsForTheNextSecond()
    {
        _rig.StartOnlineAsGuest();
        Server.AddInGameEvent(InGameEvent.CreateSuperBallEvent(0, 1));
        _rig.Run(0.05f);
        var sentAt = _rig.Now;
        _rig.FailConnection(_rig.Expect("sendEvent"));
        Assert.Equal(Server.State.Playing, Server.CurrentState);
        Assert.Equal(1, Server.PlayerEventsCount);
        _rig.Run(0.9f);
        _rig.NoRequest();
        var retry = _rig.RunUntilRequest("sendEvent", 0.5f);
        Assert.True(_rig.Now - sentAt >= 1f);
        Assert.Single(ServerRig.Events(retry.Payload).AsArray());
    }

    [Fact]
    public void PolledEventsAreSortedQueuedAndReleasedByTick()
    {
        _rig.StartOnlineAsGuest();
        Server.StartOpponentTurn();
        _rig.Run(0.1f);
        var get = _rig.Expect("getEvent");
        Assert.Equal("{\"matchId\":\"m1\",\"userId\":\"me\",\"isGuest\":true,\"opponentId\":\"host\",\"ackEventId\":0}", get.Payload!.ToJsonString());
        Assert.Equal(Server.State.ReceivingEvents, Server.CurrentState);
        var events = new JsonArray(
            JsonNode.Parse(InGameEvent.CreateShotEvent(0, new ShotInfo(), 5).ToJson()),
            JsonNode.Parse(InGameEvent.CreateBallPositionEvent(0, 0.1f, 2).ToJson()),
            JsonNode.Parse(InGameEvent.CreateBallPositionEvent(0, 0.2f, 2).ToJson()));
        _rig.Reply(get, "{\"opponentOn\":true,\"opponentEvents\":" + events.ToJsonString() + "}");
        Assert.Equal(Server.State.WaitingOpponent, Server.CurrentState);
        Assert.Equal(3, Server.OpponentEventsCount);

        Assert.Null(Server.ConsumeInGameEvent(0, 1));
        Assert.Equal(0.2, Server.ConsumeInGameEvent(0, 2)!.BallPosition);
        Assert.Equal(InGameEvent.EventType.Shot, Server.ConsumeInGameEvent(0, 5)!.Type);

        // Polls follow once per second.
        _rig.Run(0.9f);
        _rig.NoRequest();
        _rig.Reply(_rig.RunUntilRequest("getEvent", 0.5f), "{\"opponentOn\":true}");
    }

    [Theory]
    [InlineData("getEvent", "{\"opponentOn\":false,\"opponentEvents\":[{\"Type\":1}]}")]
    [InlineData("getEvent", "{}")]
    [InlineData("sendEvent", "{\"opponentOn\":false}")]
    public void OpponentGoneEndsTheMatchAsWon(string function, string answer)
    {
        _rig.StartOnlineAsGuest();
        if (function == "getEvent")
        {
            Server.StartOpponentTurn();
        }
        else
        {
            Server.AddInGameEvent(InGameEvent.CreateSuperBallEvent(0, 1));
        }

        _rig.Run(0.1f);
        _rig.Reply(_rig.Expect(function), answer);
        Assert.Equal(["OpponentConnectionLost"], _rig.Calls);
        _rig.Expect("cancelMatch");
        Assert.Contains("Opponent connection lost", _rig.Log);
        Assert.Equal(Server.State.Idle, Server.CurrentState);
        Assert.Equal(0, Server.OpponentEventsCount);
        Assert.Equal(0, Server.PlayerEventsCount);
    }

    [Fact]
    public void ConnectionIsLostAfter15SecondsWithoutAnAnswer()
    {
        _rig.StartOnlineAsGuest();
        Server.StartOpponentTurn();
        _rig.Run(0.1f);
        _rig.Reply(_rig.Expect("getEvent"), "{\"opponentOn\":true}");
        var lastAnswer = _rig.Now;
        while (_rig.Calls.Count == 0)
        {
            Assert.True(_rig.Now - lastAnswer < 20f, "connection loss not found");
            _rig.Run(0.05f);
            if (Server.CurrentState == Server.State.ReceivingEvents)
            {
                _rig.FailConnection(_rig.Expect("getEvent"));
            }
        }

        Assert.Equal(["PlayerConnectionLost"], _rig.Calls);
        Assert.InRange(_rig.Now - lastAnswer, 15f, 17.1f);
        Assert.Equal(Server.State.Idle, Server.CurrentState);
    }

    [Fact]
    public void WithoutReachabilityNothingIsSentOrPolled()
    {
        _rig.StartOnlineAsGuest();
        _rig.Reachable = false;
        Server.AddInGameEvent(InGameEvent.CreateSuperBallEvent(0, 1));
        _rig.Run(3f);
        _rig.NoRequest();
        _rig.Reachable = true;
        _rig.Run(0.05f);
        _rig.Expect("sendEvent");
    }

    [Fact]
    public void StallIsReportedOnceUntilTheNextBall()
    {
        _rig.StartOnlineAsGuest();
        Server.AddInGameEvent(InGameEvent.CreateSuperBallEvent(0, 1));
        _rig.Reachable = false;
        Server.FinishBall();
        Assert.Contains("Ball has finished", _rig.Log);
        _rig.Analytics.Clear();
        _rig.Run(29.9f);
        Assert.Empty(_rig.Analytics);
        _rig.Run(0.2f);
        var (name, p) = Assert.Single(_rig.Analytics);
        Assert.Equal("Hung", name);
        Assert.Equal(
            ["Playing", "1", "0", "0", "0", "m1", "host", "True", "False"],
            ((string[])["ServerState", "PlayerEvents", "OpponentEvents", "LastPlayerUpdate", "LastOpponentUpdate", "MatchId", "OpponentId", "IsGuest", "FinishPlayingRequest"])
                .Select(k => p![k]));
        Assert.InRange(float.Parse(p!["CurrentTime"]!, System.Globalization.CultureInfo.InvariantCulture), 30f, 30.3f);
        _rig.Run(40f);
        Assert.Single(_rig.Analytics);
        Server.FinishBall();
        _rig.Run(30.2f);
        Assert.Equal(2, _rig.Analytics.Count);
    }

    [Fact]
    public void EventsAreOnlyQueuedOutsideIdleAndTurnStartsEmptyTheQueues()
    {
        Server.AddInGameEvent(InGameEvent.CreateSuperBallEvent(0, 1));
        Assert.Equal(0, Server.PlayerEventsCount);
        Assert.Null(Server.ConsumeInGameEvent(0, 100));

        _rig.StartOnlineAsGuest();
        _rig.Reachable = false;
        Server.AddInGameEvent(InGameEvent.CreateSuperBallEvent(0, 1));
        Server.StartPlayerTurn();
        Assert.Equal(0, Server.PlayerEventsCount);
    }

    [Fact]
    public void AnUnansweredTrophyReportIsSentAgainUntilTakenAndOnlyTheNewestTotalGoes()
    {
        Server.UpdateUserTrophies("Zoë", 120);
        _rig.FailConnection(_rig.Expect("updatePlayerTrophies"));
        Assert.True(Server.TrophiesPending);

        // A newer total replaces the one waiting; one request at a time.
        Server.UpdateUserTrophies("Zoë", 150);
        var again = _rig.Expect("updatePlayerTrophies");
        Assert.Equal("150", (string?)again.Payload!["userTrophies"]);
        _rig.FailConnection(again);
        _rig.NoRequest();

        _rig.Run(4.5f);
        var third = _rig.Expect("updatePlayerTrophies");
        Assert.Equal("150", (string?)third.Payload!["userTrophies"]);
        _rig.Reply(third, "{}");
        Assert.False(Server.TrophiesPending);
        _rig.Run(120f, frame: 1f);
        _rig.NoRequest();
    }

    [Fact]
    public void TrophiesAndRankingGoOutWithTheirMembers()
    {
        Server.UpdateUserTrophies("Zoë", 120);
        Assert.Equal("{\"userId\":\"me\",\"userName\":\"Zo\\u00EB\",\"userTrophies\":\"120\"}",
            _rig.Expect("updatePlayerTrophies").Payload!.ToJsonString());

        JsonNode? ranking = null;
        Server.LoadRanking(body => ranking = body);
        var get = _rig.Expect("getUserRanking");
        Assert.Equal("{\"userId\":\"me\"}", get.Payload!.ToJsonString());
        _rig.Reply(get, "[{\"id\":\"me\",\"playerPosition\":1}]");
        Assert.Equal(1, (int)ranking![0]!["playerPosition"]!);
    }
}
