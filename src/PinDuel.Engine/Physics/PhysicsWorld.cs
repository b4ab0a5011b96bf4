using System.Numerics;
using Jitter2;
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
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly Dictionary<(PhysicsMaterial, PhysicsMaterial), (float Friction, float Restitution)> _pairMaterials = [];
    private readonly Dictionary<long, TouchingPair> _pairs = [];
    private readonly List<long> _endedPairs = [];
    private readonly List<PendingEvent> _events = [];
    private float _fixedStep;
    private int _nextId;
    private long _stepIndex;

    public PhysicsWorld(PhysicsSettings? settings = null)
    {
        settings ??= new PhysicsSettings();
        _world = new World();
        _world.NarrowPhaseFilter = new ContactRecorder(this);
        _fixedStep = settings.FixedStep;
        Substeps = settings.Substeps;
        SolverIterations = (settings.SolverIterations, settings.RelaxationIterations);
        CcdIterations = settings.CcdIterations;
        Gravity = settings.Gravity;
        PersistentContacts = settings.PersistentContacts;
        AllowSleep = settings.AllowSleep;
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

    internal World Native => _world;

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
        return body;
    }

    /// <summary>Takes the body out of the world at once; no further events are raised for it.</summary>
    public void RemoveBody(PhysicsBody body)
    {
        if (body.World != this || body.IsRemoved) return;
        body.MarkRemoved();
        _bodies.Remove(body);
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
        _world.Step(_fixedStep, false);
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
