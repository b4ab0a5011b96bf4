using System.Numerics;
using PinDuel.Engine.Physics;

namespace PinDuel.Lane;

/// <summary>
/// Runs single throws on a fresh lane without drawing anything, the way the ball and the match do it: the ball
/// rests, is launched with one push and spin, is steered along its curl until the first hit, slows down hard in
/// the pit or a channel, and the standing pins are counted 0.75 s after the hit. Used by tests, simulations and
/// benchmarks; it also watches for physical faults.
/// </summary>
public sealed class LaneThrowSimulator(LaneLayout? layout = null, LaneTuning? tuning = null, BallThrowModel? model = null)
{
    private const float HeavyDrag = 50f;
    private const float HeavyAngularDrag = 20f;

    public LaneLayout Layout { get; } = layout ?? new LaneLayout();

    public LaneTuning Tuning { get; } = tuning ?? new LaneTuning();

    public BallThrowModel Model { get; } = model ?? new BallThrowModel();

    /// <summary>Seconds the rack and the ball rest before the release.</summary>
    public float SettleTime { get; init; } = 0.5f;

    /// <summary>Seconds from the hit to the count.</summary>
    public float CountDelay { get; init; } = 0.75f;

    /// <summary>A pin faster than this (m/s) is a fault.</summary>
    public float MaxPinSpeed { get; init; } = 15f;

    /// <summary>How far a body may sink into the floor before it is a fault (contacts allow a little).</summary>
    public float FloorTolerance { get; init; } = 0.025f;

    /// <summary>Called after every step of a throw with the lane, the ball, the pins by id and the seconds since the release.</summary>
    public Action<LanePhysics, PhysicsBody, IReadOnlyList<(int Id, PhysicsBody Body)>, float>? AfterStep { get; init; }

    public LaneThrowResult Run(LaneThrow shot)
    {
        var lane = LanePhysics.CreateWorld(Layout, Tuning);
        using var world = lane.World;
        float dt = world.FixedStep;
        var spots = Layout.PinSpots;
        var pins = new List<(int Id, PhysicsBody Body)>();
        for (int id = 1; id <= 10; id++)
        {
            if (shot.Standing != null && !shot.Standing.Contains(id)) continue;
            var pin = lane.CreatePin(spots[id - 1]);
            if (shot.Frozen.Contains(id))
            {
                pin.PositionLocks = Axes.All;
                pin.RotationLocks = Axes.All;
            }
            pins.Add((id, pin));
        }
        var ball = lane.CreateBall(shot.BallRadius, shot.BallX);
        var faults = new List<string>();
        var touched = new HashSet<PhysicsBody>();
        var tracker = new BallHitTracker(Layout);
        int reports = 0;
        tracker.OnHit += _ => reports++;
        ball.CollisionEnter += c =>
        {
            if (c.OtherTag == LanePhysics.PinTag) touched.Add(c.Other);
            tracker.Collided(c.OtherTag, (float)world.Time);
        };
        ball.TriggerEnter += other => tracker.EnteredTrigger(other.Tag, (float)world.Time);

        int settleSteps = (int)MathF.Round(SettleTime / dt);
        for (int i = 0; i < settleSteps; i++) world.Step();

        float throwTime = (float)world.Time;
        float mass = ball.Mass;
        ball.AddForce(Model.LaunchForce(shot.Direction, shot.Power, mass, dt));
        ball.AddTorque(Model.LaunchTorque(shot.Power, shot.Effect, mass));
        var steering = Model.StartSteering(ball.Position, shot.Direction, shot.Effect, throwTime);
        tracker.Throw(throwTime);

        float limit = throwTime + tracker.Timeout + CountDelay + 1f;
        var splits = new StepSplitTally();
        while ((float)world.Time < limit)
        {
            float now = (float)world.Time;
            if (tracker.State is ThrowHit.None or ThrowHit.Lost) ball.AddForce(steering.Force(ball.Position, now, mass, dt));
            if (tracker.State is ThrowHit.Pit or ThrowHit.Channel)
            {
                ball.AngularDrag = HeavyAngularDrag;
                ball.Drag = HeavyDrag;
            }
            var before = ball.Position;
            long native = world.NativeStepCount;
            world.Step();
            var phase = StepSplitTally.PhaseAt(tracker.Reported == ThrowHit.None ? float.NaN : (float)world.Time - tracker.ReportTime);
            splits.Add(phase, world.LastSplitCause, (int)(world.NativeStepCount - native));
            tracker.Step(ball.Position, ball.Velocity, (float)world.Time);
            CheckFaults(ball, before, shot.BallRadius, pins, touched, faults, (float)world.Time - throwTime);
            AfterStep?.Invoke(lane, ball, pins, (float)world.Time - throwTime);
            if (tracker.Reported != ThrowHit.None && (float)world.Time >= tracker.ReportTime + CountDelay - dt * 0.5f) break;
        }

        var stands = pins.Where(p => LanePhysics.IsStanding(p.Body)).Select(p => p.Id).ToList();
        return new LaneThrowResult
        {
            Hit = tracker.Reported,
            HitTime = tracker.ReportTime - throwTime,
            Stands = stands,
            PinsDown = pins.Count - stands.Count,
            HitReports = reports,
            Faults = faults,
            SimulatedTime = (float)world.Time,
            StepSplit = world.StepCount == 0 ? 1f : world.NativeStepCount / (float)world.StepCount,
            Splits = splits,
        };
    }

