using System.Globalization;
using System.Numerics;
using PinDuel.Engine.Physics;

namespace PinDuel.Engine.Tests.Physics;

public class StepSplittingTests
{
    // Three stacked cylinders, 0.38 m tall, like a skittle.
    private static readonly CylinderPart[] Skittle = [new(0.030f, 0.04f, 0.02f), new(0.058f, 0.17f, 0.125f), new(0.030f, 0.17f, 0.295f)];

    private static PhysicsWorld World() => new(new PhysicsSettings { MaxCcdTravel = 0.02f, MaxStepDivisions = 8, Gravity = Vector3.Zero });

    private static PhysicsBody Body(PhysicsWorld world, Vector3 position, Vector3 velocity, Vector3 spin)
    {
        var body = world.CreateBody(new CylinderStackShape(Skittle, 0.15f), BodyType.Dynamic, 1.55f);
        body.SplitFastSteps = true;
        body.AngularDrag = 0;
        body.Position = position;
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        body.Velocity = velocity;
        body.AngularVelocity = spin;
        return body;
    }

    public static TheoryData<string, Vector3, Vector3, Vector3, bool> Pairs => new()
    {
        // Tumbling end over end side by side, a few centimetres apart: their ends swing fast, but never at each other.
        { "tumbling side by side", new Vector3(0.2f, 0, 0), Vector3.Zero, new Vector3(25, 0, 0), false },
        { "flying apart", new Vector3(0.2f, 0, 0), new Vector3(3, 0, 0), new Vector3(25, 0, 0), false },
        { "flying at each other", new Vector3(0.6f, 0, 0), new Vector3(-6, 0, 0), Vector3.Zero, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Steps_split_only_for_bodies_that_would_meet_too_fast(string pair, Vector3 offset, Vector3 velocity, Vector3 spin, bool splits)
    {
        using var world = World();
        var still = Body(world, Vector3.Zero, Vector3.Zero, spin);
        var mover = Body(world, offset, velocity, spin);

        var log = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            world.Step();
            log.Add($"{world.NativeStepCount} x={mover.Position.X:F3} v={mover.Velocity.X:F2}");
        }

        Assert.True(splits == world.NativeStepCount > world.StepCount, $"{pair}: {world.NativeStepCount} library steps in {world.StepCount}: " + string.Join("; ", log));
        // A fast pair meets instead of passing through: the mover pushes the other on and stays on its side.
        Assert.True(mover.Position.X > still.Position.X + 0.1f, $"{pair}: the mover ended at {mover.Position.X}, the other at {still.Position.X}: " + string.Join("; ", log));
    }

    public static TheoryData<string, StepSplitCause> Causes => new()
    {
        { "sphere", StepSplitCause.RoundPair },
        { "floor", StepSplitCause.StaticApproach },
        { "pair", StepSplitCause.TumblingPair },
        { "rest", StepSplitCause.None },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void A_split_step_names_what_asked_for_it(string setup, StepSplitCause expected)
    {
        using var world = World();
        switch (setup)
        {
            case "sphere":
                Body(world, Vector3.Zero, Vector3.Zero, Vector3.Zero);
                var sphere = world.CreateBody(new SphereShape(0.11f), BodyType.Dynamic, 6.5f);
                sphere.SplitFastSteps = true;
                sphere.Position = new Vector3(0.6f, 0, 0);
                sphere.Velocity = new Vector3(-7, 0, 0);
                break;
            case "floor":
                world.CreateBody(new BoxShape(new Vector3(2, 0.5f, 2)), BodyType.Static).Position = new Vector3(0, -0.25f, 0);
                Body(world, new Vector3(0, 0.15f, 0), new Vector3(0, -6, 0), Vector3.Zero);
                break;
            case "pair":
                // Side by side, turning the other way round each other: their heads swing together.
                Body(world, Vector3.Zero, Vector3.Zero, new Vector3(0, 30, 0));
                Body(world, new Vector3(0.2f, 0, 0), Vector3.Zero, new Vector3(0, -30, 0));
                break;
            default:
                Body(world, Vector3.Zero, Vector3.Zero, Vector3.Zero);
                break;
        }

        var seen = StepSplitCause.None;
        for (int i = 0; i < 6 && seen == StepSplitCause.None; i++)
        {
            long before = world.NativeStepCount;
            world.Step();
            seen = world.LastSplitCause;
            Assert.Equal(seen != StepSplitCause.None, world.NativeStepCount - before > 1);
        }

        Assert.Equal(expected, seen);
    }

    // With the splitting following the ends of the parts (PhysicsSettings.FollowPartEnds).
    public static TheoryData<string, Vector3, Vector3, Vector3, bool, StepSplitCause> AgainstAFloor => new()
    {
        // Lying along z, coming down at 6 m/s: 10 cm a step, so only a belly less than that above the floor meets it.
        { "lying, dropping from 11 cm", new Vector3(0, 0.17f, 0), new Vector3(0, -6, 0), Vector3.Zero, true, StepSplitCause.None },
        { "lying, dropping from 9 cm", new Vector3(0, 0.15f, 0), new Vector3(0, -6, 0), Vector3.Zero, true, StepSplitCause.StaticApproach },
        // Spinning about the floor's normal moves no part towards it, however fast.
        { "lying on it, spinning about the upright", new Vector3(0, 0.058f, 0), Vector3.Zero, new Vector3(0, 20, 0), true, StepSplitCause.None },
        // Tumbling end over end a hand above it: the head swings down at 4.6 m/s but is 12 cm up, the belly is near
        // but slow.
        { "tumbling a hand above it", new Vector3(0, 0.15f, 0), Vector3.Zero, new Vector3(20, 0, 0), true, StepSplitCause.None },
        { "lying on it, tumbling", new Vector3(0, 0.058f, 0), Vector3.Zero, new Vector3(20, 0, 0), true, StepSplitCause.StaticApproach },
        // Standing on its base, spinning about its own axis: the points the contact holds run round the rim.
        { "standing on it, spinning fast", new Vector3(0, 0.151f, 0), Vector3.Zero, new Vector3(0, 60, 0), false, StepSplitCause.StaticContact },
        { "standing on it, slowly spinning", new Vector3(0, 0.151f, 0), Vector3.Zero, new Vector3(0, 20, 0), false, StepSplitCause.None },
    };

    [Theory]
    [MemberData(nameof(AgainstAFloor))]
    public void Against_a_floor_a_step_splits_only_for_parts_that_could_reach_it_fast(string setup, Vector3 position, Vector3 velocity, Vector3 spin, bool lying, StepSplitCause expected)
    {
        using var world = new PhysicsWorld(new PhysicsSettings { MaxCcdTravel = 0.02f, MaxStepDivisions = 8, Gravity = Vector3.Zero, FollowPartEnds = true });
        world.CreateBody(new BoxShape(new Vector3(2, 0.5f, 2)), BodyType.Static).Position = new Vector3(0, -0.25f, 0);
        var body = Body(world, position, velocity, spin);
        if (!lying) body.Rotation = Quaternion.Identity;

        world.Step();

        Assert.True(expected == world.LastSplitCause, $"{setup}: {world.LastSplitCause} in {world.NativeStepCount} library steps");
        Assert.Equal(expected != StepSplitCause.None, world.NativeStepCount > 1);
    }

    // A skittle standing on a floor with its belly a millimetre from a wall and its head leaning to it; a sphere four
    // times as heavy drops onto its head from behind at 5.7 m/s, from points a millimetre apart along its path.
    // Returns how deep the sphere got into the skittle or the skittle into the wall or floor, at the worst.
    private static float DeepestSqueeze(int squeezeIterations, float back)
    {
        using var world = new PhysicsWorld(new PhysicsSettings
        {
            MaxCcdTravel = 0.02f, MaxStepDivisions = 8, FollowPartEnds = true, SqueezeIterations = squeezeIterations,
        });
        var hard = new PhysicsMaterial("Hard", 0.6f, 0.1f);
        var light = new PhysicsMaterial("Light", 0.25f, 0.5f);
        var heavy = new PhysicsMaterial("Heavy", 0.2f, 0f);
        world.SetPairMaterial(light, hard, 0.6f, 0.1f);
        world.SetPairMaterial(heavy, light, 0.2f, 0.3f);
        var floor = world.CreateBody(new BoxShape(new Vector3(3, 0.5f, 3)), BodyType.Static);
        floor.Position = new Vector3(0, -0.25f, 0);
        var wall = world.CreateBody(new BoxShape(new Vector3(3, 1.5f, 0.4f)), BodyType.Static);
        wall.Position = new Vector3(0, 0.75f, 0.7f);
        floor.Material = wall.Material = hard;
        var skittle = world.CreateBody(new CylinderStackShape(Skittle, 0.15f), BodyType.Dynamic, 1.55f);
        skittle.SplitFastSteps = true;
        skittle.Material = light;
        skittle.AngularDrag = 0.05f;
        var up = Vector3.Normalize(new Vector3(-0.17f, 0.98f, 0.07f));
        skittle.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up)), MathF.Acos(up.Y));
        skittle.Position = new Vector3(0, 0.15f, 0.437f);
        skittle.Velocity = new Vector3(-0.4f, 0.18f, -0.04f);
        skittle.AngularVelocity = new Vector3(0, 6.4f, 2.5f);
        var sphere = world.CreateBody(new SphereShape(0.167f), BodyType.Dynamic, 6.5f);
        sphere.SplitFastSteps = true;
        sphere.Material = heavy;
        sphere.AngularDrag = 0;
        var velocity = new Vector3(0.13f, -1.79f, 5.65f);
        sphere.Position = skittle.Position + new Vector3(-0.068f, 0.274f, -0.173f) - velocity * (back / velocity.Z);
        sphere.Velocity = velocity;

