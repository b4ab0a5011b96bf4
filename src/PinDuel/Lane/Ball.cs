using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>
/// The bowling ball: waits on the approach where the player or the opponent slides it, is thrown with one push and a
/// spin, steers along its curl, and reports once per throw that it reached the pins, the pit or a channel.
/// </summary>
public sealed class Ball : Component
{
    public enum BallState
    {
        WaitingShot = 0,
        Shoot = 1,
        HitPin = 2,
        HitPit = 3,
        HitChannel = 4,
    }

    /// <summary>Radius before the first size change (a 260 mm ball).</summary>
    public const float DefaultRadius = 0.13f;

    private float _speedByPower = 10f;
    private float _maxSideMove = 0.48f;
    private BallState _ballState = BallState.WaitingShot;
    private Vector3 _initialPosition;
    private float _targetXPosition;
    private float _rotationRatio;
    private float _radius = DefaultRadius;

    /// <summary>The visible ball mesh, a child rotated for the rolling look while waiting.</summary>
    public Transform? VisualBall { get; set; }

    /// <summary>While waiting, approach the target x by halves instead of jumping to it.</summary>
    public bool SmoothMode { get; set; }

    public BallState State => _ballState;

    /// <summary>Where the waiting ball is to be across the lane.</summary>
    public float Position => _targetXPosition;

    public float MaxSideMove { get => _maxSideMove; set => _maxSideMove = value; }

    public float SpeedByPower { get => _speedByPower; set => _speedByPower = value; }

    public float Radius => _radius;

    public float RotationRatio => _rotationRatio;

    public Vector3 InitialPosition => _initialPosition;

    /// <summary>Places the waiting ball across the lane, clamped to the allowed range.</summary>
    public void SetPosition(double xVal) => _targetXPosition = Math.Clamp((float)xVal, -_maxSideMove, _maxSideMove);

    /// <summary>Slides the waiting ball; a move that would leave the allowed range is refused, not clamped.</summary>
    public void SetSideMove(float quantity)
    {
        var next = _targetXPosition + quantity;
        if (next < -_maxSideMove || next > _maxSideMove)
        {
            return;
        }
        _targetXPosition = next;
    }

    /// <summary>Sideways drift of a curl after a distance: the effect times the squared travel time at launch speed.</summary>
    public float CalculateDisplacement(float power, float effect, float distance)
    {
        var t = distance / (_speedByPower * power);
        return t * t * effect;
    }

    protected override void Awake()
    {
        _initialPosition = Transform.Position;
        _rotationRatio = RollRatio(_radius);
    }

    protected override void FixedUpdate()
    {
        if (_ballState == BallState.WaitingShot)
        {
            var p = Transform.Position;
            var x = SmoothMode ? p.X * 0.5f + _targetXPosition * 0.5f : _targetXPosition;
            Transform.Position = new Vector3(x, p.Y, p.Z);
            if (VisualBall is not null)
            {
                VisualBall.Rotation = Quaternion.Identity;
                VisualBall.Rotate(new Vector3(-30f, 0f, _rotationRatio * x));
            }
        }
    }

    private static float RollRatio(float radius) => -360f / (radius * 6.2831855f);
}
