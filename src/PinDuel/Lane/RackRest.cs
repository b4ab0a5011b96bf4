using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>
/// Lets the standing rack sleep while no ball is live, so the waiting between throws costs the physics nothing, and
/// wakes every pin as soon as the ball is thrown (long before it can reach them).
/// </summary>
public sealed class RackRest : Component
{
    /// <summary>Seconds the ball must have been waiting before the pins rest: a new rack settles first.</summary>
    public const float SettleTime = 0.5f;

    private float _waiting;
    private bool _resting;
    private Pin? _first;
    private int _count;

    public Ball? Ball { get; set; }

    public Pins? Pins { get; set; }

    public bool IsResting => _resting;

    protected override void FixedUpdate()
    {
        if (Ball is null || Pins is null)
        {
            return;
        }
        if (Ball.State != Ball.BallState.WaitingShot)
        {
            _waiting = 0f;
            if (_resting)
            {
                _resting = false;
                foreach (var pin in Pins.Rack)
                {
                    pin.Body?.WakeUp();
                }
            }
            return;
        }
        // A swept or new rack settles again before it rests.
        var rack = Pins.Rack;
        if (rack.Count != _count || (rack.Count > 0 && rack[0] != _first))
        {
            _count = rack.Count;
            _first = rack.Count > 0 ? rack[0] : null;
            _waiting = 0f;
            _resting = false;
        }
        _waiting += GameTime.FixedDeltaTime;
        if (_resting || _waiting < SettleTime)
        {
            return;
        }
        _resting = true;
        foreach (var pin in Pins.Rack)
        {
            if (!pin.IsDestroyed && pin.IsStanding)
            {
                pin.Body?.Sleep();
            }
        }
    }
}
