using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PinDuel.Engine.Physics;

/// <summary>
/// A rigid body with one collider. Created by <see cref="PhysicsWorld.CreateBody"/>; the origin is the centre
/// of mass. Forces and torques added between steps act during the next step and are then cleared. Contact and
/// trigger events are raised after the step on the thread that called <see cref="PhysicsWorld.Step"/>.
/// </summary>
public sealed class PhysicsBody
{
    private readonly RigidBody _body;
    private BodyType _type;
    private float _mass;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private Axes _positionLocks;
    private Axes _rotationLocks;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;
    private Vector3 _pendingAngularImpulse;
    private bool _hasPending;
    private bool _isTrigger;
    private bool _wakeRequested;

    internal PhysicsBody(PhysicsWorld world, RigidBody body, PhysicsShape shape, BodyType type, float mass, int id)
    {
        World = world;
        _body = body;
        Shape = shape;
        Id = id;
        _mass = mass;
        body.Tag = this;
        body.AddShapes(shape.Build(), MassInertiaUpdateMode.Preserve);
        shape.ApplyMass(body, mass);
        Type = type;
        ApplyDamping();
    }

    public PhysicsWorld World { get; }

    /// <summary>Creation number within the world; also the order in which bodies are processed.</summary>
    public int Id { get; }

    public PhysicsShape Shape { get; }

    /// <summary>A label others see in contact events (for example "Wall"); empty by default.</summary>
    public string Tag { get; set; } = "";

    /// <summary>Whatever the owner wants to find again from the body (a scene object, a component).</summary>
    public object? UserData { get; set; }

    /// <summary>Surface values; null means the world's default material.</summary>
    public PhysicsMaterial? Material { get; set; }

