using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Match;

namespace PinDuel.Online;

/// <summary>
/// Stamps the local player's events with ticks since the turn began, throttles ball positions to one per
/// tick, and releases the opponent's events when the opponent's turn clock reaches their tick.
/// </summary>
public sealed class RemoteEventsHandler : IRemoteEvents
{
    private const float DefaultTick = 0.5f;

    private readonly Func<IInGameEventChannel?> _channel;
    private readonly Func<float> _time;
    private float _lastPlayerEvent;
    private float _lastOpponentEvent;
    private float _startPlayerEvent;
    private float _startOpponentEvent;

    /// <param name="channel">the game manager's forwarding to the session</param>
    /// <param name="time">game time in seconds</param>
    public RemoteEventsHandler(IInGameEventChannel channel, Func<float> time)
        : this(() => channel, time)
    {
    }

    /// <param name="channel">found when needed: the match scene may be built before the game manager exists</param>
    /// <param name="time">game time in seconds</param>
    public RemoteEventsHandler(Func<IInGameEventChannel?> channel, Func<float> time)
    {
        _channel = channel;
        _time = time;
    }

    /// <summary>The handler of a match scene: the game manager of the run, game time.</summary>
    public static RemoteEventsHandler ForGame() => new(() => GameManager.Instance, () => GameTime.Time);

    private float Tick => _channel()?.ServerTick ?? DefaultTick;

    public int PlayerTicks => TicksSince(_startPlayerEvent);

    public int OpponentTicks => TicksSince(_startOpponentEvent);

    public void StartPlayerTurn()
    {
        _channel()?.StartPlayerTurn();
        _startPlayerEvent = _lastPlayerEvent = _time();
    }

    public void StartOpponentTurn()
    {
        _channel()?.StartOpponentTurn();
        _startOpponentEvent = _lastOpponentEvent = _time();
    }

    public void FinishBall() => _channel()?.FinishBall();

    /// <summary>Called every frame while the player places the ball; sends at most one position per tick.</summary>
    public void RegisterBallPosition(int shotIndex, float ballPosition)
    {
        var now = _time();
        if (now - _lastPlayerEvent < Tick)
        {
            return;
        }

        _channel()?.SendInGameEvent(InGameEvent.CreateBallPositionEvent(shotIndex, ballPosition, PlayerTicks));
        _lastPlayerEvent = now;
    }

    public void RegisterBallShot(int shotIndex, ShotInfo shotInfo) =>
        _channel()?.SendInGameEvent(InGameEvent.CreateShotEvent(shotIndex, shotInfo, PlayerTicks));

    public void RegisterSuperBall(int shotIndex) =>
        _channel()?.SendInGameEvent(InGameEvent.CreateSuperBallEvent(shotIndex, PlayerTicks));

    /// <summary>Called every frame on the opponent's turn: the next due opponent event, asked at most once per tick.</summary>
    public InGameEvent? GetInGameEvent(int shotIndex)
    {
        var now = _time();
        if (now - _lastOpponentEvent < Tick)
        {
            return null;
        }

        _lastOpponentEvent = now;
        return _channel()?.GetInGameEvent(shotIndex, OpponentTicks);
    }

    private int TicksSince(float start) => (int)MathF.Round((_time() - start) / Tick);
}
