using System.Numerics;
using PinDuel.Online;

namespace PinDuel.Tests.Match;

public class OpponentReplayTests
{
    [Theory]
    [InlineData(new int[0], 10)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0)]
    [InlineData(new[] { 7, 10 }, 8)]
    public void AReplayedThrowEndsWithThePinsThatStoodOnTheThrowersLane(int[] standsAfter, int counted)
    {
        using var rig = MatchRig.Open(localIsFirst: false, online: true);
        var c = rig.Controller;
        var lane = rig.Scripted!;
        Assert.False(c.BotEnabled);
        Assert.Contains("ResetTimer False False", rig.Screen.Names);

        rig.Events.Incoming.Enqueue(InGameEvent.CreateBallPositionEvent(0, 0.2f, 1));
        rig.Host.RunFrames(3);
        Assert.Equal(0.2f, c.Ball!.Position, 5);
        Assert.True(c.Ball.SmoothMode);
        Assert.Contains("PlayTimer False", rig.Screen.Names);

        var shot = new ShotInfo(-0.1f, Vector3.UnitZ, 1f, 0f) { StandsBefore = [.. Enumerable.Range(1, 10)], StandsAfter = [.. standsAfter] };
        rig.Events.Incoming.Enqueue(InGameEvent.CreateShotEvent(0, shot, 4));
        rig.Events.Incoming.Enqueue(InGameEvent.CreateSuperBallEvent(0, 4));
        Assert.True(rig.Host.RunUntil(() => lane.Rolling, 1f));
        Assert.Equal(-0.1f, c.Ball.Position, 5);
        Assert.Equal(standsAfter, Assert.Single(lane.Frozen));
        // The super ball came while the replay was being prepared and still grows the ball.
        Assert.Equal(c.LevelData!.Opponent.Ball.Size * 1.5f / 2000f, c.Ball.Radius, 5);

        // Every pin the local physics left up but the thrower's lane did not is pushed over after the hit.
        Assert.True(rig.Host.RunUntil(() => c.OpponentScoresheet.GetScore(0, 0) >= 0, 3f));
        Assert.Equal(counted, c.OpponentScoresheet.GetScore(0, 0));
        Assert.Equal(1, lane.ZombieDrops);
        Assert.Equal(0, rig.Events.Positions);
    }

    [Fact]
    public void APinThatStaysUpHereIsSweptAwaySoTheRackShowsTheThrowersPins()
    {
        using var rig = MatchRig.Open(localIsFirst: false, online: true);
        var c = rig.Controller;
        rig.Scripted!.ZombiesStayUp = true;
        var shot = new ShotInfo(0f, Vector3.UnitZ, 1f, 0f) { StandsBefore = [.. Enumerable.Range(1, 10)], StandsAfter = [7, 10] };
        rig.Events.Incoming.Enqueue(InGameEvent.CreateShotEvent(0, shot, 1));
        Assert.True(rig.Host.RunUntil(() => c.OpponentScoresheet.GetScore(0, 0) >= 0, 3f));
        Assert.Equal(8, c.OpponentScoresheet.GetScore(0, 0));
        rig.Host.RunFrame();
        Assert.Equal([7, 10], rig.Scripted.Stands);
        Assert.Equal("SetCounter 2", rig.Screen.Names.Last(n => n.StartsWith("SetCounter", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASecondBallReportingMorePinsUpThanTheFirstLeftStillEndsTheFrame()
    {
        using var rig = MatchRig.Open(localIsFirst: false, online: true);
        var c = rig.Controller;
        var first = new ShotInfo(0f, Vector3.UnitZ, 1f, 0f) { StandsBefore = [.. Enumerable.Range(1, 10)], StandsAfter = [9, 10] };
        rig.Events.Incoming.Enqueue(InGameEvent.CreateShotEvent(0, first, 1));
        Assert.True(rig.Host.RunUntil(() => c.CurrentBall == 1, 3f));
        var second = new ShotInfo(0f, Vector3.UnitZ, 1f, 0f) { StandsBefore = [9, 10], StandsAfter = [.. Enumerable.Range(1, 8)] };
        rig.Events.Incoming.Enqueue(InGameEvent.CreateShotEvent(1, second, 2));
        Assert.True(rig.Host.RunUntil(() => c.PlayerTurn, 4f), "the opponent's turn never ended");
        Assert.Equal((8, 0), (c.OpponentScoresheet.GetScore(0, 0), c.OpponentScoresheet.GetScore(0, 1)));
    }

    // The rack allows as many pins as the sheet says stand before the ball; the local lane (still settling) is no bound.
    [Theory]
    [InlineData(false, new[] { 7, 10 }, 10, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, new[] { 7, 10 }, false)]
    [InlineData(false, new int[0], 10, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, new int[0], false)]
    [InlineData(true, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 10, new int[0], new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, false)]
    [InlineData(true, new[] { 4, 8 }, 3, new[] { 4, 8, 9 }, new[] { 4, 8 }, false)]
    [InlineData(true, new int[0], 6, new[] { 1, 2, 3, 4, 5, 6 }, new[] { 1, 2, 3, 4, 5, 6 }, false)]
    [InlineData(false, new[] { 7, 7, 0, 11, 10 }, 10, new[] { 7, 10 }, new[] { 7, 10 }, true)]
    [InlineData(false, new[] { 1, 2, 3 }, 10, new int[0], new[] { 1, 2, 3 }, false)]
    [InlineData(false, new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, 2, new[] { 9, 10 }, new[] { 1, 2 }, true)]
    [InlineData(false, new[] { 1, 2, 9, 3 }, 2, new[] { 9, 10 }, new[] { 1, 9 }, true)]
    public void TheThrowersStandingPinsAreWhatTheRackAllows(bool missed, int[] list, int rackStanding, int[] local, int[] expected, bool logged)
    {
        var shot = missed
            ? new ShotInfo { StandsBefore = [.. list] }
            : new ShotInfo(0f, Vector3.UnitZ, 1f, 0f) { StandsAfter = [.. list] };
        var lines = new List<string>();
        Assert.Equal(expected, PinDuel.Match.ReplayedRack.ThrowerStands(shot, rackStanding, local, lines.Add));
        Assert.Equal(logged, lines.Count > 0);
    }

    [Fact]
    public void AMissedRemoteThrowCountsNothingAndThePlayersPositionsAreSent()
    {
        using var rig = MatchRig.Open(localIsFirst: false, online: true);
        var c = rig.Controller;
        rig.Events.Incoming.Enqueue(InGameEvent.CreateShotEvent(0, new ShotInfo(), 2));
        Assert.True(rig.Host.RunUntil(() => c.OpponentScoresheet.GetScore(0, 0) >= 0, 2f));
        Assert.Equal(0, c.OpponentScoresheet.GetScore(0, 0));
        Assert.Empty(rig.Scripted!.Throws);
        Assert.Equal(1, c.CurrentBall);

        rig.Events.Incoming.Enqueue(InGameEvent.CreateShotEvent(1, new ShotInfo(), 3));
        Assert.True(rig.Host.RunUntil(() => c.PlayerTurn, 4f));
        Assert.Equal(["StartOpponentTurn", "FinishBall", "FinishBall", "StartPlayerTurn"], rig.Events.Calls);
        rig.Host.RunFrames(10);
        Assert.Equal(10, rig.Events.Positions);
    }
}