    /// <summary>
    /// Looks for physical faults after a step: the ball or a pin inside the floor, a pin faster than
    /// <see cref="MaxPinSpeed"/>, the ball deep in a pin or past a standing pin it never touched.
    /// </summary>
    public void CheckFaults(PhysicsBody ball, Vector3 before, float radius, IReadOnlyList<(int Id, PhysicsBody Body)> pins,
        IReadOnlySet<PhysicsBody> touched, List<string> faults, float time)
    {
        var position = ball.Position;
        if (IsSunk(position, position.Y - radius)) faults.Add($"{time:F2}s: ball inside the floor at {position}");
        // Runs after every step: no allocations here.
        var parts = Tuning.PinParts;
        float bellyRadius = 0f;
        for (int p = 0; p < parts.Count; p++) bellyRadius = MathF.Max(bellyRadius, parts[p].Radius);
        for (int p = 0; p < pins.Count; p++)
        {
            var (id, pin) = pins[p];
            float speed = pin.Velocity.Length();
            if (speed > MaxPinSpeed) faults.Add($"{time:F2}s: pin {id} at {speed:F1} m/s");
            var (lowest, lowestY) = LowestPoint(pin);
            if (IsSunk(lowest, lowestY)) faults.Add($"{time:F2}s: pin {id} inside the floor ({lowestY:F3} m at {lowest})");
            float depth = BallPenetration(pin, position, radius);
            if (depth > 0.5f * bellyRadius) faults.Add($"{time:F2}s: ball {depth:F3} m deep in pin {id}");
            // A pin standing on the deck that the ball's path crossed without a contact was tunnelled through.
            bool onDeck = MathF.Abs(pin.Position.Y - Tuning.PinCenterOfMass) < 0.03f && MathF.Abs(position.Y - radius) < 0.05f;
            if (onDeck && !touched.Contains(pin) && LanePhysics.IsStanding(pin))
            {
                var centre = new Vector2(pin.Position.X, pin.Position.Z);
                float gap = SegmentDistance(centre, new Vector2(before.X, before.Z), new Vector2(position.X, position.Z));
                if (gap < 0.8f * (radius + bellyRadius)) faults.Add($"{time:F2}s: ball passed through pin {id}");
            }
        }
    }

    private bool IsSunk(Vector3 point, float lowestY)
    {
        var l = Layout;
        // Near a step in the floor the surface under a point is ambiguous; only judge clear of the edges.
        const float margin = 0.06f;
        float ax = MathF.Abs(point.X);
        if (MathF.Abs(ax - l.LaneHalfWidth) < margin || MathF.Abs(point.Z - l.DeckEndZ) < margin) return false;
        if (ax > l.ChannelOuterX - margin && point.Z <= l.DeckEndZ) return false;
        return lowestY < l.FloorHeight(point.X, point.Z) - FloorTolerance;
    }

    private (Vector3 Point, float Y) LowestPoint(PhysicsBody pin)
    {
        var rotation = pin.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float horizontal = MathF.Sqrt(MathF.Max(0, 1 - up.Y * up.Y));
        var lowest = pin.Position;
        float lowestY = float.MaxValue;
        var parts = Tuning.PinParts;
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var centre = pin.Position + up * (part.CenterHeight - Tuning.PinCenterOfMass);
            for (int end = 0; end < 2; end++)
            {
                var disc = centre + up * (part.Height * (end == 0 ? -0.5f : 0.5f));
                float y = disc.Y - part.Radius * horizontal;
                if (y < lowestY)
                {
                    lowestY = y;
                    lowest = disc;
                }
            }
        }
        return (lowest, lowestY);
    }

    private float BallPenetration(PhysicsBody pin, Vector3 ballCentre, float radius)
    {
        var inverse = Quaternion.Conjugate(pin.Rotation);
        var local = Vector3.Transform(ballCentre - pin.Position, inverse);
        float deepest = float.MinValue;
        var parts = Tuning.PinParts;
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            float y = local.Y - (part.CenterHeight - Tuning.PinCenterOfMass);
            float radial = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
            float outside = MathF.Max(radial - part.Radius, 0);
            float above = MathF.Max(MathF.Abs(y) - part.Height * 0.5f, 0);
            float distance = MathF.Sqrt(outside * outside + above * above);
            if (outside == 0 && above == 0) distance = -MathF.Min(part.Radius - radial, part.Height * 0.5f - MathF.Abs(y));
            deepest = MathF.Max(deepest, radius - distance);
        }
        return deepest;
    }

    private static float SegmentDistance(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0, 1);
        return Vector2.Distance(point, a + ab * t);
    }
}