        float deepest = 0f;
        for (int step = 0; step < 20; step++)
        {
            world.Step();
            var axis = Vector3.Transform(Vector3.UnitY, skittle.Rotation);
            var local = Vector3.Transform(sphere.Position - skittle.Position, Quaternion.Conjugate(skittle.Rotation));
            foreach (var part in Skittle)
            {
                float along = local.Y - (part.CenterHeight - 0.15f);
                float radial = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
                float outside = MathF.Max(radial - part.Radius, 0f), beyond = MathF.Max(MathF.Abs(along) - part.Height / 2, 0f);
                deepest = MathF.Max(deepest, 0.167f - MathF.Sqrt(outside * outside + beyond * beyond));
                for (int end = -1; end <= 1; end += 2)
                {
                    var disc = skittle.Position + axis * (part.CenterHeight - 0.15f + end * part.Height / 2);
                    deepest = MathF.Max(deepest, disc.Z + part.Radius * MathF.Sqrt(1 - axis.Z * axis.Z) - 0.5f);
                    deepest = MathF.Max(deepest, -(disc.Y - part.Radius * MathF.Sqrt(1 - axis.Y * axis.Y)));
                }
            }
        }
        return deepest;
    }

    [Fact]
    public void A_body_squeezed_between_a_heavy_sphere_and_a_wall_keeps_both_out()
    {
        var backs = Enumerable.Range(0, 100).Select(i => i * 0.001f).ToList();

        var firm = backs.Select(back => DeepestSqueeze(3, back)).ToList();
        var plain = backs.Select(back => DeepestSqueeze(1, back)).ToList();

        // Solved like any other step, the push reaches the wall too late and something sinks 3 cm or more.
        Assert.True(plain.Max() > 0.03f, "the fixture no longer squeezes: " + string.Join(", ", plain.Select(d => d.ToString("F3", CultureInfo.InvariantCulture))));
        Assert.True(firm.Max() < 0.025f, "sank " + string.Join(", ", firm.Select(d => d.ToString("F3", CultureInfo.InvariantCulture))));
    }

    // A skittle dropped lying at 3.2 m/s onto a floor, tipped so that one end lands first, from heights a millimetre
    // apart. Returns how deep its lowest point got into the floor, at the worst.
    private static float DeepestLanding(float tilt, float height)
    {
        using var world = new PhysicsWorld(new PhysicsSettings { MaxCcdTravel = 0.02f, MaxStepDivisions = 8, FollowPartEnds = true });
        var hard = new PhysicsMaterial("Hard", 0.6f, 0.1f);
        var floor = world.CreateBody(new BoxShape(new Vector3(3, 0.5f, 3)), BodyType.Static);
        floor.Position = new Vector3(0, -0.25f, 0);
        floor.Material = hard;
        var skittle = world.CreateBody(new CylinderStackShape(Skittle, 0.15f), BodyType.Dynamic, 1.55f);
        skittle.SplitFastSteps = true;
        skittle.Material = hard;
        skittle.AngularDrag = 0;
        skittle.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 + tilt);
        skittle.Position = new Vector3(0, 0.058f + 0.15f * MathF.Abs(MathF.Sin(tilt)) + height, 0);
        skittle.Velocity = new Vector3(0, -3.2f, 0);

        float deepest = 0f;
        for (int step = 0; step < 15; step++)
        {
            world.Step();
            var axis = Vector3.Transform(Vector3.UnitY, skittle.Rotation);
            float across = MathF.Sqrt(MathF.Max(0f, 1 - axis.Y * axis.Y));
            foreach (var part in Skittle)
            {
                for (int end = -1; end <= 1; end += 2)
                {
                    var disc = skittle.Position + axis * (part.CenterHeight - 0.15f + end * part.Height / 2);
                    deepest = MathF.Max(deepest, part.Radius * across - disc.Y);
                }
            }
        }
        return deepest;
    }

    [Fact]
    public void A_body_landing_flat_on_one_end_does_not_swing_its_other_end_into_the_floor()
    {
        var depths = new List<string>();
        float deepest = 0f;
        foreach (float tilt in new[] { -0.2f, -0.1f, -0.05f, 0.05f, 0.1f, 0.2f })
        {
            for (int i = 0; i < 60; i++)
            {
                float depth = DeepestLanding(tilt, 0.001f * i);
                deepest = MathF.Max(deepest, depth);
                depths.Add(depth.ToString("F3", CultureInfo.InvariantCulture));
            }
        }
        Assert.True(deepest < 0.02f, "sank " + string.Join(", ", depths));
    }
}
