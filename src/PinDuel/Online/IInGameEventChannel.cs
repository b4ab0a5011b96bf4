namespace PinDuel.Online;

/// <summary>
/// The game manager's side of the event stream, as the match scene's <see cref="RemoteEventsHandler"/> sees
/// it; the game manager forwards each call to the <see cref="Server"/> session.
/// </summary>
public interface IInGameEventChannel
{
    /// <summary>Seconds per event tick.</summary>
    float ServerTick { get; }

    void StartPlayerTurn();

    void StartOpponentTurn();

    void FinishBall();

    void SendInGameEvent(InGameEvent inGameEvent);

    InGameEvent? GetInGameEvent(int shotIndex, int currentTick);
}
