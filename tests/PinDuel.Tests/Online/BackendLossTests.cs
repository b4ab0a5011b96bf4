using PinDuel.Online;

namespace PinDuel.Tests.Online;

/// <summary>A back end that goes away in the middle of a match.</summary>
[Collection(ChildProcessTests.BackendLoss)]
public sealed class BackendLossTests
{
    [Fact]
    public void BothSidesLoseTheConnectionWithin15SecondsOfTheLastAnswer()
    {
        var backend = new BackendProcess();
        var world = new OnlineWorld(backend);
        var host = world.Client("Host");
        var guest = world.Client("Guest");
        try
        {
            host.Search();
            world.Settle();
            guest.Search();
            world.Settle();
            world.RunUntil(() => host.Check.Count == 1, 3f);
            host.Server.GoInGame();
            guest.Server.GoInGame();
            guest.Server.StartPlayerTurn();
            host.Server.StartOpponentTurn();
            guest.Server.AddInGameEvent(InGameEvent.CreateBallPositionEvent(0, 0.1f, 1));
            world.Run(2f);
            Assert.Equal(1, host.Server.OpponentEventsCount);

            backend.Dispose();
            var stoppedAt = world.Now;
            guest.Server.AddInGameEvent(InGameEvent.CreateBallPositionEvent(0, 0.2f, 2));
            world.RunUntil(() => host.Calls.Count > 0 && guest.Calls.Count > 0, 20f);
            Assert.Equal(["PlayerConnectionLost"], host.Calls);
            Assert.Equal(["PlayerConnectionLost"], guest.Calls);
            Assert.InRange(world.Now - stoppedAt, 15f, 18f);
            Assert.Equal(Server.State.Idle, host.Server.CurrentState);
            Assert.Equal(Server.State.Idle, guest.Server.CurrentState);
        }
        finally
        {
            host.Dispose();
            guest.Dispose();
            backend.Dispose();
        }
    }
}
