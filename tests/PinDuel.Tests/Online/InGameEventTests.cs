using System.Numerics;
using System.Text.Json.Nodes;
using PinDuel.Online;

namespace PinDuel.Tests.Online;

public class InGameEventTests
{
    [Fact]
    public void PositionEventIsRoundedAndWritesEveryMemberInOrder()
    {
        var e = InGameEvent.CreateBallPositionEvent(2, 1.23456f, 3);
        Assert.Equal(1.235, e.BallPosition);
        Assert.Equal(
            "{\"Type\":0,\"ShotIndex\":2,\"BallPosition\":1.235,\"ShotInfo\":{\"xDirection\":0,\"yDirection\":0," +
            "\"zDirection\":0,\"position\":0,\"power\":0,\"effect\":0,\"StandsAfter\":[],\"StandsBefore\":[]," +
            "\"Missed\":true},\"Ticks\":3}",
            e.ToJson());
    }

    [Theory]
    [InlineData(1.23456f, 1.235)]
    [InlineData(-0.4805f, -0.481)] // the nearest float lies beyond -0.4805
    [InlineData(0.0625f, 0.062)] // an exact half goes to the even neighbour
    [InlineData(0.0001f, 0)]
    public void PositionsKeepThreeDecimals(float position, double sent) =>
        Assert.Equal(sent, InGameEvent.CreateBallPositionEvent(0, position, 0).BallPosition);

    [Fact]
    public void ThrowKeepsSixDecimalsAndRoundTrips()
    {
        var shot = new ShotInfo(1.2345678f, new Vector3(0.01234567f, -0.5f, 0.99987654f), 7.654321f, -0.3333333f)
        {
            StandsAfter = [7, 10],
            StandsBefore = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10],
        };
        Assert.Equal(1.234568, shot.PositionValue);
        Assert.Equal(0.012346, shot.XDirection);
        Assert.Equal(0.999877, shot.ZDirection);
        Assert.Equal(-0.333333, shot.EffectValue);
        Assert.False(shot.Missed);

