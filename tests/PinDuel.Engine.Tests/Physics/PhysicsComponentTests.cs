using System.Numerics;
using PinDuel.Engine.Physics;

namespace PinDuel.Engine.Tests.Physics;

public class PhysicsComponentTests
{
    private sealed class ContactLog : Component, ICollisionReceiver, ITriggerReceiver
    {
        public List<string> Collisions { get; } = [];
        public List<string> Triggers { get; } = [];
        public List<string> TriggerExits { get; } = [];

        public void OnCollisionEnter(Collision collision) => Collisions.Add(collision.Tag);

        public void OnTriggerEnter(Collider other) => Triggers.Add(other.GameObject.Tag);

        public void OnTriggerExit(Collider other) => TriggerExits.Add(other.GameObject.Tag);
    }

    private static GameObject Floor()
    {
        var floor = new GameObject("Floor") { Tag = "Floor" };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        return floor;
    }

    private static (GameObject Ball, Rigidbody Body, ContactLog Log) Ball(Vector3 position, float radius = 0.2f)
    {
        var ball = new GameObject("Ball") { Tag = "Ball" };
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = radius;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 5f;
        return (ball, body, ball.AddComponent<ContactLog>());
    }

    [Fact]
    public void Pair_materials_belong_to_the_scene_that_set_them()
    {
        using var host = new HeadlessHost();
        var ball = new PhysicsMaterial("Ball", 0.5f, 0f);
        var lane = new PhysicsMaterial("Lane", 0.5f, 0f);
        SceneManager.Register("Pairs", () =>
        {
            Engine.Physics.Physics.Settings = new PhysicsSettings();
            Engine.Physics.Physics.SetPairMaterial(ball, lane, 0.1f, 0.2f);
            Engine.Physics.Physics.SetPairMaterial(lane, ball, 0.3f, 0.4f);
        });
        SceneManager.Register("Plain", () => Engine.Physics.Physics.Settings = new PhysicsSettings());
        (float, float) Combined()
        {
            var a = Engine.Physics.Physics.World.CreateBody(new SphereShape(0.1f), BodyType.Dynamic, 1f);
            var b = Engine.Physics.Physics.World.CreateBody(new SphereShape(0.1f), BodyType.Dynamic, 1f);
            a.Material = ball;
            b.Material = lane;
            return Engine.Physics.Physics.World.CombineMaterials(a, b);
        }

        for (var i = 0; i < 3; i++)
            host.LoadScene("Pairs");
        Assert.Equal(1, Engine.Physics.Physics.PairMaterialCount);
        Assert.Equal((0.3f, 0.4f), Combined());

        host.LoadScene("Plain");
        Assert.Equal(0, Engine.Physics.Physics.PairMaterialCount);
        Assert.Equal((0.5f, 0f), Combined());
    }

    [Fact]
    public void A_dropped_ball_lands_on_a_static_box_its_transform_follows_and_its_components_hear_the_floor_once()
    {
        using var host = new HeadlessHost();
        Floor();
        var (ball, body, log) = Ball(new Vector3(0.5f, 1.2f, 0));

        host.RunFor(2f);

        Assert.InRange(ball.Transform.Position.Y, 0.185f, 0.205f);
        Assert.Equal(0.5f, ball.Transform.Position.X, 0.01f);
        Assert.Equal(body.Position, ball.Transform.Position);
        Assert.Equal(["Floor"], log.Collisions);
    }

    [Fact]
    public void Triggers_report_entry_once_to_both_objects_with_the_other_tag()
    {
        using var host = new HeadlessHost();
        var zone = new GameObject("Zone") { Tag = "Channel" };
        var collider = zone.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1, 1, 1);
        collider.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var (_, body, log) = Ball(new Vector3(-2, 0, 0), 0.1f);
        body.UseGravity = false;
        body.AngularDrag = 0;
        body.Velocity = new Vector3(4, 0, 0);

        host.RunFor(0.5f);
        Assert.Equal(["Channel"], log.Triggers);
        Assert.Equal(["Ball"], zoneLog.Triggers);

        host.RunFor(0.75f);
        Assert.Equal(["Channel"], log.Triggers);
        Assert.Equal(["Channel"], log.TriggerExits);
        Assert.Empty(log.Collisions);
        Assert.Equal(4f, body.Velocity.X, 1e-3f);
    }

    [Fact]
    public void Moving_the_transform_by_hand_places_the_body_there()
    {
        using var host = new HeadlessHost();
        Floor();
        var (ball, body, _) = Ball(new Vector3(0, 0.2f, 0));
        host.RunFor(0.5f);

        ball.Transform.Position = new Vector3(2, 0.2f, 3);
        host.RunFor(0.5f);

        Assert.Equal(2f, body.Position.X, 0.01f);
        Assert.Equal(3f, body.Position.Z, 0.01f);
        Assert.Equal(body.Position, ball.Transform.Position);
    }

    [Fact]
    public void A_growing_sphere_collider_keeps_the_ball_on_the_floor()
    {
        using var host = new HeadlessHost();
        Floor();
        var (ball, _, _) = Ball(new Vector3(0, 0.2f, 0));
        host.RunFor(0.5f);

        ball.GetComponent<SphereCollider>()!.Radius = 0.3f;
        ball.Transform.Position = new Vector3(0, 0.3f, 0);
        host.RunFor(0.5f);

        Assert.InRange(ball.Transform.Position.Y, 0.285f, 0.305f);
    }

    [Fact]
    public void Destroyed_objects_leave_the_world_and_ray_casts_find_colliders()
    {
        using var host = new HeadlessHost();
        var floor = Floor();
        var (ball, _, _) = Ball(new Vector3(0, 3, 0));
        host.RunFrame();
        int bodies = PinDuel.Engine.Physics.Physics.World.Bodies.Count;

        Assert.True(PinDuel.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Same(ball, hit.GameObject);

        Component.Destroy(ball);
        host.RunFrame();

        Assert.Equal(bodies - 1, PinDuel.Engine.Physics.Physics.World.Bodies.Count);
        Assert.True(PinDuel.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out hit));
        Assert.Same(floor, hit.GameObject);
    }
}
