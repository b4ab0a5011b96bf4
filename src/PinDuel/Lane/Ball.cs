using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Profile;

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

    /// <summary>Diameter in millimetres at which the visual ball has scale 1.</summary>
    public const float VisualSizeAtScaleOne = 260f;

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

    /// <summary>The shadow and trail carrier, made once at creation as a separate object.</summary>
    public BallFollower? Follower { get; private set; }

    /// <summary>The follower's shadow (the ball effects switch it on and off).</summary>
    public GameObject? Shadow => Follower?.Shadow;

    /// <summary>Builds the follower's content (shadow, trail); the scene sets it before the ball is made.</summary>
    public static Action<BallFollower>? FollowerTemplate { get; set; }

    /// <summary>Size of the catalog ball with this id.</summary>
    public void UpdateBall(int ballIndex) => SetBallSize(CatalogSize(ballIndex));

    /// <summary>A super ball: one and a half times the size, until the next <see cref="UpdateBall"/>.</summary>
    public void UpdateSuperBall(int ballIndex) => SetBallSize(CatalogSize(ballIndex) * 1.5f);

    /// <summary>Sets the diameter in millimetres: collider, roll ratio, visual scale, and the ball back on the floor.</summary>
    public void SetBallSize(float size)
    {
        _radius = size / 2000f;
        _rotationRatio = RollRatio(_radius);
        if (VisualBall is not null)
        {
            VisualBall.LocalScale = new Vector3(size / VisualSizeAtScaleOne);
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, _radius, p.Z);
    }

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
        _rotationRatio = RollRatio(_radius);
        var follower = new GameObject(Name + " Follower");
        Follower = follower.AddComponent<BallFollower>();
        FollowerTemplate?.Invoke(Follower);
        if (GameManager.Instance?.LevelController is IBallNotifications notices)
        {
            notices.UpdateBall += UpdateBall;
            notices.UpdateSuperBall += UpdateSuperBall;
        }
    }

    protected override void Start() => _initialPosition = Transform.Position;

    protected override void OnDestroy()
    {
        if (Follower is not null)
        {
            Destroy(Follower.GameObject);
        }
    }

    protected override void LateUpdate() => Follower?.UpdateFollower(Transform.Position, _radius, Vector3.Zero);

    private static float CatalogSize(int id)
    {
        var catalog = GameManager.Instance?.Catalog ?? GameCatalog.Current;
        return catalog?.GetBallOrStarting(id).Size ?? VisualSizeAtScaleOne;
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