    /// <summary>A trigger only reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            World.OnBodyRoleChanged();
        }
    }

    public bool IsRemoved { get; private set; }

    internal RigidBody Native => _body;

    public BodyType Type
    {
        get => _type;
        set
        {
            _type = value;
            _body.MotionType = value switch
            {
                BodyType.Static => MotionType.Static,
                BodyType.Kinematic => MotionType.Kinematic,
                _ => MotionType.Dynamic,
            };
            _body.AffectedByGravity = _useGravity;
            KeepStaticAsleep();
            World.OnBodyRoleChanged();
        }
    }

    public bool IsKinematic
    {
        get => _type == BodyType.Kinematic;
        set => Type = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
            Shape.ApplyMass(_body, value);
        }
    }

    /// <summary>Linear drag per second: the speed falls by the factor e^(−drag·t) when nothing else acts.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/> for the spin.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _angularDrag = value;
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            _body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// Predicted contacts for a body fast enough to pass through others within a step: it is stopped at the
    /// surface it would reach. Such contacts lose their bounce.
    /// </summary>
    public bool EnableCcd
    {
        get => _body.EnableCcd;
        set => _body.EnableCcd = value;
    }

    /// <summary>
    /// While this body closes in fast on another moving body, the world splits its steps into shorter collision
    /// passes (see <see cref="PhysicsSettings.MaxCcdTravel"/>), which keeps bounces intact.
    /// </summary>
    public bool SplitFastSteps { get; set; }

    /// <summary>World axes along which the body may not move.</summary>
    public Axes PositionLocks
    {
        get => _positionLocks;
        set
        {
            _positionLocks = value;
            ApplyLocks();
        }
    }

    /// <summary>World axes about which the body may not turn.</summary>
    public Axes RotationLocks
    {
        get => _rotationLocks;
        set
        {
            _rotationLocks = value;
            ApplyLocks();
        }
    }

    /// <summary>Places the body directly (no sweep, no push); remembered contacts are dropped.</summary>
    public Vector3 Position
    {
        get => VectorConvert.ToNumerics(_body.Position);
        set
        {
            _body.Position = VectorConvert.ToJitter(value);
            StaticPlaced();
        }
    }

    /// <summary>Turns the body directly; remembered contacts are dropped.</summary>
    public Quaternion Rotation
    {
        get => VectorConvert.ToNumerics(_body.Orientation);
        set
        {
            _body.Orientation = VectorConvert.ToJitter(Quaternion.Normalize(value));
            StaticPlaced();
        }
    }

    /// <summary>The body's own up axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Velocity
    {
        get => _type == BodyType.Static ? Vector3.Zero : VectorConvert.ToNumerics(_body.Velocity);
        set
        {
            if (_type == BodyType.Static) return;
            _body.Velocity = VectorConvert.ToJitter(value);
            if (value != Vector3.Zero) Wake();
        }
    }

    /// <summary>Radians per second about the vector's direction, in world space.</summary>
    public Vector3 AngularVelocity
    {
        get => _type == BodyType.Static ? Vector3.Zero : VectorConvert.ToNumerics(_body.AngularVelocity);
        set
        {
            if (_type == BodyType.Static) return;
            _body.AngularVelocity = VectorConvert.ToJitter(value);
            if (value != Vector3.Zero) Wake();
        }
    }

    public bool IsSleeping => !_body.IsActive;

    /// <summary>
    /// Whether the body may fall asleep after resting for a second. A sleeping body wakes only when touched, one
    /// step late, so a body that must react at once to a fast hit should stay awake.
    /// </summary>
    public bool CanSleep
    {
        get => _body.DeactivationTime != TimeSpan.MaxValue;
        set => _body.DeactivationTime = value ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
    }

    /// <summary>Solid contact began with another body (once per contact start).</summary>
    public event Action<PhysicsContact>? CollisionEnter;

    /// <summary>Solid contact with another body ended.</summary>
    public event Action<PhysicsContact>? CollisionExit;

    /// <summary>This body and a trigger started to overlap (raised on both).</summary>
    public event Action<PhysicsBody>? TriggerEnter;

    /// <summary>This body and a trigger stopped overlapping (raised on both).</summary>
    public event Action<PhysicsBody>? TriggerExit;

    public void WakeUp() => Wake();

    public void Sleep() => _body.SetActivationState(false);

    /// <summary>Adds a force through the centre of mass; it acts during the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_type != BodyType.Dynamic || IsRemoved) return;
        float dt = World.FixedStep;
        _pendingVelocity += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        _hasPending = true;
    }

    /// <summary>Adds a torque in world axes; it acts during the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_type != BodyType.Dynamic || IsRemoved) return;
        float dt = World.FixedStep;
        switch (mode)
        {
            case ForceMode.Force: _pendingAngularImpulse += torque * dt; break;
            case ForceMode.Impulse: _pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: _pendingAngularVelocity += torque * dt; break;
            default: _pendingAngularVelocity += torque; break;
        }
        _hasPending = true;
    }

    /// <summary>Forgets forces and torques added since the last step.</summary>
    public void ClearForces()
    {
        _pendingVelocity = _pendingAngularVelocity = _pendingAngularImpulse = Vector3.Zero;
        _hasPending = false;
    }

    public override string ToString() => $"Body {Id} '{Tag}'";

    // How much an impulse along the normal at one point (from the centre) changes the speed along it at another:
    // the push on the centre plus the turn it gives.
    internal float ImpulseCoupling(Vector3 at, Vector3 other, Vector3 normal)
    {
        ref var data = ref _body.Data;
        var inverseMass = VectorConvert.ToNumerics(data.InverseMassVector);
        var turn = VectorConvert.ToNumerics(JVector.Transform(VectorConvert.ToJitter(Vector3.Cross(at, normal)), data.InverseInertiaWorld));
        return Vector3.Dot(normal * inverseMass, normal) + Vector3.Dot(Vector3.Cross(other, normal), turn);
    }

    internal void ApplyPendingForces()
    {
        if (!_hasPending) return;
        if (_type == BodyType.Dynamic)
        {
            var angularImpulse = VectorConvert.ToJitter(_pendingAngularImpulse);
            var inverseInertia = _body.Data.InverseInertiaWorld;
            var fromImpulse = JVector.Transform(angularImpulse, inverseInertia);
            var velocity = _body.Velocity + VectorConvert.ToJitter(_pendingVelocity);
            var angular = _body.AngularVelocity + fromImpulse + VectorConvert.ToJitter(_pendingAngularVelocity);
            _body.Velocity = velocity;
            _body.AngularVelocity = angular;
            Wake();
        }
        ClearForces();
    }

    /// <summary>
    /// An island whose rest time ran out in the last step goes to sleep at the start of the next one, even when one
    /// of its bodies has just been asked to wake (a push at that moment would be lost): such a body is woken again.
    /// </summary>
    internal void EndStep()
    {
        if (!_wakeRequested) return;
        _wakeRequested = false;
        if (!_body.IsActive && _type == BodyType.Dynamic && !IsRemoved) _body.SetActivationState(true);
    }

    internal void ApplyDamping()
    {
        float dt = World.CollisionStep;
        _body.Damping = (1f - MathF.Exp(-_drag * dt), 1f - MathF.Exp(-_angularDrag * dt));
    }

    internal void OnShapeChanged()
    {
        Shape.ApplyMass(_body, _mass);
        _body.ClearContactCache();
        foreach (var shape in _body.Shapes) World.Native.DynamicTree.Update(shape);
        _body.SetActivationState(true);
    }

    internal void MarkRemoved()
    {
        IsRemoved = true;
        ClearForces();
    }

    internal void RaiseCollisionEnter(in PhysicsContact contact) => CollisionEnter?.Invoke(contact);

    internal void RaiseCollisionExit(in PhysicsContact contact) => CollisionExit?.Invoke(contact);

    internal void RaiseTriggerEnter(PhysicsBody other) => TriggerEnter?.Invoke(other);

    internal void RaiseTriggerExit(PhysicsBody other) => TriggerExit?.Invoke(other);

    // Placing a static body marks it active, and an active static body is kept in the physics library's moving
    // set and tested against the static bodies it touches every step: it rests at once instead.
    private void KeepStaticAsleep()
    {
        if (_type == BodyType.Static && !IsRemoved) _body.SetActivationState(false);
    }

    private void StaticPlaced()
    {
        if (_type != BodyType.Static) return;
        KeepStaticAsleep();
        World.OnBodyRoleChanged();
    }

    private void Wake()
    {
        _wakeRequested = true;
        _body.SetActivationState(true);
    }

    private void ApplyLocks()
    {
        var allowed = MotionAxes.None;
        if ((_positionLocks & Axes.X) == 0) allowed |= MotionAxes.LinearX;
        if ((_positionLocks & Axes.Y) == 0) allowed |= MotionAxes.LinearY;
        if ((_positionLocks & Axes.Z) == 0) allowed |= MotionAxes.LinearZ;
        if ((_rotationLocks & Axes.X) == 0) allowed |= MotionAxes.AngularX;
        if ((_rotationLocks & Axes.Y) == 0) allowed |= MotionAxes.AngularY;
        if ((_rotationLocks & Axes.Z) == 0) allowed |= MotionAxes.AngularZ;
        _body.AllowedMotion = allowed;
    }
}
