using System.Collections;
using PinDuel.Engine;
using PinDuel.Online;

namespace PinDuel.Match;

/// <summary>
/// The remote opponent's turn on the local lane: the waiting ball follows their positions, their throw is repeated
/// through the same shooting path on the pins that stood on their lane, and the count is theirs. On the player's
/// turn the waiting ball's position is sent to them.
/// </summary>
public sealed class OpponentReplay
{
    /// <summary>After the replayed ball's first hit, before the pins that fell on the thrower's lane are pushed over.</summary>
    public const float ZombieDelay = 0.05f;

    /// <summary>Between putting the ball where the thrower released it and repeating the throw.</summary>
    public const float ReplayDelay = 0.25f;

    private readonly LevelController _controller;
    private bool _onOpponentThrow;
    private List<int>? _remoteStands;

    public OpponentReplay(LevelController controller) => _controller = controller;

    /// <summary>
    /// Every frame of an online match: on the player's turn the waiting ball's position goes out; on the opponent's
    /// their next due event, if any, is taken.
    /// </summary>
    public void Update()
    {
        var c = _controller;
        if (!c.IsReady || c.BotEnabled || c.Finished)
        {
            return;
        }
        if (c.PlayerTurn)
        {
            if (c.Positioning)
            {
                c.RemoteEventsHandler.RegisterBallPosition(c.CurrentBall, c.Ball.Position);
            }
            return;
        }
        var inGameEvent = _controller.RemoteEventsHandler.GetInGameEvent(_controller.CurrentBall);
        if (inGameEvent is null)
        {
            return;
        }
        var ball = _controller.Ball;
        if (!_onOpponentThrow)
        {
            switch (inGameEvent.Type)
            {
                case InGameEvent.EventType.BallPosition:
                    ball.SmoothMode = true;
                    ball.SetPosition(inGameEvent.BallPosition);
                    _controller.InGameCanvas?.PlayTimer(false);
                    break;
                case InGameEvent.EventType.Shot:
                    ball.SmoothMode = false;
                    _controller.StartRoutine(Throw(inGameEvent.ShotInfo));
                    break;
            }
        }
        if (inGameEvent.Type == InGameEvent.EventType.SuperBall && _controller.LevelData is { } level)
        {
            _controller.RaiseSuperBall(level.Opponent.Ball.Id);
        }
    }

    /// <summary>Pins still up here that fell on the thrower's lane go down shortly after the hit.</summary>
    public IEnumerator DropZombiePins()
    {
        yield return new WaitForSeconds(ZombieDelay);
        _controller.Lane.DropZombiePins();
    }

    /// <summary>
    /// The thrower's standing pins after the ball just finished, taken once; none unless the remote opponent threw it.
    /// A replayed ball counts what stood on the thrower's lane: the local physics only tries to look the same, and a
    /// pin that rocks back up after the zombie push must not split the two devices' sheets.
    /// </summary>
    public List<int>? TakeStands()
    {
        var stands = _remoteStands;
        _remoteStands = null;
        return !_controller.PlayerTurn && !_controller.BotEnabled ? stands : null;
    }

    /// <summary>The next ball of a replayed frame is thrown at the thrower's rack, whatever the pins here did.</summary>
    public void KeepThrowerRack(List<int> stands)
    {
        if (stands.Count == 0)
        {
            // The thrower got a fresh rack (last frame); a pin still rocking here must not keep this one.
            _controller.Lane.ClearPins(true);
        }
        else
        {
            _controller.Lane.KeepOnly(stands);
        }
    }

    private IEnumerator Throw(ShotInfo shotInfo)
    {
        var lane = _controller.Lane;
        var stands = ReplayedRack.ThrowerStands(shotInfo, _controller.OpponentScoresheet.StandingPins, lane.Stands, Log.Info);
        _remoteStands = stands;
        if (shotInfo.Missed)
        {
            _controller.StartRoutine(_controller.NextBall());
            yield break;
        }
        _onOpponentThrow = true;
        _controller.Ball.SetPosition(shotInfo.Position);
        lane.Freeze(stands);
        yield return new WaitForSeconds(ReplayDelay);
        _controller.ShootingController?.Shoot(shotInfo.Direction, shotInfo.Power, shotInfo.Effect);
        _onOpponentThrow = false;
    }
}
