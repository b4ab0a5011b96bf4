using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PinDuel.Lane;

namespace PinDuel.Lane.Benchmarks;

/// <summary>
/// The anchor for the lane's physics cost: the same throws in a bare Jitter2 world with the same bodies (the lane's
/// static boxes, ten three-cylinder pins, the ball), the same step, substeps and solver iterations, the same launch and
/// curl steering, the same friction and bounce for every pair of surfaces and the same pin inertia, and nothing of
/// the engine around it: no contact recording, no step splitting, no fault checks. With <paramref name="pairTableSlots"/>
/// the world's table of candidate pairs starts at that size, as the game's does, instead of the library's 16,384.
/// </summary>
public sealed class BareJitterThrows(LaneLayout layout, LaneTuning tuning, int pairTableSlots = 0)
{
    private readonly BallThrowModel _model = new();
    private readonly PairSurfaces _surfaces = new(tuning);

    /// <summary>Simulated seconds of one throw, run as the game's simulator runs it (settle, launch, until the count).</summary>
    public float Run(LaneThrow shot, float seconds)
    {
        using var world = new World
        {
            SubstepCount = tuning.Substeps,
            SolverIterations = (tuning.SolverIterations, tuning.RelaxationIterations),
            Gravity = new JVector(0, -9.81f, 0),
            SolveMode = tuning.Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            AllowDeactivation = true,
            PersistentContactManifold = false,
            NarrowPhaseFilter = _surfaces,
        };
        if (pairTableSlots > 0)
        {
            BarePairTable.Resize(world, pairTableSlots);
        }
        float dt = tuning.FixedStep;
        foreach (var part in LanePhysics.StaticParts(layout))
        {
            if (part.IsTrigger)
            {
                continue;
            }
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(part.Size.X, part.Size.Y, part.Size.Z));
            box.Position = J(part.Centre);
            box.MotionType = MotionType.Static;
            box.Tag = part.Surface switch
            {
                LaneSurface.Wall => PairSurfaces.Wall,
                LaneSurface.Pit => PairSurfaces.Pit,
                _ => PairSurfaces.Lane,
            };
        }
        var pinInertia = PinInertia();
        foreach (var spot in layout.PinSpots)
        {
            var pin = world.CreateRigidBody();
            var shapes = tuning.PinParts
                .Select(p => (RigidBodyShape)new TransformedShape(new CylinderShape(p.Height, p.Radius), new JVector(0, p.CenterHeight - tuning.PinCenterOfMass, 0)))
                .ToList();
            pin.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            pin.SetMassInertia(pinInertia, tuning.PinMass, false);
            pin.Tag = PairSurfaces.Pin;
            pin.Position = new JVector(spot.X, spot.Y + tuning.PinCenterOfMass, spot.Z);
            pin.Damping = (1f - MathF.Exp(-tuning.PinDrag * dt), 1f - MathF.Exp(-tuning.PinAngularDrag * dt));
            // Sleep as the game's pins do.
            pin.DeactivationTime = tuning.PinsCanSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        }
        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(shot.BallRadius));
        ball.SetMassInertia(tuning.BallMass);
        ball.Tag = PairSurfaces.Ball;
        ball.Damping = (0f, 0f);
        ball.Position = new JVector(shot.BallX, shot.BallRadius, 0);

        int settle = (int)MathF.Round(0.5f / dt);
        for (int i = 0; i < settle; i++)
        {
            world.Step(dt, false);
        }
        float mass = tuning.BallMass;
        var launch = _model.LaunchForce(shot.Direction, shot.Power, mass, dt) * (dt / mass);
        ball.Velocity += J(launch);
        var torque = J(_model.LaunchTorque(shot.Power, shot.Effect, mass) * dt);
        ball.AngularVelocity += JVector.Transform(torque, ball.Data.InverseInertiaWorld);
        float start = settle * dt;
        var steering = _model.StartSteering(N(ball.Position), shot.Direction, shot.Effect, start);
        int steps = (int)MathF.Round((seconds - start) / dt);
        for (int i = 0; i < steps; i++)
        {
            float now = start + i * dt;
            // Curl until the deck, as the simulator does until the first hit.
            if (ball.Position.Z < layout.DeckStartZ)
            {
                ball.Velocity += J(steering.Force(N(ball.Position), now, mass, dt) * (dt / mass));
            }
            world.Step(dt, false);
        }
        return settle * dt + steps * dt;
    }

    // Cylinders stacked on the axis, their mass spread by volume, about the centre of mass (as the game's pin).
    private JSymmetricMatrix PinInertia()
    {
        var parts = tuning.PinParts;
        float volume = parts.Sum(p => MathF.PI * p.Radius * p.Radius * p.Height);
        float ixx = 0, iyy = 0;
        foreach (var part in parts)
        {
            float m = tuning.PinMass * MathF.PI * part.Radius * part.Radius * part.Height / volume;
            float d = part.CenterHeight - tuning.PinCenterOfMass;
            ixx += m * (3 * part.Radius * part.Radius + part.Height * part.Height) / 12f + m * d * d;
            iyy += m * part.Radius * part.Radius * 0.5f;
        }
        return new JSymmetricMatrix(ixx, 0, 0, iyy, 0, ixx);
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);
}
