using PinDuel.Online;

namespace PinDuel.Tests.Online;

public class RemoteEventsHandlerTests
{
    private sealed class Channel : IInGameEventChannel
    {
        public List<InGameEvent> Sent { get; } = [];

        public Queue<InGameEvent> Opponent { get; } = new();

        public List<string> Calls { get; } = [];

        public List<int> AskedTicks { get; } = [];

        public float ServerTick => 0.5f;

        public void StartPlayerTurn() => Calls.Add("player");

        public void StartOpponentTurn() => Calls.Add("opponent");

        public void FinishBall() => Calls.Add("ball");

        public void SendInGameEvent(InGameEvent inGameEvent) => Sent.Add(inGameEvent);

        public InGameEvent? GetInGameEvent(int shotIndex, int currentTick)
        {
            AskedTicks.Add(currentTick);
            return InGameEvent.Consume(Opponent, shotIndex, currentTick);
        }
    }

    [Fact]
    public void PositionsRegisteredEveryFrameGoOutOncePerTick()
    {
        var channel = new Channel();
        var now = 10f;
        var handler = new RemoteEventsHandler(channel, () => now);
        handler.StartPlayerTurn();
        var sendTimes = new List<float>();
        for (var frame = 1; frame <= 45 * 3; frame++)
        {
            now = 10f + frame / 45f;
            var before = channel.Sent.Count;
            handler.RegisterBallPosition(0, 0.1f);
            if (channel.Sent.Count > before)
            {
                sendTimes.Add(now - 10f);
            }
        }

        Assert.Equal([1, 2, 3, 4, 5], channel.Sent.Select(e => e.Ticks));
        Assert.True(sendTimes[0] >= 0.5f);
        Assert.All(sendTimes.Zip(sendTimes.Skip(1)), p => Assert.True(p.Second - p.First >= 0.5f));
    }

    [Fact]
    public void ShotAndSuperBallGoOutAtOnceWithTheTurnTicks()
    {
        var channel = new Channel();
        var now = 0f;
        var handler = new RemoteEventsHandler(channel, () => now);
        handler.StartPlayerTurn();
        now = 0.1f;
        handler.RegisterSuperBall(0);
        now = 3.3f;
        handler.RegisterBallShot(0, new ShotInfo());
        handler.FinishBall();
        Assert.Equal(["player", "ball"], channel.Calls);
        Assert.Equal([InGameEvent.EventType.SuperBall, InGameEvent.EventType.Shot], channel.Sent.Select(e => e.Type));
        Assert.Equal([0, 7], channel.Sent.Select(e => e.Ticks));
        Assert.True(channel.Sent[1].ShotInfo.Missed);
    }

    [Fact]
    public void OpponentEventsAreReleasedAtTheirTick()
    {
        var channel = new Channel();
        var now = 100f;
        var handler = new RemoteEventsHandler(channel, () => now);
        handler.StartOpponentTurn();
        channel.Opponent.Enqueue(InGameEvent.CreateBallPositionEvent(0, 0.2f, 1));
        channel.Opponent.Enqueue(InGameEvent.CreateShotEvent(0, new ShotInfo(), 2));

        now = 100.3f;
        Assert.Null(handler.GetInGameEvent(0)); // less than a tick: not even asked
        Assert.Empty(channel.AskedTicks);

        now = 100.5f;
        Assert.Equal(InGameEvent.EventType.BallPosition, handler.GetInGameEvent(0)!.Type);
        now = 100.7f;
        Assert.Null(handler.GetInGameEvent(0));
        now = 101f;
        Assert.Equal(InGameEvent.EventType.Shot, handler.GetInGameEvent(0)!.Type);
        Assert.Equal([1, 2], channel.AskedTicks);
        Assert.Equal(["opponent"], channel.Calls);
    }
}
