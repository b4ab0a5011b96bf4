using System.Numerics;
using PinDuel.Engine.Physics;

namespace PinDuel.Engine.Tests.Physics;

public class PhysicsBodyTests
{
    private static PhysicsWorld Weightless() => new(new PhysicsSettings { Gravity = Vector3.Zero });

    [Theory]
    [InlineData(ForceMode.Force, 240f, 2f)]
    [InlineData(ForceMode.Impulse, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Acceleration, 120f, 2f)]
    public void Added_force_changes_velocity_in_the_next_step_only(ForceMode mode, float amount, float expectedSpeed)
    {
        using var world = Weightless();
        var body = world.CreateBody(new SphereShape(0.1f), BodyType.Dynamic, 2f);
        body.AddForce(new Vector3(0, 0, amount), mode);
        Assert.Equal(Vector3.Zero, body.Velocity);

        world.Step();
        Assert.Equal(expectedSpeed, body.Velocity.Z, 1e-4f);
        world.Step();
        Assert.Equal(expectedSpeed, body.Velocity.Z, 1e-4f);
    }

    [Fact]
    public void Added_torque_spins_by_the_inverse_inertia()
    {
        using var world = Weightless();
        var body = world.CreateBody(new SphereShape(0.1f), BodyType.Dynamic, 5f);
        body.AngularDrag = 0;
        float inertia = 0.4f * 5f * 0.1f * 0.1f;
        body.AddTorque(new Vector3(1, 0, 0));
        world.Step();
        Assert.Equal(world.FixedStep / inertia, body.AngularVelocity.X, 1e-3f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 2f)]
    public void Drag_is_per_second_whatever_the_step(float drag, float angularDrag)
    {
        foreach (float step in new[] { 1f / 60f, 1f / 120f })
        {
            using var world = Weightless();
            world.FixedStep = step;
            var body = world.CreateBody(new SphereShape(0.1f), BodyType.Dynamic, 1f);
            body.Drag = drag;
            body.AngularDrag = angularDrag;
            body.Velocity = Vector3.UnitX;
            body.AngularVelocity = Vector3.UnitY;
            for (int i = 0; i < (int)MathF.Round(1f / step); i++) world.Step();
            Assert.Equal(MathF.Exp(-drag), body.Velocity.X, 1e-3f);
            Assert.Equal(MathF.Exp(-angularDrag), body.AngularVelocity.Y, 1e-3f);
        }
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(0.5f, 0.55f)]
    public void Pair_friction_overrides_the_materials_of_both_bodies(float pairFriction, float expectedSpeed)
    {
        using var world = new PhysicsWorld();
        var rough = new PhysicsMaterial("Rough", 1f, 0f);
        var block = new PhysicsMaterial("Block", 1f, 0f);
        world.SetPairMaterial(rough, block, pairFriction, 0f);
        var floor = world.CreateBody(new BoxShape(new Vector3(20, 1, 20)), BodyType.Static);
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.Material = rough;
        var box = world.CreateBody(new BoxShape(new Vector3(0.2f, 0.2f, 0.2f)), BodyType.Dynamic, 1f);
        box.Position = new Vector3(0, 0.1f, 0);
        box.Material = block;
        for (int i = 0; i < 10; i++) world.Step();

        box.Velocity = new Vector3(3, 0, 0);
        for (int i = 0; i < 30; i++) world.Step();

        // Sliding under friction mu loses mu * g * t: 3 - 0.5 * 9.81 * 0.5 = 0.55.
        Assert.Equal(expectedSpeed, box.Velocity.X, 0.05f);
    }

    [Fact]
    public void Pair_restitution_applies_from_the_first_impact()
    {
        using var world = new PhysicsWorld();
        var floorMaterial = new PhysicsMaterial("Floor", 0.5f, 0f);
        var ballMaterial = new PhysicsMaterial("Ball", 0.5f, 0f);
        world.SetPairMaterial(floorMaterial, ballMaterial, 0.5f, 0.8f);
        var floor = world.CreateBody(new BoxShape(new Vector3(20, 1, 20)), BodyType.Static);
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.Material = floorMaterial;
        var ball = world.CreateBody(new SphereShape(0.1f), BodyType.Dynamic, 1f);
        ball.Material = ballMaterial;
        ball.Position = new Vector3(0, 1.1f, 0);
        float bounce = 0;
        for (int i = 0; i < 40; i++)
        {
            world.Step();
            bounce = MathF.Max(bounce, ball.Velocity.Y);
        }
        // Impact at about 4.4 m/s.
        Assert.InRange(bounce, 0.7f * 4.4f, 0.9f * 4.4f);
    }

    [Fact]
    public void Growing_a_sphere_keeps_its_mass_and_rests_it_at_the_new_radius()
    {
        using var world = new PhysicsWorld();
        var floor = world.CreateBody(new BoxShape(new Vector3(10, 1, 10)), BodyType.Static);
        floor.Position = new Vector3(0, -0.5f, 0);
        var shape = new SphereShape(0.1f);
        var ball = world.CreateBody(shape, BodyType.Dynamic, 6f);
        ball.Position = new Vector3(0, 0.1f, 0);
        for (int i = 0; i < 60; i++) world.Step();
        Assert.True(ball.IsSleeping || ball.Velocity.Length() < 0.01f);

        shape.Radius = 0.2f;
        ball.Position = new Vector3(0, 0.2f, 0);
        for (int i = 0; i < 60; i++) world.Step();

        Assert.InRange(ball.Position.Y, 0.185f, 0.205f);
        Assert.Equal(6f, ball.Mass);
        // Resting on the floor it rolls, so the torque turns the ball about its contact point: I + m r² = 1.4 m r².
        ball.AddTorque(Vector3.UnitX);
        world.Step();
        Assert.Equal(world.FixedStep / (1.4f * 6f * 0.04f), ball.AngularVelocity.X, 0.005f);
    }

    [Fact]
    public void Kinematic_body_is_placed_directly_and_pushes_without_being_pushed()
    {
        using var world = Weightless();
        var paddle = world.CreateBody(new BoxShape(new Vector3(0.2f, 1, 1)), BodyType.Kinematic, 1f);
        var ball = world.CreateBody(new SphereShape(0.1f), BodyType.Dynamic, 1f);
        ball.Position = new Vector3(0.5f, 0, 0);
        paddle.Position = new Vector3(0.2f, 0, 0);
        paddle.AddForce(new Vector3(1000, 0, 0));
        world.Step();
        Assert.Equal(new Vector3(0.2f, 0, 0), paddle.Position);

        paddle.Velocity = new Vector3(2, 0, 0);
        for (int i = 0; i < 30; i++) world.Step();
        Assert.Equal(2f, paddle.Velocity.X, 1e-4f);
        Assert.True(ball.Velocity.X > 1.5f, $"the ball should have been pushed, v = {ball.Velocity}");
    }
}
