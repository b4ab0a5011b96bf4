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
    private readonly ContactShortcuts _shortcuts;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly Dictionary<(PhysicsMaterial, PhysicsMaterial), (float Friction, float Restitution)> _pairMaterials = [];
    private readonly Dictionary<long, TouchingPair> _pairs = [];
    private readonly List<long> _endedPairs = [];
    private readonly List<PendingEvent> _events = [];
    private readonly List<Motion> _moving = [];
    private readonly List<(float Gap, float Speed)> _closings = [];
    private readonly List<(Vector3 Centre, Vector3 Axis)> _poses = [];
    private readonly List<int> _poseStarts = [];
    private readonly List<StaticBox> _staticBoxes = [];
    private bool _staticBoxesDirty = true;
    private float _fixedStep;
    private int _divisions = 1;
    private bool _squeezed;
    private int _nextId;
    private long _stepIndex;

    public PhysicsWorld(PhysicsSettings? settings = null)
    {
        settings ??= new PhysicsSettings();
        _world = new JWorld();
        _world.NarrowPhaseFilter = new ContactRecorder(this);
        _shortcuts = new ContactShortcuts(this);
        PairTable.TryResize(_world, settings.PairTableSlots);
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
        ContactShortcuts = settings.ContactShortcuts;
        FollowPartEnds = settings.FollowPartEnds;
        SqueezeIterations = settings.SqueezeIterations;
    }

    /// <summary>See <see cref="PhysicsSettings.SqueezeIterations"/>.</summary>
    public int SqueezeIterations { get; set; }

    /// <summary>Steps solved with <see cref="SqueezeIterations"/> so far.</summary>
    public long SqueezedSteps { get; private set; }

    /// <summary>See <see cref="PhysicsSettings.FollowPartEnds"/>.</summary>
    public bool FollowPartEnds { get; set; }

    /// <summary>See <see cref="PhysicsSettings.ContactShortcuts"/>.</summary>
    public bool ContactShortcuts
    {
        get => _world.BroadPhaseFilter == _shortcuts;
        set => _world.BroadPhaseFilter = value ? _shortcuts : null;
    }

    /// <summary>Slots of the library's table of candidate pairs (see <see cref="PhysicsSettings.PairTableSlots"/>).</summary>
    internal int PairTableSize => _world.DynamicTree.HashSetInfo.TotalSize;

    /// <summary>Shape pairs answered by <see cref="ContactShortcuts"/> instead of the library's test so far.</summary>
    public long ShortcutPairs => _shortcuts.Answered;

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

    /// <summary>Steps of the physics library taken so far: more than <see cref="StepCount"/> when fast bodies split steps.</summary>
    public long NativeStepCount { get; private set; }

    /// <summary>What decided how finely the last step was split.</summary>
    public StepSplitCause LastSplitCause { get; private set; }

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
        NativeStepCount += _divisions;
        var iterations = _world.SolverIterations;
        bool firmer = _squeezed;
        if (firmer)
        {
            SqueezedSteps++;
            _world.SolverIterations = (iterations.solver * SqueezeIterations, iterations.relaxation);
        }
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
        if (firmer) _world.SolverIterations = iterations;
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
        LastSplitCause = StepSplitCause.None;
        _squeezed = false;
        if (!(MaxCcdTravel > 0) || MaxStepDivisions <= 1) return 1;
        // Only bodies whose parts close in on each other faster than the allowed travel per step, and that are near
        // enough to meet within the step, need the finer checks. Gaps are measured between the capsules that hold
        // the shapes, so neighbours at rest, a spinning sphere and a sphere rolling along a floor ask for nothing.
        float threshold = MaxCcdTravel / _fixedStep;
        float dt = _fixedStep;
        // Static boxes may be placed again at any time; where they are is read once a step.
        for (int k = 0; k < _staticBoxes.Count; k++)
        {
            var box = _staticBoxes[k];
            var rotation = box.Body.Rotation;
            _staticBoxes[k] = box with { Centre = box.Body.Position, Rotation = rotation, Unturned = rotation == Quaternion.Identity };
        }
        _moving.Clear();
        _poses.Clear();
        _poseStarts.Clear();
        _closings.Clear();
        float fastest = 0;
        foreach (var body in _bodies)
        {
            if (body.Type == BodyType.Static || body.IsTrigger || body.IsSleeping) continue;
            var shape = body.Shape;
            var (bottom, top, coreRadius) = shape.Core;
            var rotation = body.Rotation;
            var position = body.Position;
            var axis = Vector3.Transform(Vector3.UnitY, rotation);
            var omega = body.AngularVelocity;
            // How fast the surface can move beyond the centre's own speed: none for a round body, else the spin
            // across the axis times the reach along it, plus the spin times the core's own radius.
            float reach = MathF.Max(MathF.Abs(bottom), MathF.Abs(top));
            var across = omega - Vector3.Dot(omega, axis) * axis;
            bool round = shape.IsRound;
            float spin = round ? 0f : across.Length() * reach + omega.Length() * coreRadius;
            // The same bound per unit of spin: how far a point of the body can lie from any axis through its centre
            // that the spin could have.
            float spinReach = round ? 0f : omega.Length() > 1e-6f ? spin / omega.Length() : reach + coreRadius;
            var motion = new Motion(body, position, body.Velocity, omega, axis, position + axis * bottom, position + axis * top, coreRadius, reach + coreRadius, spin, spinReach, round, shape.Capsules);
            _moving.Add(motion);
            fastest = MathF.Max(fastest, motion.Velocity.Length() + spin);
            _poseStarts.Add(-1);
        }
        // Gravity may add this much to how fast anything comes at a floor within the step.
        float fall = Gravity.Length() * dt;
        // The fastest closing of each kind, to tell what decided the split.
        float roundPairs = 0, staticContacts = 0, staticApproaches = 0, squeezes = 0;
        for (int i = 0; i < _moving.Count; i++)
        {
            var a = _moving[i];
            if (!a.Body.SplitFastSteps) continue;
            float speedA = a.Velocity.Length() + a.Spin;
            if (speedA + fastest <= threshold) continue;
            for (int j = 0; j < _moving.Count; j++)
            {
                var b = _moving[j];
                if (j == i || speedA + b.Velocity.Length() + b.Spin <= threshold) continue;
                // Each pair once, unless only the second one splits.
                if (j < i && b.Body.SplitFastSteps) continue;
                // Bodies too far apart to touch within the step, however their points move, ask for nothing (the
                // closing speed below counts each spin twice, at the nearest point and again for a swinging end).
                float spins = FollowPartEnds ? a.Spin + b.Spin : 2f * (a.Spin + b.Spin);
                if (Vector3.Distance(a.Position, b.Position) - a.Extent - b.Extent > (Vector3.Distance(a.Velocity, b.Velocity) + spins + fall) * dt) continue;
                ClosestPoints(a.CoreA, a.CoreB, b.CoreA, b.CoreB, out var pa, out var pb);
                var towards = pb - pa;
                float distance = towards.Length();
                float gap = distance - a.CoreRadius - b.CoreRadius;
                var normal = distance > 1e-6f ? towards / distance : Vector3.Normalize(b.Position - a.Position + new Vector3(0, 1e-6f, 0));
                if (SqueezeIterations > 1 && gap <= (Vector3.Distance(a.Velocity, b.Velocity) + a.Spin + b.Spin + fall) * dt)
                {
                    float squeeze = MathF.Max(Squeeze(b, a, normal), Squeeze(a, b, -normal));
                    if (squeeze > 0)
                    {
                        _squeezed = true;
                        squeezes = MathF.Max(squeezes, squeeze);
                    }
                }
                if (!a.Round && !b.Round)
                {
                    // Two tumbling bodies: the bound below counts every end as swinging straight at the other, which
                    // two pins flying about each other almost always pass; follow their parts through the step.
                    if (gap <= (Vector3.Distance(a.Velocity, b.Velocity) + a.Spin + b.Spin) * dt) NoteTumblingPair(i, j);
                    continue;
                }
                if (FollowPartEnds && a.Round != b.Round)
                {
                    // A tumbling body and a sphere: its parts against the plane that touches the sphere where it is
                    // nearest, moving with the sphere, as against a box below (a part turning into the sphere while
                    // touching it is seen there).
                    var (parts, sphere, towardsSphere) = a.Round ? (b, a, -normal) : (a, b, normal);
                    var touch = sphere.Position - towardsSphere * sphere.CoreRadius;
                    var (touching, coming) = PartsClosing(parts, null, touch, towardsSphere, sphere.Velocity);
                    roundPairs = MathF.Max(roundPairs, MathF.Max(touching, coming));
                }
                // Apart, a swinging end may still reach the other within the step, and they are checked as finely as
                // that asks from the moment they could first meet (which decides how a sphere meets a standing
                // body); touching, the contact holds them and only how fast the nearest parts press on counts.
                float speed = Vector3.Dot(PointVelocity(a, pa) - PointVelocity(b, pb), normal) + (gap > 0 ? a.Spin + b.Spin : 0f);
                if (speed > threshold && gap < speed * _fixedStep) roundPairs = MathF.Max(roundPairs, speed);
            }
            if (FollowPartEnds ? speedA + fall <= threshold : speedA <= threshold) continue;
            foreach (var box in _staticBoxes)
            {
                // A body too far from the box to touch it within the step, however its points move, asks for nothing.
                if (!NearBox(box, a, (speedA + a.Spin + fall) * dt, out var onBox, out var onCore, out float distance)) continue;
                var towards = onBox - onCore;
                var normal = towards / distance;
                if (!FollowPartEnds)
                {
                    // A tumbling body's far end can swing through a floor it lies on: the spin always counts here.
                    float coreGap = distance - a.CoreRadius;
                    float speed = Vector3.Dot(PointVelocity(a, onCore), towards) / distance + a.Spin;
                    if (!(speed > threshold && coreGap < speed * _fixedStep)) continue;
                    if (coreGap <= 0) staticContacts = MathF.Max(staticContacts, speed);
                    else staticApproaches = MathF.Max(staticApproaches, speed);
                    continue;
                }
                // No point of the body comes at the box faster than its centre plus what the spin across the
                // normal can add, and no touching part sinks faster than that plus its rim's run (see PartsClosing):
                // a body spinning slowly about the normal, or too far off, asks for nothing.
                float bound = Vector3.Dot(a.Velocity, normal) + Vector3.Cross(normal, a.Omega).Length() * a.SpinReach + MathF.Max(0f, Vector3.Dot(Gravity, normal)) * dt
                    + (a.Round ? 0f : a.Omega.Length() * a.CoreRadius);
                // The point found is not always the core's nearest (a tilted core may reach the plane closer at an
                // end), so the gap is taken to the plane, from the core's ends as well.
                float gap = MathF.Min(distance, MathF.Min(Vector3.Dot(onBox - a.CoreA, normal), Vector3.Dot(onBox - a.CoreB, normal))) - a.CoreRadius;
                if (!(bound > threshold && gap < bound * dt)) continue;
                var (contact, approach) = PartsClosing(a, box.Body, onBox, normal, Vector3.Zero);
                staticContacts = MathF.Max(staticContacts, contact);
                staticApproaches = MathF.Max(staticApproaches, approach);
            }
        }
        // A light body struck by a much heavier one leaves at up to twice the striker's speed: if it lies against a
        // box, it is checked against the box as finely as that asks.
        float squeezed = 2f * squeezes;
        float decisive = MathF.Max(MathF.Max(staticApproaches, squeezed), MathF.Max(roundPairs, staticContacts));
        int divisions = Math.Clamp((int)MathF.Ceiling(decisive * _fixedStep / MaxCcdTravel), 1, MaxStepDivisions);
        if (divisions > 1)
        {
            LastSplitCause = decisive == roundPairs ? StepSplitCause.RoundPair
                : decisive == staticContacts ? StepSplitCause.StaticContact
                : decisive == staticApproaches ? StepSplitCause.StaticApproach : StepSplitCause.Squeeze;
        }
        // The checks fall at whole parts of the step, so more parts are not always better for one tumbling pair:
        // take the fewest, from those the rest need, that suit every one.
        int needed = divisions;
        for (; divisions < MaxStepDivisions; divisions++)
        {
            if (SuitsTumblingPairs(dt / divisions)) break;
        }
        if (divisions > needed) LastSplitCause = StepSplitCause.TumblingPair;
        return divisions;
    }

    // How fast a body's parts may come at a box (or a sphere) through the step, for those already touching it and for
    // those that could reach it within the step. The box lies beyond the plane through its point nearest the body,
    // and a part's distance to a plane is least at one of its ends, so the ends of the parts' capsules are followed:
    // each starts at its own distance and speed, and its speed towards the plane can grow by no more than turning
    // about the spin (or the whole spin across the normal, whichever is less) and gravity allow. A tumbling body's
    // far end is then seen to be far, and a body spinning about the plane's normal to bring nothing closer. Against a
    // static box (given as box), a landing end also turns the rest about it (see AddPivots).
    private (float Contact, float Approach) PartsClosing(in Motion a, PhysicsBody? box, Vector3 onBox, Vector3 normal, Vector3 planeVelocity)
    {
        float dt = _fixedStep;
        float threshold = MaxCcdTravel / dt;
        float spinRate = a.Omega.Length();
        var spinAxis = spinRate > 1e-6f ? a.Omega / spinRate : Vector3.Zero;
        float across = Vector3.Cross(normal, a.Omega).Length();
        float centre = Vector3.Dot(a.Velocity - planeVelocity, normal);
        float fall = MathF.Max(0f, Vector3.Dot(Gravity, normal));
        var parts = a.Parts;
        int ends = 2 * parts.Count;
        Span<float> gaps = stackalloc float[ends];
        Span<float> fastests = stackalloc float[ends];
        Span<float> reaches = stackalloc float[ends];
        Span<float> hits = stackalloc float[ends];
        bool lands = false;
        for (int e = 0; e < ends; e++)
        {
            var (bottom, top, radius) = parts[e / 2];
            var offset = a.Axis * (e % 2 == 0 ? bottom : top);
            float gap = Vector3.Dot(onBox - a.Position - offset, normal) - radius;
            float fromSpinAxis = MathF.Sqrt(MathF.Max(0f, offset.LengthSquared() - Square(Vector3.Dot(offset, spinAxis))));
            float now = centre + Vector3.Dot(Vector3.Cross(a.Omega, offset), normal);
            float turning = spinRate * spinRate * fromSpinAxis + fall;
            float steady = centre + across * fromSpinAxis + fall * dt;
            float fastest = MathF.Min(steady, now + turning * dt);
            float reach = MathF.Min(steady * dt, (now + 0.5f * turning * dt) * dt);
            gaps[e] = gap;
            // The library holds a touching part at points fixed on its rim; spinning carries them away from where it
            // rests, and the part settles in by as much before the next check.
            fastests[e] = gap <= 0f && !a.Round ? fastest + spinRate * radius : fastest;
            reaches[e] = reach;
            // An end that meets the box within the step, coming at it, is stopped there and turns the body about it.
            hits[e] = gap <= 0f || reach > gap ? MathF.Max(0f, now + fall * dt) : 0f;
            lands |= hits[e] > 0f;
        }
        if (lands && box is not null && !a.Round) AddPivots(a, box, normal, fastests, reaches, hits);
        float contact = 0f, approach = 0f;
        for (int e = 0; e < ends; e++)
        {
            float fastest = fastests[e];
            if (!(fastest > threshold)) continue;
            if (gaps[e] <= 0f) contact = MathF.Max(contact, fastest);
            else if (reaches[e] > gaps[e]) approach = MathF.Max(approach, fastest);
        }
        return (contact, approach);
    }

    // A body landing on one end turns about it, and the far end comes on faster (a rod dropped flat that lands on one
    // end swings the other down at one and a half times the drop, more if it bounces): each end's closing speed and
    // reach within the step take in the most that stopping one landing end could add to them.
    private void AddPivots(in Motion a, PhysicsBody other, Vector3 normal, Span<float> fastests, Span<float> reaches, ReadOnlySpan<float> hits)
    {
        var parts = a.Parts;
        int ends = hits.Length;
        float bounce = 1f + CombineMaterials(a.Body, other).Restitution;
        Span<float> gains = stackalloc float[ends];
        gains.Clear();
        for (int p = 0; p < ends; p++)
        {
            if (hits[p] <= 0f) continue;
            var at = a.Axis * (p % 2 == 0 ? parts[p / 2].Bottom : parts[p / 2].Top);
            float own = a.Body.ImpulseCoupling(at, at, normal);
            if (!(own > 0f)) continue;
            for (int q = 0; q < ends; q++)
            {
                if (q == p) continue;
                var offset = a.Axis * (q % 2 == 0 ? parts[q / 2].Bottom : parts[q / 2].Top);
                float gain = -bounce * hits[p] * a.Body.ImpulseCoupling(at, offset, normal) / own;
                gains[q] = MathF.Max(gains[q], gain);
            }
        }
        for (int q = 0; q < ends; q++)
        {
            fastests[q] += gains[q];
            reaches[q] += gains[q] * _fixedStep;
        }
    }

    private static float Square(float x) => x * x;

    // How fast a body at least twice as heavy as this one drives it at a static box it lies against (or nearly):
    // the heavier one's own speed towards the box, when it comes from the box's far side; 0 for none. Caught between
    // the two, the light body has to pass the heavy one's push on to the box within the solver's passes, and with
    // few of them the heavy body sinks into it or presses it into the box; and struck, it may reach the box before
    // the next check.
    private float Squeeze(in Motion body, in Motion pusher, Vector3 push)
    {
        if (pusher.Body.Mass < SqueezeMassRatio * body.Body.Mass) return 0f;
        float threshold = MaxCcdTravel / _fixedStep;
        float reach = 2f * pusher.Velocity.Length() * _fixedStep + MaxCcdTravel;
        float most = 0f;
        foreach (var box in _staticBoxes)
        {
            if (!NearBox(box, body, reach, out var onBox, out var onCore, out float distance)) continue;
            var normal = (onBox - onCore) / distance;
            float into = Vector3.Dot(pusher.Velocity, normal);
            if (into > threshold && Vector3.Dot(push, normal) > 0f && distance - body.CoreRadius < 2f * into * _fixedStep + MaxCcdTravel) most = MathF.Max(most, into);
        }
        return most;
    }

    private const float SqueezeMassRatio = 2f;

    // The body's core point nearest the box and the box's point nearest that, found by going back and forth once; false
    // for a body farther from the box than the reach however its points move, or with its core inside the box.
    private static bool NearBox(in StaticBox box, in Motion body, float reach, out Vector3 onBox, out Vector3 onCore, out float distance)
    {
        onBox = ClosestPointOnBox(box, body.Position);
        onCore = default;
        distance = 0f;
        if (Vector3.Distance(onBox, body.Position) - body.Extent > reach) return false;
        onCore = ClosestPointOnSegment(body.CoreA, body.CoreB, onBox);
        onBox = ClosestPointOnBox(box, onCore);
        distance = (onBox - onCore).Length();
        return distance >= 1e-6f;
    }

    // The first of a moving body's poses through the step, worked out when first asked for.
    private int Poses(int index)
    {
        int start = _poseStarts[index];
        if (start >= 0) return start;
        var m = _moving[index];
        start = _poses.Count;
        AddPoses(m.Position, m.Velocity, m.Axis, m.Omega);
        _poseStarts[index] = start;
        return start;
    }

    // Where a tumbling body's centre and axis will be at each sample of the step.
    private void AddPoses(Vector3 position, Vector3 velocity, Vector3 axis, Vector3 omega)
    {
        float angle = omega.Length();
        var k = angle > 1e-6f ? omega / angle : Vector3.UnitY;
        for (int sample = 0; sample <= ClosingSamples; sample++)
        {
            float t = _fixedStep * sample / ClosingSamples;
            var turned = axis;
            if (angle * t > 1e-5f)
            {
                // Rodrigues: the axis turned by the spin.
                float cos = MathF.Cos(angle * t), sin = MathF.Sin(angle * t);
                turned = axis * cos + Vector3.Cross(k, axis) * sin + k * (Vector3.Dot(k, axis) * (1f - cos));
            }
            _poses.Add((position + velocity * t, turned));
        }
    }

    // Notes how the gap between each part of one tumbling body and each of the other closes through the step.
    private void NoteTumblingPair(int i, int j)
    {
        var a = _moving[i];
        var b = _moving[j];
        float dt = _fixedStep;
        // No part can close in faster than the two bodies' points move apart from each other: parts that cannot
        // meet within the step, or pairs that cannot close fast enough to matter, are left out.
        float reach = (Vector3.Distance(a.Velocity, b.Velocity) + a.Spin + b.Spin) * dt;
        if (reach * 1.001f < MaxCcdTravel * 0.5f) return;
        int posesA = Poses(i), posesB = Poses(j);
        var partsA = a.Parts;
        var partsB = b.Parts;
        for (int pa = 0; pa < partsA.Count; pa++)
        {
            var partA = partsA[pa];
            for (int pb = 0; pb < partsB.Count; pb++)
            {
                var partB = partsB[pb];
                float gap = CapsuleGap(posesA, partA, posesB, partB, 0);
                if (gap > reach) continue;
                float speed = 0f;
                for (int sample = 1; sample <= ClosingSamples; sample++)
                {
                    speed = MathF.Max(speed, (gap - CapsuleGap(posesA, partA, posesB, partB, sample)) * ClosingSamples / (dt * sample));
                }
                if (speed * dt > MaxCcdTravel * 0.5f) _closings.Add((gap, speed));
            }
        }
    }

    private bool SuitsTumblingPairs(float part)
    {
        float travel = MaxCcdTravel;
        foreach (var (gap, speed) in _closings)
        {
            // The gap is a forecast: a pair that meets a little later than foreseen can slip past a check and be
            // seen one part later, so both are allowed for.
            if (Sinks(gap, speed, part, _fixedStep) > travel || Sinks(gap + travel * GapSlack, speed, part, _fixedStep) > travel) return false;
        }
        return true;
    }

    // How deep the pair gets past contact before a check sees it, closing at a steady speed with checks every
    // part of the step; for a pair already in contact, how much deeper it gets between two checks.
    private static float Sinks(float gap, float speed, float part, float step)
    {
        if (gap <= 0f) return speed * part;
        float meet = gap / speed;
        if (meet >= step) return 0f;
        float seen = MathF.Ceiling(meet / part - 1e-4f) * part;
        return speed * (seen - meet);
    }

    private const int ClosingSamples = 4;

    // How far off the foreseen gap may be, as a share of the allowed travel.
    private const float GapSlack = 0.25f;

    // The gap between a capsule of each body at a sample of the step.
    private float CapsuleGap(int posesA, (float Bottom, float Top, float Radius) partA, int posesB, (float Bottom, float Top, float Radius) partB, int sample)
    {
        var (centreA, axisA) = _poses[posesA + sample];
        var (centreB, axisB) = _poses[posesB + sample];
        ClosestPoints(centreA + axisA * partA.Bottom, centreA + axisA * partA.Top, centreB + axisB * partB.Bottom, centreB + axisB * partB.Top, out var pa, out var pb);
        return Vector3.Distance(pa, pb) - partA.Radius - partB.Radius;
    }

    private static Vector3 PointVelocity(in Motion m, Vector3 point) => m.Velocity + Vector3.Cross(m.Omega, point - m.Position);

    private static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float length2 = ab.LengthSquared();
        if (length2 < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / length2, 0f, 1f);
    }

    // Nearest points of two segments (either may be a single point).
    private static void ClosestPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a < 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    private static Vector3 ClosestPointOnBox(in StaticBox box, Vector3 point)
    {
        var centre = box.Centre;
        if (box.Unturned) return centre + Vector3.Clamp(point - centre, -box.HalfSize, box.HalfSize);
        var rotation = box.Rotation;
        var halfSize = box.HalfSize;
        var local = Vector3.Transform(point - centre, Quaternion.Conjugate(rotation));
        var clamped = Vector3.Clamp(local, -halfSize, halfSize);
        return centre + Vector3.Transform(clamped, rotation);
    }

    private readonly record struct Motion(PhysicsBody Body, Vector3 Position, Vector3 Velocity, Vector3 Omega, Vector3 Axis, Vector3 CoreA, Vector3 CoreB, float CoreRadius, float Extent, float Spin,
        float SpinReach, bool Round, IReadOnlyList<(float Bottom, float Top, float Radius)> Parts);

    private readonly record struct StaticBox(PhysicsBody Body, Vector3 HalfSize, Vector3 Centre, Quaternion Rotation, bool Unturned);

    private void CollectStaticBoxes()
    {
        _staticBoxes.Clear();
        foreach (var body in _bodies)
        {
            if (body.Type == BodyType.Static && !body.IsTrigger && body.Shape is BoxShape box) _staticBoxes.Add(new StaticBox(body, box.Size * 0.5f, default, default, false));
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
