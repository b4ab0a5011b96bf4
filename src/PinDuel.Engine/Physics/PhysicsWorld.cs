using System.Numerics;
using Jitter2;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PinDuel.Engine.Physics;

/// <summary>
/// A rigid-body world stepped at a fixed rate on the calling thread. Equal inputs (the same bodies created in
/// the same order, the same forces, the same number of steps) give bit-for-bit equal results.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly JWorld _world;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly Dictionary<(PhysicsMaterial, PhysicsMaterial), (float Friction, float Restitution)> _pairMaterials = [];
    private readonly Dictionary<long, TouchingPair> _pairs = [];
    private readonly List<long> _endedPairs = [];
    private readonly List<PendingEvent> _events = [];
    private readonly List<Motion> _moving = [];
    private readonly List<StaticBox> _staticBoxes = [];
    private bool _staticBoxesDirty = true;
    private float _fixedStep;
    private int _divisions = 1;
    private int _nextId;
    private long _stepIndex;

    public PhysicsWorld(PhysicsSettings? settings = null)
    {
        settings ??= new PhysicsSettings();
        _world = new JWorld();
        _world.NarrowPhaseFilter = new ContactRecorder(this);
        _fixedStep = settings.FixedStep;
        MaxCcdTravel = settings.MaxCcdTravel;
        MaxStepDivisions = settings.MaxStepDivisions;
        Substeps = settings.Substeps;
        SolverIterations = (settings.SolverIterations, settings.RelaxationIterations);
        CcdIterations = settings.CcdIterations;
        Gravity = settings.Gravity;
        PersistentContacts = settings.PersistentContacts;
        AllowSleep = settings.AllowSleep;
        Deterministic = settings.Deterministic;
    }

    /// <summary>See <see cref="PhysicsSettings.Deterministic"/>.</summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Seconds simulated by one <see cref="Step"/>. Changing it re-derives every body's damping.</summary>
    public float FixedStep
    {
        get => _fixedStep;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _fixedStep = value;
            foreach (var body in _bodies) body.ApplyDamping();
        }
    }

    /// <summary>See <see cref="PhysicsSettings.MaxCcdTravel"/>.</summary>
    public float MaxCcdTravel { get; set; }

    public int MaxStepDivisions { get; set; }

    /// <summary>The time between collision checks in the current step (the fixed step, or a part of it).</summary>
    public float CollisionStep => _fixedStep / _divisions;

    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    public int CcdIterations
    {
        get => _world.CcdIterations;
        set => _world.CcdIterations = value;
    }

    public Vector3 Gravity
    {
        get => VectorConvert.ToNumerics(_world.Gravity);
        set => _world.Gravity = VectorConvert.ToJitter(value);
    }

    public bool PersistentContacts
    {
        get => _world.PersistentContactManifold;
        set => _world.PersistentContactManifold = value;
    }

    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Used for bodies without a material of their own.</summary>
    public PhysicsMaterial DefaultMaterial { get; set; } = new("Default", 0.6f, 0f);

    /// <summary>Simulated seconds since the world was made.</summary>
    public double Time { get; private set; }

    public long StepCount => _stepIndex;

    /// <summary>Live bodies in creation order.</summary>
    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    internal JWorld Native => _world;

    public PhysicsBody CreateBody(PhysicsShape shape, BodyType type = BodyType.Dynamic, float mass = 1f)
    {
        ObjectDisposedException.ThrowIf(_world.IsDisposed, this);
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(mass);
        if (shape.Owner != null) throw new ArgumentException("The shape already belongs to a body.", nameof(shape));
        var native = _world.CreateRigidBody();
        var body = new PhysicsBody(this, native, shape, type, mass, _nextId++);
        shape.Owner = body;
        _bodies.Add(body);
        _staticBoxesDirty = true;
        return body;
    }

    /// <summary>Takes the body out of the world at once; no further events are raised for it.</summary>
    public void RemoveBody(PhysicsBody body)
    {
        if (body.World != this || body.IsRemoved) return;
        body.MarkRemoved();
        _bodies.Remove(body);
        _staticBoxesDirty = true;
        _world.Remove(body.Native);
        _endedPairs.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.A == body || pair.B == body) _endedPairs.Add(key);
        }
        foreach (var key in _endedPairs) _pairs.Remove(key);
        _endedPairs.Clear();
    }

    /// <summary>Friction and restitution for contacts between bodies of these two materials (either order).</summary>
    public void SetPairMaterial(PhysicsMaterial a, PhysicsMaterial b, float friction, float restitution)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(friction);
        if (restitution is < 0 or > 1) throw new ArgumentOutOfRangeException(nameof(restitution), restitution, "Restitution lies in [0, 1].");
        _pairMaterials[(a, b)] = (friction, restitution);
        _pairMaterials[(b, a)] = (friction, restitution);
    }

    /// <summary>The friction and restitution two bodies get when they touch.</summary>
    public (float Friction, float Restitution) CombineMaterials(PhysicsBody a, PhysicsBody b)
    {
        var ma = a.Material ?? DefaultMaterial;
        var mb = b.Material ?? DefaultMaterial;
        if (_pairMaterials.TryGetValue((ma, mb), out var pair)) return pair;
        return (Combine(ma.Friction, mb.Friction, Max(ma.FrictionCombine, mb.FrictionCombine)),
            Math.Clamp(Combine(ma.Restitution, mb.Restitution, Max(ma.RestitutionCombine, mb.RestitutionCombine)), 0f, 1f));
    }

    /// <summary>
    /// Advances the world by <see cref="FixedStep"/>: pending forces are applied, the bodies move, then contact
    /// and trigger events are raised (each start once, each end once).
    /// </summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_world.IsDisposed, this);
        foreach (var body in _bodies) body.ApplyPendingForces();
        _stepIndex++;
        if (_staticBoxesDirty) CollectStaticBoxes();
        SetDivisions(CountDivisions());
        if (_divisions == 1)
        {
            _world.Step(_fixedStep, false);
        }
        else
        {
            int substeps = _world.SubstepCount;
            _world.SubstepCount = Math.Max(1, (substeps + _divisions - 1) / _divisions);
            for (int i = 0; i < _divisions; i++) _world.Step(CollisionStep, false);
            _world.SubstepCount = substeps;
        }
        foreach (var body in _bodies) body.EndStep();
        Time += _fixedStep;
        CollectEvents();
        DispatchEvents();
    }

    /// <summary>The nearest body along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false, Func<PhysicsBody, bool>? filter = null)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        var dir = Vector3.Normalize(direction);
        bool Pre(IDynamicTreeProxy proxy) =>
            proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody body } && (hitTriggers || !body.IsTrigger) && (filter?.Invoke(body) ?? true);
        if (!_world.DynamicTree.RayCast(VectorConvert.ToJitter(origin), VectorConvert.ToJitter(dir), maxDistance, Pre, null,
                out var proxy, out JVector normal, out float lambda))
        {
            return false;
        }
        var hitBody = (PhysicsBody)((RigidBodyShape)proxy!).RigidBody.Tag!;
        hit = new RaycastHit(hitBody, origin + dir * lambda, VectorConvert.ToNumerics(normal), lambda);
        return true;
    }

    public void Dispose()
    {
        if (_world.IsDisposed) return;
        foreach (var body in _bodies) body.MarkRemoved();
        _bodies.Clear();
        _pairs.Clear();
        _world.Dispose();
    }

    internal void NoteTouch(PhysicsBody a, PhysicsBody b, bool trigger, Vector3 point, Vector3 normalFromAToB)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normalFromAToB = -normalFromAToB;
        }
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (_pairs.TryGetValue(key, out var pair))
        {
            pair.LastSeen = _stepIndex;
            return;
        }
        _pairs[key] = new TouchingPair(a, b, trigger)
        {
            LastSeen = _stepIndex,
            Point = point,
            Normal = normalFromAToB,
            RelativeVelocity = b.Velocity - a.Velocity,
        };
    }

    private void CollectEvents()
    {
        _endedPairs.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (!pair.Started)
            {
                pair.Started = true;
                _events.Add(new PendingEvent(pair, true));
            }
            else if (pair.LastSeen != _stepIndex && (!pair.A.IsSleeping || !pair.B.IsSleeping))
            {
                // Sleeping pairs are not tested, so their silence does not end the contact.
                _endedPairs.Add(key);
                _events.Add(new PendingEvent(pair, false));
            }
        }
        foreach (var key in _endedPairs) _pairs.Remove(key);
        _endedPairs.Clear();
        // Pairs are found in an order that may change from one process to the next; report them by body ids.
        _events.Sort(static (x, y) =>
        {
            int c = x.Pair.A.Id.CompareTo(y.Pair.A.Id);
            return c != 0 ? c : x.Pair.B.Id.CompareTo(y.Pair.B.Id);
        });
    }

    private void DispatchEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var (pair, begins) = _events[i];
            if (pair.Trigger)
            {
                if (begins)
                {
                    if (!pair.A.IsRemoved) pair.A.RaiseTriggerEnter(pair.B);
                    if (!pair.B.IsRemoved) pair.B.RaiseTriggerEnter(pair.A);
                }
                else
                {
                    if (!pair.A.IsRemoved) pair.A.RaiseTriggerExit(pair.B);
                    if (!pair.B.IsRemoved) pair.B.RaiseTriggerExit(pair.A);
                }
                continue;
            }
            var forA = new PhysicsContact(pair.B, pair.Point, -pair.Normal, pair.RelativeVelocity);
            var forB = new PhysicsContact(pair.A, pair.Point, pair.Normal, -pair.RelativeVelocity);
            if (begins)
            {
                if (!pair.A.IsRemoved) pair.A.RaiseCollisionEnter(forA);
                if (!pair.B.IsRemoved) pair.B.RaiseCollisionEnter(forB);
            }
            else
            {
                if (!pair.A.IsRemoved) pair.A.RaiseCollisionExit(forA);
                if (!pair.B.IsRemoved) pair.B.RaiseCollisionExit(forB);
            }
        }
        _events.Clear();
    }

    private int CountDivisions()
    {
        if (!(MaxCcdTravel > 0) || MaxStepDivisions <= 1) return 1;
        // Only a fast body that may reach another body within this step needs the finer checks, and only the
        // speed at which they close in counts: a sphere rolling along a floor does not close in on it.
        float threshold = MaxCcdTravel / _fixedStep;
        _moving.Clear();
        float fastest = 0;
        foreach (var body in _bodies)
        {
            if (body.Type == BodyType.Static || body.IsTrigger || body.IsSleeping) continue;
            float radius = body.Shape.BoundingRadius;
            // The far end of a spinning body moves faster than its centre.
            float spin = body.AngularVelocity.Length() * radius;
            var motion = new Motion(body, body.Position, body.Velocity, radius, spin);
            _moving.Add(motion);
            fastest = MathF.Max(fastest, motion.Velocity.Length() + spin);
        }
        float closing = 0;
        foreach (var a in _moving)
        {
            if (!a.Body.SplitFastSteps) continue;
            float speedA = a.Velocity.Length() + a.Spin;
            if (speedA + fastest <= threshold) continue;
            foreach (var b in _moving)
            {
                if (b.Body == a.Body || speedA + b.Velocity.Length() + b.Spin <= threshold) continue;
                var towards = b.Position - a.Position;
                float distance = towards.Length();
                if (distance < 1e-6f) continue;
                float speed = Vector3.Dot(a.Velocity - b.Velocity, towards) / distance + a.Spin + b.Spin;
                if (speed > threshold && distance - a.Radius - b.Radius < speed * _fixedStep) closing = MathF.Max(closing, speed);
            }
            if (speedA <= threshold) continue;
            foreach (var box in _staticBoxes)
            {
                var towards = ClosestPointOnBox(box.Body, box.HalfSize, a.Position) - a.Position;
                float distance = towards.Length();
                if (distance < 1e-6f) continue;
                float speed = Vector3.Dot(a.Velocity, towards) / distance + a.Spin;
                if (speed > threshold && distance - a.Radius < speed * _fixedStep) closing = MathF.Max(closing, speed);
            }
        }
        int divisions = (int)MathF.Ceiling(closing * _fixedStep / MaxCcdTravel);
        return Math.Clamp(divisions, 1, MaxStepDivisions);
    }

    private static Vector3 ClosestPointOnBox(PhysicsBody box, Vector3 halfSize, Vector3 point)
    {
        var rotation = box.Rotation;
        var centre = box.Position;
        var local = Vector3.Transform(point - centre, Quaternion.Conjugate(rotation));
        var clamped = Vector3.Clamp(local, -halfSize, halfSize);
        return centre + Vector3.Transform(clamped, rotation);
    }

    private readonly record struct Motion(PhysicsBody Body, Vector3 Position, Vector3 Velocity, float Radius, float Spin);

    private readonly record struct StaticBox(PhysicsBody Body, Vector3 HalfSize);

    private void CollectStaticBoxes()
    {
        _staticBoxes.Clear();
        foreach (var body in _bodies)
        {
            if (body.Type == BodyType.Static && !body.IsTrigger && body.Shape is BoxShape box) _staticBoxes.Add(new StaticBox(body, box.Size * 0.5f));
        }
        _staticBoxesDirty = false;
    }

    /// <summary>Static boxes are cached for the step splitting; a body changing type or role marks them stale.</summary>
    internal void OnBodyRoleChanged() => _staticBoxesDirty = true;

    private void SetDivisions(int divisions)
    {
        if (divisions == _divisions) return;
        _divisions = divisions;
        foreach (var body in _bodies) body.ApplyDamping();
    }

    private static MaterialCombine Max(MaterialCombine a, MaterialCombine b) => (MaterialCombine)Math.Max((int)a, (int)b);

    private static float Combine(float a, float b, MaterialCombine mode) => mode switch
    {
        MaterialCombine.Minimum => MathF.Min(a, b),
        MaterialCombine.Multiply => a * b,
        MaterialCombine.Maximum => MathF.Max(a, b),
        _ => (a + b) * 0.5f,
    };

    private sealed class TouchingPair(PhysicsBody a, PhysicsBody b, bool trigger)
    {
        public PhysicsBody A { get; } = a;
        public PhysicsBody B { get; } = b;
        public bool Trigger { get; } = trigger;
        public bool Started { get; set; }
        public long LastSeen { get; set; }
        public Vector3 Point { get; init; }
        public Vector3 Normal { get; init; }
        public Vector3 RelativeVelocity { get; init; }
    }

    private readonly record struct PendingEvent(TouchingPair Pair, bool Begins);
}
