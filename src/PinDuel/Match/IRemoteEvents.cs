using PinDuel.Online;

namespace PinDuel.Match;

/// <summary>The match controller's side of the in-game event stream; what travels is for the stream to decide.</summary>
public interface IRemoteEvents
{
    void StartPlayerTurn();

    void StartOpponentTurn();

    void FinishBall();

    void RegisterBallPosition(int shotIndex, float ballPosition);

    void RegisterBallShot(int shotIndex, ShotInfo shotInfo);

    void RegisterSuperBall(int shotIndex);

    /// <summary>The next due opponent event of that ball, or none.</summary>
    InGameEvent? GetInGameEvent(int shotIndex);
}
