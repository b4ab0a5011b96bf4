using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.Physics;
using PinDuel.Profile;

namespace PinDuel.Lane;

/// <summary>
/// The bowling ball: waits on the approach where the player or the opponent slides it, is thrown with one push and a
/// spin, steers along its curl, and reports once per throw that it reached the pins, the pit or a channel. Needs a
/// <see cref="Rigidbody"/> and a <see cref="SphereCollider"/> on its object.
/// </summary>
public sealed class Ball : Component, ICollisionReceiver, ITriggerReceiver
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

    /// <summary>Diameter in millimetres at which the visual ball has scale 1.</summary>
    public const float VisualSizeAtScaleOne = 260f;

    // Drags that bring a ball in the pit or a channel to rest quickly.
    private const float HeavyDrag = 50f;
    private const float HeavyAngularDrag = 20f;

    private float _maxSideMove = 0.48f;
    private BallState _ballState = BallState.WaitingShot;
    private Vector3 _initialPosition;
    private bool _initialPositionSet;
    private float _targetXPosition;
    private float _rotationRatio;
    private float _radius = DefaultRadius;
    private Rigidbody? _rigidbody;
    private SphereCollider? _collider;
    private CurlSteering? _steering;
    private int _stepsSinceShot;
    private BallHitTracker _tracker = new(new LaneLayout());

    /// <summary>The visible ball mesh, a child rotated for the rolling look while waiting.</summary>
    public Transform? VisualBall { get; set; }

    public ShowBallEffect? ShowEffect { get; set; }

    public HideBallEffect? HideEffect { get; set; }

    /// <summary>Push, spin and curl of a throw (the ball's tunables).</summary>
    public BallThrowModel Model { get; set; } = new();

    /// <summary>Where the lane ends, for the give-up test of a throw that reaches nothing.</summary>
    public LaneLayout Layout
    {
        get => _tracker.Layout;
        set => ReplaceTracker(new BallHitTracker(value) { Timeout = _tracker.Timeout });
    }

    /// <summary>Seconds a throw may roll without reaching the pins, the pit or a channel before it is reported anyway.</summary>
    public float HitTimeout
    {
        get => _tracker.Timeout;
        set => ReplaceTracker(new BallHitTracker(_tracker.Layout) { Timeout = value });
    }

    /// <summary>While waiting, approach the target x by halves instead of jumping to it.</summary>
    public bool SmoothMode { get; set; }

    public BallState State => _ballState;

    /// <summary>What ended this throw's rolling: <see cref="ThrowHit.None"/> until <see cref="OnHit"/> was raised.</summary>
    public ThrowHit LastHit => _tracker.Reported;

    /// <summary>Raised once per throw: at the first pin, the pit or a channel, or when the throw is given up.</summary>
    public event Action? OnHit;

    /// <summary>Where the waiting ball is to be across the lane.</summary>
    public float Position => _targetXPosition;

    public float MaxSideMove { get => _maxSideMove; set => _maxSideMove = value; }

    public float SpeedByPower => Model.SpeedByPower;

    public float Radius => _radius;

    public float RotationRatio => _rotationRatio;

    public Vector3 InitialPosition => _initialPosition;

    public Rigidbody? Body => _rigidbody ??= GetComponent<Rigidbody>();

    public Vector3 Velocity => Body?.Velocity ?? Vector3.Zero;

    /// <summary>The shadow and trail carrier, made once at creation as a separate object.</summary>
    public BallFollower? Follower { get; private set; }

    /// <summary>The follower's shadow (the ball effects switch it on and off).</summary>
    public GameObject? Shadow => Follower?.Shadow;

    /// <summary>Builds the follower's content (shadow, trail); the scene sets it before the ball is made.</summary>
    public static Action<BallFollower>? FollowerTemplate { get; set; }

    private SphereCollider? Collider => _collider ??= GetComponent<SphereCollider>();

    /// <summary>Size of the catalog ball with this id.</summary>
    public void UpdateBall(int ballIndex) => SetBallSize(CatalogSize(ballIndex));

    /// <summary>A super ball: one and a half times the size, until the next <see cref="UpdateBall"/>.</summary>
    public void UpdateSuperBall(int ballIndex) => SetBallSize(CatalogSize(ballIndex) * 1.5f);

    /// <summary>Sets the diameter in millimetres: collider, roll ratio, visual scale, and the ball back on the floor.</summary>
    public void SetBallSize(float size)
    {
        _radius = size / 2000f;
        _rotationRatio = RollRatio(_radius);
        if (Collider is { } c)
        {
            c.Radius = _radius;
        }
        if (VisualBall is not null)
        {
            VisualBall.LocalScale = new Vector3(size / VisualSizeAtScaleOne);
        }
        var p = Transform.Position;
        Place(new Vector3(p.X, _radius, p.Z));
        if (_initialPositionSet)
        {
            _initialPosition = new Vector3(_initialPosition.X, _radius, _initialPosition.Z);
        }
        Body?.WakeUp();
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
    public float CalculateDisplacement(float power, float effect, float distance) => Model.CalculateDisplacement(power, effect, distance);

    /// <summary>Shows the ball, dissolving it in when <paramref name="animate"/> is set.</summary>
    public void Show(bool animate) => ShowEffect?.Show(animate);

    /// <summary>Starts a throw: one push along the direction, side spin for the effect, forward roll for the power.</summary>
    public void Shoot(Vector3 direction, float power, float effect)
    {
        _ballState = BallState.Shoot;
        var dt = GameTime.FixedDeltaTime;
        if (Body is { } rb)
        {
            rb.WakeUp();
            rb.AddForce(Model.LaunchForce(direction, power, rb.Mass, dt));
            rb.AddTorque(Model.LaunchTorque(power, effect, rb.Mass));
        }
        _steering = Model.StartSteering(Transform.Position, direction, effect, 0f);
        _stepsSinceShot = 0;
        _tracker.Throw(0f);
    }

    /// <summary>Back to waiting at the spawn, still, on the centre line, shown at once.</summary>
    public void Reset()
    {
        _ballState = BallState.WaitingShot;
        _steering = null;
        _tracker.Reset();
        if (Body is { } rb)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.Drag = 0f;
            rb.AngularDrag = 0f;
        }
        Place(_initialPosition);
        _targetXPosition = 0f;
        Show(false);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_ballState is BallState.Shoot or BallState.HitPin)
        {
            _tracker.Collided(collision.Tag, ShotTime);
            FollowTracker();
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_ballState is BallState.Shoot or BallState.HitPin)
        {
            _tracker.EnteredTrigger(other.GameObject.Tag, ShotTime);
            FollowTracker();
        }
    }

    protected override void Awake()
    {
        _rotationRatio = RollRatio(_radius);
        var follower = new GameObject(Name + " Follower");
        Follower = follower.AddComponent<BallFollower>();
        FollowerTemplate?.Invoke(Follower);
        ReplaceTracker(_tracker);
        if (GameManager.Instance?.LevelController is { } notices)
        {
            notices.UpdateBall += UpdateBall;
            notices.UpdateSuperBall += UpdateSuperBall;
        }
    }

    protected override void Start()
    {
        if (!_initialPositionSet)
        {
            _initialPosition = Transform.Position;
            _initialPositionSet = true;
        }
    }

    protected override void OnDestroy()
    {
        if (Follower is not null)
        {
            Destroy(Follower.GameObject);
        }
    }

    protected override void LateUpdate() => Follower?.UpdateFollower(Transform.Position, _radius, Velocity);

    protected override void FixedUpdate()
    {
        var dt = GameTime.FixedDeltaTime;
        if (_tracker.IsThrown)
        {
            _stepsSinceShot++;
            _tracker.Step(Transform.Position, Velocity, ShotTime);
        }
        if (_ballState == BallState.Shoot && _steering is not null && Body is { } rb)
        {
            rb.AddForce(_steering.Force(Transform.Position, ShotTime, rb.Mass, dt));
        }
        if (_ballState == BallState.WaitingShot)
        {
            var p = Transform.Position;
            var x = SmoothMode ? p.X * 0.5f + _targetXPosition * 0.5f : _targetXPosition;
            Place(new Vector3(x, p.Y, p.Z));
            if (Body is { } waiting)
            {
                // Placed by hand, so it must not carry a speed into the throw.
                waiting.Velocity = new Vector3(0f, MathF.Min(waiting.Velocity.Y, 0f), 0f);
                waiting.AngularVelocity = Vector3.Zero;
            }
            if (VisualBall is not null)
            {
                VisualBall.Rotation = Quaternion.Identity;
                VisualBall.Rotate(new Vector3(-30f, 0f, _rotationRatio * x));
            }
        }
        if (_ballState is BallState.HitPit or BallState.HitChannel && Body is { } stopping)
        {
            stopping.AngularDrag = HeavyAngularDrag;
            stopping.Drag = HeavyDrag;
        }
    }

    // Seconds since the throw, counted in physics steps so that the curl does not depend on the frame rate.
    private float ShotTime => _stepsSinceShot * GameTime.FixedDeltaTime;

    private void FollowTracker()
    {
        var next = _tracker.State switch
        {
            ThrowHit.Pin => BallState.HitPin,
            ThrowHit.Pit => BallState.HitPit,
            ThrowHit.Channel => BallState.HitChannel,
            _ => _ballState,
        };
        if (next == _ballState)
        {
            return;
        }
        _ballState = next;
        if (next is BallState.HitPit or BallState.HitChannel)
        {
            HideEffect?.Hide();
        }
    }

    private void RaiseHit(ThrowHit hit)
    {
        if (hit == ThrowHit.Lost)
        {
            // Given up: the ball runs free from here.
            _steering = null;
        }
        OnHit?.Invoke();
    }

    private void ReplaceTracker(BallHitTracker tracker)
    {
        _tracker.OnHit -= RaiseHit;
        _tracker = tracker;
        _tracker.OnHit += RaiseHit;
    }

    private void Place(Vector3 position)
    {
        if (Body is { } rb)
        {
            rb.Position = position;
        }
        else
        {
            Transform.Position = position;
        }
    }

    private static float CatalogSize(int id)
    {
        var catalog = GameManager.Instance?.Catalog ?? GameCatalog.Current;
        return catalog?.GetBallOrStarting(id).Size ?? VisualSizeAtScaleOne;
    }

    private static float RollRatio(float radius) => -360f / (radius * 6.2831855f);
}
