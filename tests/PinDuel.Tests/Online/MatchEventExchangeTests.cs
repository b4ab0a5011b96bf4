using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Match;
using PinDuel.Online;
using PinDuel.Profile;
using PinDuel.Tests.App;

namespace PinDuel.Tests.Online;

/// <summary>The real match scene exchanging events with a scripted session.</summary>
public sealed class MatchEventExchangeTests : IDisposable
{
    private readonly GameHost _game = new GameHost().Start();
    private readonly ScriptedMatchSession _session = new();

    public void Dispose() => _game.Dispose();

    private LevelController StartMatch(bool online, bool localIsFirst, bool autoplay = false)
    {
        var gm = _game.Manager;
        gm.UseSession(_session);
        var ball = gm.Economy.Ball;
        gm.SetLevelData(new LevelData(1, localIsFirst, new UserLevelData("me", "Me", ball),
            new UserLevelData("rival", "Rival", gm.Catalog.Balls[^1]), online, gm.Catalog));
        _game.Host.LoadScene(SceneNames.InGame);
        var controller = gm.LevelController!;
        controller.Autoplay = autoplay;
        Assert.True(_game.Host.RunUntil(() => controller.IsReady, 5f));
        return controller;
    }

    private static ShotInfo Throw(params int[] standsAfter) =>
        new(0.1f, Vector3.Normalize(new Vector3(0.01f, 0f, 1f)), 0.8f, 0.1f) { StandsBefore = [.. Enumerable.Range(1, 10)], StandsAfter = [.. standsAfter] };

    [Theory]
    [InlineData(new int[0], 10)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0)]
    [InlineData(new[] { 7, 10 }, 8)]
    public void AReplayedThrowCountsWhatStoodOnTheThrowersLane(int[] standsAfter, int knocked)
    {
        var controller = StartMatch(online: true, localIsFirst: false);
        _session.Opponent.Enqueue(InGameEvent.CreateBallPositionEvent(0, 0.2f, 1));
        _session.Opponent.Enqueue(InGameEvent.CreateShotEvent(0, Throw(standsAfter), 3));

        Assert.True(_game.Host.RunUntil(() => controller.Ball!.SmoothMode, 2f), "the first position is taken");
        Assert.True(_game.Host.RunUntil(() => controller.OpponentScoresheet.GetScore(0, 0) >= 0, 15f));
        Assert.Equal(knocked, controller.OpponentScoresheet.GetScore(0, 0));
        Assert.False(controller.Ball!.SmoothMode);
        Assert.DoesNotContain(_session.Sent, e => e.Type == InGameEvent.EventType.BallPosition);
    }

    [Fact]
    public void AMissedThrowIsNotReplayedAndCountsZero()
    {
        var controller = StartMatch(online: true, localIsFirst: false);
        var start = controller.Ball!.Transform.Position;
        _session.Opponent.Enqueue(InGameEvent.CreateShotEvent(0, new ShotInfo(), 2));
        Assert.True(_game.Host.RunUntil(() => controller.CurrentBall == 1, 5f));
        Assert.Equal(0, controller.OpponentScoresheet.GetScore(0, 0));
        Assert.Equal(start, controller.Ball!.Transform.Position);
        Assert.Equal(10, controller.Lane.Stands.Count);
    }

    [Fact]
    public void ASuperBallArrivingDuringTheReplayWaitStillGrowsTheBall()
    {
        var controller = StartMatch(online: true, localIsFirst: false);
        var grown = new List<int>();
        controller.UpdateSuperBall += grown.Add;
        _session.Opponent.Enqueue(InGameEvent.CreateShotEvent(0, Throw(7, 10), 1));
        _session.Opponent.Enqueue(InGameEvent.CreateSuperBallEvent(0, 1));
        Assert.True(_game.Host.RunUntil(() => grown.Count > 0, 2f));
        Assert.Equal([_game.Manager.LevelData!.Opponent.Ball.Id], grown);
    }

    [Fact]
    public void TheLocalTurnSendsThrottledPositionsAndTheThrowWithItsPins()
    {
        var controller = StartMatch(online: true, localIsFirst: true, autoplay: true);
        Assert.True(_game.Host.RunUntil(() => controller.CurrentBall == 1 || controller.PlayerScoresheet.HasFrameFinished, 15f));
        _game.Host.RunFrame();

        var shotAt = _session.Sent.FindIndex(e => e.Type == InGameEvent.EventType.Shot);
        var positions = _session.Sent.Take(shotAt).ToList();
        Assert.NotEmpty(positions);
        Assert.All(positions, e => Assert.Equal((InGameEvent.EventType.BallPosition, 0), (e.Type, e.ShotIndex)));
        Assert.True(positions.Zip(positions.Skip(1)).All(p => p.Second.Ticks > p.First.Ticks), "one position per tick at most");
        Assert.True(positions[0].Ticks >= 1);

        var shot = Assert.Single(_session.Sent, e => e.Type == InGameEvent.EventType.Shot);
        Assert.False(shot.ShotInfo.Missed);
        Assert.Equal(10, shot.ShotInfo.StandsBefore.Count);
        Assert.Equal(10 - shot.ShotInfo.StandsAfter.Count, controller.PlayerScoresheet.GetScore(0, 0));
        Assert.True(shot.Ticks >= positions[^1].Ticks);
        Assert.Equal(["player", "ball"], _session.Turns.Take(2));
    }

    [Fact]
    public void AnOfflineMatchNeitherPollsNorSendsPositions()
    {
        var controller = StartMatch(online: false, localIsFirst: true, autoplay: true);
        Assert.True(_game.Host.RunUntil(() => !controller.PlayerTurn, 30f));
        _game.Host.RunFor(3f);
        Assert.Equal(0, _session.Polls);
        Assert.DoesNotContain(_session.Sent, e => e.Type == InGameEvent.EventType.BallPosition);
    }
}
