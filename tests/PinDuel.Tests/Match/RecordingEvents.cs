using PinDuel.Match;
using PinDuel.Online;

namespace PinDuel.Tests.Match;

/// <summary>An event stream that keeps what the match sends and hands out the opponent events a test queued.</summary>
internal sealed class RecordingEvents : IRemoteEvents
{
    public List<string> Calls { get; } = [];

    public List<(int ShotIndex, ShotInfo Shot)> Shots { get; } = [];

    public Queue<InGameEvent> Incoming { get; } = new();

    public int Positions { get; private set; }

    public void StartPlayerTurn() => Calls.Add("StartPlayerTurn");

    public void StartOpponentTurn() => Calls.Add("StartOpponentTurn");

    public void FinishBall() => Calls.Add("FinishBall");

    public void RegisterBallPosition(int shotIndex, float ballPosition) => Positions++;

    public void RegisterBallShot(int shotIndex, ShotInfo shotInfo) => Shots.Add((shotIndex, shotInfo));

    public void RegisterSuperBall(int shotIndex) => Calls.Add($"RegisterSuperBall {shotIndex}");

    public InGameEvent? GetInGameEvent(int shotIndex) =>
        Incoming.TryPeek(out var next) && next.ShotIndex == shotIndex ? Incoming.Dequeue() : null;
}
