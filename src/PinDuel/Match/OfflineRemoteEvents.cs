using PinDuel.App;
using PinDuel.Online;

namespace PinDuel.Match;

/// <summary>The event stream of a match without a server: turn notices still reach the session, nothing is sent or received.</summary>
public sealed class OfflineRemoteEvents : IRemoteEvents
{
    public void StartPlayerTurn() => GameManager.Instance?.StartPlayerTurn();

    public void StartOpponentTurn() => GameManager.Instance?.StartOpponentTurn();

    public void FinishBall() => GameManager.Instance?.FinishBall();

    public void RegisterBallPosition(int shotIndex, float ballPosition)
    {
    }

    public void RegisterBallShot(int shotIndex, ShotInfo shotInfo)
    {
    }

    public void RegisterSuperBall(int shotIndex)
    {
    }

    public InGameEvent? GetInGameEvent(int shotIndex) => null;
}