        var back = InGameEvent.FromJson(InGameEvent.CreateShotEvent(1, shot, 17).ToJson());
        Assert.NotNull(back);
        Assert.Equal(InGameEvent.EventType.Shot, back.Type);
        Assert.Equal(1, back.ShotIndex);
        Assert.Equal(17, back.Ticks);
        var s = back.ShotInfo;
        Assert.Equal(
            (shot.XDirection, shot.YDirection, shot.ZDirection, shot.PositionValue, shot.PowerValue, shot.EffectValue),
            (s.XDirection, s.YDirection, s.ZDirection, s.PositionValue, s.PowerValue, s.EffectValue));
        Assert.Equal([7, 10], s.StandsAfter);
        Assert.Equal(10, s.StandsBefore.Count);
        Assert.False(s.Missed);
        Assert.Equal(1.234568f, s.Position);
        Assert.Equal(new Vector3(0.012346f, -0.5f, 0.999877f), s.Direction);
    }

    [Theory]
    [InlineData(0.1 + 0.2)]
    [InlineData(1.0 / 3.0)]
    [InlineData(-123456.78901234567)]
    [InlineData(5e-324)]
    [InlineData(double.MaxValue)]
    public void NumbersReadBackTheSame(double value)
    {
        var e = new InGameEvent { BallPosition = value, ShotInfo = new ShotInfo { PowerValue = value } };
        var back = InGameEvent.FromJson(e.ToJson())!;
        Assert.Equal(value, back.BallPosition);
        Assert.Equal(value, back.ShotInfo.PowerValue);
    }

    [Fact]
    public void NonFiniteNumbersAreWrittenAsZero()
    {
        var e = new InGameEvent { BallPosition = double.NaN, ShotInfo = new ShotInfo { PowerValue = double.PositiveInfinity } };
        var back = InGameEvent.FromJson(e.ToJson())!;
        Assert.Equal(0, back.BallPosition);
        Assert.Equal(0, back.ShotInfo.PowerValue);
    }

    [Theory]
    [InlineData("{}", 0, 0, 0)]
    [InlineData("{\"Ticks\":4,\"Type\":1}", 1, 0, 4)]
    [InlineData("{\"Type\":\"1\",\"ShotIndex\":1.5,\"Ticks\":null,\"ShotInfo\":[1]}", 0, 0, 0)]
    [InlineData("{\"Type\":2,\"ShotIndex\":3,\"Ticks\":99999999999}", 2, 3, 0)]
    public void AbsentOrMistypedMembersKeepTheirDefaults(string json, int type, int shotIndex, int ticks)
    {
        var e = InGameEvent.FromJson(json);
        Assert.NotNull(e);
        Assert.Equal((InGameEvent.EventType)type, e.Type);
        Assert.Equal(shotIndex, e.ShotIndex);
        Assert.Equal(ticks, e.Ticks);
        Assert.Equal(0, e.BallPosition);
        // A throw whose record is missing is never replayed.
        Assert.True(e.ShotInfo.Missed);
        Assert.Empty(e.ShotInfo.StandsAfter);
    }

    [Fact]
    public void ThrowReaderTakesMembersByName()
    {
        var e = InGameEvent.FromJson(
            "{\"ShotInfo\":{\"Missed\":false,\"power\":2.5,\"StandsAfter\":[3,\"x\",5.5,6],\"unknown\":1},\"Type\":1}")!;
        Assert.False(e.ShotInfo.Missed);
        Assert.Equal(2.5, e.ShotInfo.PowerValue);
        Assert.Equal([3, 6], e.ShotInfo.StandsAfter);
        Assert.Empty(e.ShotInfo.StandsBefore);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"Type\":")]
    [InlineData("not json")]
    public void MalformedTextGivesNoEvent(string json) => Assert.Null(InGameEvent.FromJson(json));

    [Fact]
    public void BatchIsSortedByTicksKeepingReceivedOrder()
    {
        var batch = new JsonArray(
            Position(5, 0.5), Position(2, 0.1), "junk", Position(2, 0.2), Position(9, 0.9));
        var sorted = InGameEvent.ReadBatch(batch);
        Assert.Equal([2, 2, 5, 9], sorted.Select(e => e.Ticks));
        Assert.Equal([0.1, 0.2, 0.5, 0.9], sorted.Select(e => e.BallPosition));
        Assert.Empty(InGameEvent.ReadBatch(null));
    }

    private static JsonNode Position(int ticks, double position) =>
        JsonNode.Parse(new InGameEvent { BallPosition = position, Ticks = ticks }.ToJson())!;

    private static Queue<InGameEvent> OpponentQueue() => new([
        InGameEvent.CreateBallPositionEvent(0, 0.1f, 1),
        InGameEvent.CreateBallPositionEvent(0, 0.2f, 2),
        InGameEvent.CreateBallPositionEvent(0, 0.3f, 3),
        InGameEvent.CreateShotEvent(0, new ShotInfo(), 3),
    ]);

    [Fact]
    public void DuePositionsCollapseAndAShotComesOnItsOwn()
    {
        var queue = OpponentQueue();
        var first = InGameEvent.Consume(queue, 0, 3);
        Assert.Equal(InGameEvent.EventType.Shot, first!.Type);
        Assert.Empty(queue);

        queue = OpponentQueue();
        var atTwo = InGameEvent.Consume(queue, 0, 2);
        Assert.Equal(0.2, atTwo!.BallPosition);
        Assert.Equal(2, queue.Count);
        Assert.Null(InGameEvent.Consume(queue, 0, 2));
        Assert.Equal(InGameEvent.EventType.Shot, InGameEvent.Consume(queue, 0, 3)!.Type);
        Assert.Empty(queue);
    }

    [Fact]
    public void ShotAndSuperBallAreNeverMerged()
    {
        var queue = new Queue<InGameEvent>([
            InGameEvent.CreateSuperBallEvent(0, 1),
            InGameEvent.CreateBallPositionEvent(0, 0.2f, 2),
            InGameEvent.CreateShotEvent(0, new ShotInfo(), 3),
        ]);
        Assert.Equal(InGameEvent.EventType.SuperBall, InGameEvent.Consume(queue, 0, 10)!.Type);
        Assert.Equal(InGameEvent.EventType.Shot, InGameEvent.Consume(queue, 0, 10)!.Type);
        Assert.Null(InGameEvent.Consume(queue, 0, 10));
    }

    [Fact]
    public void AnotherBallAtTheHeadBlocksTheQueue()
    {
        var queue = new Queue<InGameEvent>([
            InGameEvent.CreateBallPositionEvent(1, 0.1f, 1),
            InGameEvent.CreateBallPositionEvent(0, 0.2f, 1),
        ]);
        Assert.Null(InGameEvent.Consume(queue, 0, 10));
        Assert.Equal(2, queue.Count);
        Assert.Equal(0.1, InGameEvent.Consume(queue, 1, 10)!.BallPosition);
    }
}
