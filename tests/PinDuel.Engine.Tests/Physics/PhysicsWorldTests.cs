using System.Numerics;
using PinDuel.Engine.Physics;

namespace PinDuel.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    private static PhysicsBody Floor(PhysicsWorld world, string tag = "Floor")
    {
        var floor = world.CreateBody(new BoxShape(new Vector3(10, 1, 10)), BodyType.Static);
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.Tag = tag;
        return floor;
    }

    private static void Run(PhysicsWorld world, float seconds)
    {
        int steps = (int)MathF.Round(seconds / world.FixedStep);
        for (int i = 0; i < steps; i++) world.Step();
    }

    [Fact]
    public void Dropped_sphere_comes_to_rest_on_a_box_and_reports_one_contact()
    {
        using var world = new PhysicsWorld();
        Floor(world);
        var ball = world.CreateBody(new SphereShape(0.2f), BodyType.Dynamic, 5f);
        ball.Position = new Vector3(0.3f, 1.5f, -0.2f);
        var contacts = new List<PhysicsContact>();
        ball.CollisionEnter += contacts.Add;

        Run(world, 3f);

        Assert.InRange(ball.Position.Y, 0.185f, 0.205f);
        Assert.Equal(0.3f, ball.Position.X, 0.01f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
        var contact = Assert.Single(contacts);
        Assert.Equal("Floor", contact.OtherTag);
        Assert.True(contact.Normal.Y > 0.9f, $"normal {contact.Normal} should point from the floor to the ball");
        Assert.True(contact.RelativeVelocity.Y > 4f, $"impact speed {contact.RelativeVelocity}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_body_set_moving_at_any_step_around_falling_asleep_moves(bool byForce)
    {
        // Rest lasts a second before the island sleeps; the step where it runs out once swallowed the push.
        for (int rest = 55; rest <= 66; rest++)
        {
            using var world = new PhysicsWorld();
            Floor(world);
            var ball = world.CreateBody(new SphereShape(0.13f), BodyType.Dynamic, 6.5f);
            ball.Position = new Vector3(0, 0.13f, 0);
            for (int i = 0; i < rest; i++) world.Step();

            if (byForce) ball.AddForce(new Vector3(0, 0, 10), ForceMode.VelocityChange);
            else ball.Velocity = new Vector3(0, 0, 10);
            for (int i = 0; i < 5; i++) world.Step();

            Assert.True(ball.Position.Z > 0.5f, $"after {rest} steps at rest the ball only reached z = {ball.Position.Z}");
            Assert.False(ball.IsSleeping);
        }
    }

    [Fact]
    public void Trigger_reports_entry_and_exit_once_with_the_tag_and_never_pushes()
    {
        using var world = new PhysicsWorld(new PhysicsSettings { Gravity = Vector3.Zero });
        var zone = world.CreateBody(new BoxShape(new Vector3(1, 1, 1)), BodyType.Static);
        zone.IsTrigger = true;
        zone.Tag = "Zone";
        var ball = world.CreateBody(new SphereShape(0.1f), BodyType.Dynamic, 1f);
        ball.Tag = "Ball";
        ball.Position = new Vector3(-2, 0, 0);
        ball.Velocity = new Vector3(4, 0, 0);
        ball.AngularDrag = 0;
        var entered = new List<string>();
        var exited = new List<string>();
        var zoneSaw = new List<string>();
        ball.TriggerEnter += other => entered.Add(other.Tag);
        ball.TriggerExit += other => exited.Add(other.Tag);
        zone.TriggerEnter += other => zoneSaw.Add(other.Tag);
        ball.CollisionEnter += c => Assert.Fail($"a trigger must not make a solid contact with {c.OtherTag}");

        Run(world, 0.5f);
        Assert.Equal(["Zone"], entered);
        Assert.Equal(["Ball"], zoneSaw);
        Assert.Empty(exited);

        Run(world, 0.75f);
        Assert.Equal(["Zone"], entered);
        Assert.Equal(["Zone"], exited);
        Assert.Equal(4f, ball.Velocity.X, 1e-4f);
    }

    public static TheoryData<Axes, Axes, bool, bool> Locks => new()
    {
        // position locks, rotation locks, may move along the free axes, may turn
        { Axes.All, Axes.All, false, false },
        { Axes.None, Axes.All, true, false },
        { Axes.X | Axes.Z, Axes.None, true, true },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Locked_axes_do_not_move_when_hit_off_centre(Axes positionLocks, Axes rotationLocks, bool mayMove, bool mayTurn)
    {
        using var world = new PhysicsWorld(new PhysicsSettings { Gravity = Vector3.Zero });
        world.DefaultMaterial = new PhysicsMaterial("Bouncy", 0.3f, 0.5f);
        var target = world.CreateBody(new BoxShape(new Vector3(0.2f, 1f, 0.2f)), BodyType.Dynamic, 1.5f);
        target.PositionLocks = positionLocks;
        target.RotationLocks = rotationLocks;
        var ball = world.CreateBody(new SphereShape(0.1f), BodyType.Dynamic, 6f);
        ball.Position = new Vector3(-1.5f, 0.35f, 0);
        ball.Velocity = new Vector3(5, 0, 0);

        Run(world, 0.5f);

        var offset = target.Position;
        float moved = new Vector3((positionLocks & Axes.X) != 0 ? 0 : offset.X, (positionLocks & Axes.Y) != 0 ? 0 : offset.Y, (positionLocks & Axes.Z) != 0 ? 0 : offset.Z).Length();
        float lockedMoved = (offset - new Vector3((positionLocks & Axes.X) != 0 ? 0 : offset.X, (positionLocks & Axes.Y) != 0 ? 0 : offset.Y, (positionLocks & Axes.Z) != 0 ? 0 : offset.Z)).Length();
        Assert.True(lockedMoved < 1e-4f, $"moved {lockedMoved} along locked axes");
        float turned = 1f - Vector3.Dot(target.Up, Vector3.UnitY);
        if (mayMove) Assert.True(moved > 0.1f, $"should have been pushed, moved {moved}");
        if (mayTurn) Assert.True(turned > 0.01f, $"should have turned, turned {turned}");
        else Assert.True(turned < 1e-5f, $"locked body turned {turned}");
        if (positionLocks == Axes.All) Assert.True(ball.Velocity.X < 0, $"the ball should bounce back off a fixed body, v = {ball.Velocity}");
    }

    [Fact]
    public void Equal_inputs_give_bitwise_equal_results()
    {
        static float[] Simulate()
        {
            using var world = new PhysicsWorld();
            Floor(world);
            var bodies = new List<PhysicsBody>();
            for (int i = 0; i < 6; i++)
            {
                var pin = world.CreateBody(new CylinderStackShape([new CylinderPart(0.05f, 0.3f, 0.15f)], 0.12f), BodyType.Dynamic, 1.5f);
                pin.Position = new Vector3((i % 3) * 0.15f, 0.12f, (i / 3) * 0.15f);
                bodies.Add(pin);
            }
            var ball = world.CreateBody(new SphereShape(0.11f), BodyType.Dynamic, 6.5f);
            ball.EnableCcd = true;
            ball.Position = new Vector3(0.1f, 0.11f, -2);
            ball.AddForce(new Vector3(0.3f, 0, 9) * 6.5f * 60f);
            bodies.Add(ball);
            Run(world, 2f);
            return bodies.SelectMany(b => new[] { b.Position.X, b.Position.Y, b.Position.Z, b.Rotation.X, b.Rotation.Y, b.Rotation.Z, b.Rotation.W }).ToArray();
        }

        var first = Simulate();
        var second = Simulate();
        Assert.Equal(first.Select(BitConverter.SingleToInt32Bits), second.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void Raycast_hits_the_nearest_solid_body_within_range()
    {
        using var world = new PhysicsWorld();
        var near = world.CreateBody(new BoxShape(Vector3.One), BodyType.Static);
        near.Position = new Vector3(0, 0, 5);
        near.Tag = "Near";
        var far = world.CreateBody(new SphereShape(0.5f), BodyType.Static);
        far.Position = new Vector3(0, 0, 10);
        far.Tag = "Far";
        var zone = world.CreateBody(new BoxShape(Vector3.One), BodyType.Static);
        zone.Position = new Vector3(0, 0, 2);
        zone.IsTrigger = true;
        zone.Tag = "Zone";

        Assert.True(world.Raycast(Vector3.Zero, new Vector3(0, 0, 2), 100, out var hit));
        Assert.Equal("Near", hit.Body.Tag);
        Assert.Equal(4.5f, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 1e-3f);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out hit, hitTriggers: true));
        Assert.Equal("Zone", hit.Body.Tag);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out hit, filter: b => b != near));
        Assert.Equal("Far", hit.Body.Tag);
        Assert.Equal(9.5f, hit.Distance, 1e-3f);

        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, out _));
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitX, 100, out _));
    }

    [Fact]
    public void A_placed_static_body_rests_and_a_body_asleep_on_it_stays_in_contact()
    {
        using var world = new PhysicsWorld();
        var floor = world.CreateBody(new BoxShape(new Vector3(10, 1, 10)), BodyType.Static);
        floor.Position = new Vector3(0, -0.5f, 0);
        var ball = world.CreateBody(new SphereShape(0.2f), BodyType.Dynamic, 5f);
        ball.Position = new Vector3(0, 0.2f, 0);
        ball.CanSleep = true;
        // Another body on the same floor that never sleeps.
        var awake = world.CreateBody(new SphereShape(0.2f), BodyType.Dynamic, 5f);
        awake.Position = new Vector3(3, 0.2f, 0);
        awake.CanSleep = false;
        int contacts = 0, exits = 0;
        ball.CollisionEnter += _ => contacts++;
        ball.CollisionExit += _ => exits++;

        for (int i = 0; i < 3; i++) world.Step();
        Assert.True(floor.IsSleeping, "a placed static body should rest from the start");
        for (int i = 0; i < 150 && !ball.IsSleeping; i++) world.Step();
        Assert.True(ball.IsSleeping, "the ball should have fallen asleep on the floor");
        for (int i = 0; i < 30; i++) world.Step();

        Assert.True(floor.IsSleeping, "a placed static body should rest");
        Assert.True(contacts == 1 && exits == 0, $"the ball met the floor {contacts} times and left it {exits} times while asleep on it");
    }
}
