using System.Numerics;

namespace PinDuel.Engine.Physics;

/// <summary>
/// Puts its object under the physics: the shape comes from the <see cref="Collider"/> on the same object, the
/// body is made at the first physics step (or the first call that needs it), and after every step the object's
/// transform takes the body's position and rotation. Moving the transform by hand places the body there.
/// Contacts go to the object's <see cref="ICollisionReceiver"/> and <see cref="ITriggerReceiver"/> components.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Axes _positionLocks;
    private Axes _rotationLocks;
    private bool _enableCcd;
    private bool _splitFastSteps;
    private bool _canSleep = true;

    public PhysicsBody? Body { get; private set; }

    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
            if (Body != null) Body.Mass = value;
        }
    }

    /// <summary>Per second (see <see cref="PhysicsBody.Drag"/>).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = value;
            if (Body != null) Body.Drag = value;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value;
            if (Body != null) Body.AngularDrag = value;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.UseGravity = value;
        }
    }

    /// <summary>A kinematic body follows its transform and pushes others without being pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (Body != null) Body.Type = value ? BodyType.Kinematic : BodyType.Dynamic;
        }
    }

    public Axes PositionLocks
    {
        get => _positionLocks;
        set
        {
            _positionLocks = value;
            if (Body != null) Body.PositionLocks = value;
        }
    }

    public Axes RotationLocks
    {
        get => _rotationLocks;
        set
        {
            _rotationLocks = value;
            if (Body != null) Body.RotationLocks = value;
        }
    }

    /// <summary>See <see cref="PhysicsBody.EnableCcd"/>.</summary>
    public bool EnableCcd
    {
        get => _enableCcd;
        set
        {
            _enableCcd = value;
            if (Body != null) Body.EnableCcd = value;
        }
    }

    /// <summary>See <see cref="PhysicsBody.SplitFastSteps"/>.</summary>
    public bool SplitFastSteps
    {
        get => _splitFastSteps;
        set
        {
            _splitFastSteps = value;
            if (Body != null) Body.SplitFastSteps = value;
        }
    }

    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            if (Body != null) Body.CanSleep = value;
        }
    }

    public Vector3 Velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set
        {
            if (EnsureBody() is { } body) body.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (EnsureBody() is { } body) body.AngularVelocity = value;
        }
    }

    /// <summary>Places body and object directly, outside the simulation.</summary>
    public Vector3 Position
    {
        get => Body?.Position ?? Transform.Position;
        set
        {
            Transform.Position = value;
            if (Body != null) Physics.PlaceBody(this, Body, value, Transform.Rotation);
        }
    }

    public Quaternion Rotation
    {
        get => Body?.Rotation ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body != null) Physics.PlaceBody(this, Body, Transform.Position, value);
        }
    }

    public bool IsSleeping => Body?.IsSleeping ?? false;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => EnsureBody()?.AddForce(force, mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => EnsureBody()?.AddTorque(torque, mode);

    public void WakeUp() => Body?.WakeUp();

    public void Sleep() => Body?.Sleep();

    protected internal override void Awake() => Physics.Register(this);

    protected internal override void OnDisable() => Physics.DropBody(this);

    protected internal override void OnDestroy() => Physics.Unregister(this);

    /// <summary>Makes the body now if it does not exist yet (needs a collider on the object).</summary>
    internal PhysicsBody? EnsureBody()
    {
        if (Body != null) return Body;
        if (IsDestroyed || !IsActiveAndEnabled) return null;
        var collider = GetComponent<Collider>();
        if (collider == null || !collider.IsActiveAndEnabled) return null;
        Physics.DropBody(collider);
        var body = Physics.World.CreateBody(collider.CreateShape(), _isKinematic ? BodyType.Kinematic : BodyType.Dynamic, _mass);
        body.Drag = _drag;
        body.AngularDrag = _angularDrag;
        body.UseGravity = _useGravity;
        body.PositionLocks = _positionLocks;
        body.RotationLocks = _rotationLocks;
        body.EnableCcd = _enableCcd;
        body.SplitFastSteps = _splitFastSteps;
        body.CanSleep = _canSleep;
        Body = body;
        collider.Body = body;
        Physics.Attach(body, collider, GameObject);
        return body;
    }

    internal void ForgetBody() => Body = null;
}
