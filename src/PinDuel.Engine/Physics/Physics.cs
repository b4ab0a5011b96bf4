using System.Numerics;

namespace PinDuel.Engine.Physics;

/// <summary>
/// The scene's physics: one <see cref="PhysicsWorld"/> stepped after the components' fixed updates, bodies
/// made for colliders and rigidbodies, transforms kept in step with their bodies, and contacts delivered to the
/// components of the objects involved (on the main thread, after the step).
/// </summary>
public static class Physics
{
    private static readonly List<Collider> Colliders = [];
    private static readonly List<Rigidbody> Rigidbodies = [];
    private static readonly Dictionary<PhysicsBody, Pose> Synced = [];
    private static readonly List<(PhysicsMaterial A, PhysicsMaterial B, float Friction, float Restitution)> PairMaterials = [];
    private static readonly StepSystem System = new();
    private static PhysicsSettings _settings = new();
    private static PhysicsWorld? _world;

    static Physics() => EngineSystems.OnReset += Reset;

    /// <summary>The world, made with <see cref="Settings"/> on first use.</summary>
    public static PhysicsWorld World
    {
        get
        {
            if (_world == null)
            {
                _world = new PhysicsWorld(_settings with { FixedStep = GameTime.FixedDeltaTime });
                foreach (var (a, b, friction, restitution) in PairMaterials) _world.SetPairMaterial(a, b, friction, restitution);
                EngineSystems.AddFixedStep(System);
            }
            return _world;
        }
    }

    /// <summary>
    /// How the world steps. Setting it rebuilds the world: every body is made again at the next step, with its
    /// object's current position and no velocity.
    /// </summary>
    public static PhysicsSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            DiscardWorld();
        }
    }

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Friction and bounce between two materials, kept across world rebuilds until the next scene loads.</summary>
    public static void SetPairMaterial(PhysicsMaterial a, PhysicsMaterial b, float friction, float restitution)
    {
        PairMaterials.RemoveAll(p => (p.A == a && p.B == b) || (p.A == b && p.B == a));
        PairMaterials.Add((a, b, friction, restitution));
        _world?.SetPairMaterial(a, b, friction, restitution);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out ColliderHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!World.Raycast(origin, direction, maxDistance, out var bodyHit, hitTriggers, static b => b.UserData is Collider)) return false;
        hit = new ColliderHit((Collider)bodyHit.Body.UserData!, bodyHit.Point, bodyHit.Normal, bodyHit.Distance);
        return true;
    }

    /// <summary>A ray cast that only sees colliders on the layers set in <paramref name="layerMask"/> (bit n: layer n).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out ColliderHit hit, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!World.Raycast(origin, direction, maxDistance, out var bodyHit, hitTriggers,
                b => b.UserData is Collider c && ((1 << c.GameObject.Layer) & layerMask) != 0)) return false;
        hit = new ColliderHit((Collider)bodyHit.Body.UserData!, bodyHit.Point, bodyHit.Normal, bodyHit.Distance);
        return true;
    }

    internal static void Register(Collider collider)
    {
        if (!Colliders.Contains(collider)) Colliders.Add(collider);
        EngineSystems.AddFixedStep(System);
    }

    internal static void Register(Rigidbody rigidbody)
    {
        if (!Rigidbodies.Contains(rigidbody)) Rigidbodies.Add(rigidbody);
        EngineSystems.AddFixedStep(System);
    }

    internal static void Unregister(Collider collider)
    {
        DropBody(collider);
        Colliders.Remove(collider);
    }

    internal static void Unregister(Rigidbody rigidbody)
    {
        DropBody(rigidbody);
        Rigidbodies.Remove(rigidbody);
    }

    /// <summary>Removes the collider's body (its own, or its rigidbody's); it is made again when needed.</summary>
    internal static void DropBody(Collider collider)
    {
        if (collider.Body == null) return;
        if (collider.OwnsBody) RemoveBody(collider.Body);
        else collider.AttachedRigidbody?.ForgetBodyAndRemove();
        collider.Body = null;
        collider.OwnsBody = false;
    }

    internal static void DropBody(Rigidbody rigidbody)
    {
        rigidbody.ForgetBodyAndRemove();
    }

    internal static void Rebuild(Collider collider)
    {
        if (collider.Body != null) DropBody(collider);
    }

    internal static void ForgetBodyAndRemove(this Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body) return;
        rigidbody.ForgetBody();
        foreach (var collider in rigidbody.GameObject.GetComponents<Collider>())
        {
            if (collider.Body == body) collider.Body = null;
        }
        RemoveBody(body);
    }

    internal static void Attach(PhysicsBody body, Collider collider, GameObject owner)
    {
        body.UserData = collider;
        body.Tag = owner.Tag;
        body.IsTrigger = collider.IsTrigger;
        body.Material = collider.Material;
        body.Position = owner.Transform.Position;
        body.Rotation = owner.Transform.Rotation;
        Synced[body] = new Pose(owner.Transform.Position, owner.Transform.Rotation);
        body.CollisionEnter += c => DeliverCollision(owner, c, true);
        body.CollisionExit += c => DeliverCollision(owner, c, false);
        body.TriggerEnter += other => DeliverTrigger(owner, other, true);
        body.TriggerExit += other => DeliverTrigger(owner, other, false);
    }

    internal static void PlaceBody(Rigidbody rigidbody, PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        body.Position = position;
        body.Rotation = rotation;
        Synced[body] = new Pose(rigidbody.Transform.Position, rigidbody.Transform.Rotation);
    }

    private static void RemoveBody(PhysicsBody body)
    {
        Synced.Remove(body);
        _world?.RemoveBody(body);
    }

    private static void EnsureBodies()
    {
        foreach (var rigidbody in Rigidbodies.ToArray())
        {
            if (rigidbody.Body == null && rigidbody.IsActiveAndEnabled) rigidbody.EnsureBody();
        }
        foreach (var collider in Colliders.ToArray())
        {
            if (collider.Body != null || !collider.IsActiveAndEnabled) continue;
            var rigidbody = collider.AttachedRigidbody;
            if (rigidbody != null && rigidbody.IsActiveAndEnabled) continue;
            var body = World.CreateBody(collider.CreateShape(), BodyType.Static);
            collider.Body = body;
            collider.OwnsBody = true;
            Attach(body, collider, collider.GameObject);
        }
    }

    private static void Step(float deltaTime)
    {
        var world = World;
        if (world.FixedStep != deltaTime) world.FixedStep = deltaTime;
        EnsureBodies();
        // Transforms moved by hand since the last step carry their bodies with them.
        foreach (var collider in Colliders)
        {
            if (collider.OwnsBody && collider.Body is { } body) Follow(body, collider.Transform);
        }
        foreach (var rigidbody in Rigidbodies)
        {
            if (rigidbody.Body is { } body) Follow(body, rigidbody.Transform);
        }
        world.Step();
        foreach (var rigidbody in Rigidbodies.ToArray())
        {
            if (rigidbody.Body is not { } body || body.Type != BodyType.Dynamic || rigidbody.IsDestroyed) continue;
            var position = body.Position;
            var rotation = body.Rotation;
            rigidbody.Transform.Position = position;
            rigidbody.Transform.Rotation = rotation;
            Synced[body] = new Pose(rigidbody.Transform.Position, rigidbody.Transform.Rotation);
        }
    }

    private static void Follow(PhysicsBody body, Transform transform)
    {
        var position = transform.Position;
        var rotation = transform.Rotation;
        if (Synced.TryGetValue(body, out var last) && last.Position == position && last.Rotation == rotation) return;
        body.Position = position;
        body.Rotation = rotation;
        Synced[body] = new Pose(position, rotation);
    }

    private static void DeliverCollision(GameObject owner, PhysicsContact contact, bool begins)
    {
        if (owner.IsDestroyed) return;
        var collision = new Collision(contact.Other.UserData as Collider, contact.Other, contact);
        foreach (var component in owner.Components.ToArray())
        {
            if (component is not ICollisionReceiver receiver || !component.IsActiveAndEnabled) continue;
            Guard(component, () =>
            {
                if (begins) receiver.OnCollisionEnter(collision);
                else receiver.OnCollisionExit(collision);
            });
        }
    }

    private static void DeliverTrigger(GameObject owner, PhysicsBody other, bool begins)
    {
        if (owner.IsDestroyed || other.UserData is not Collider collider) return;
        foreach (var component in owner.Components.ToArray())
        {
            if (component is not ITriggerReceiver receiver || !component.IsActiveAndEnabled) continue;
            Guard(component, () =>
            {
                if (begins) receiver.OnTriggerEnter(collider);
                else receiver.OnTriggerExit(collider);
            });
        }
    }

    private static void Guard(Component component, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // A failing handler must not stop the other receivers or the step.
            ComponentErrors.Report(component, e);
        }
    }

    private static void DiscardWorld()
    {
        foreach (var rigidbody in Rigidbodies) rigidbody.ForgetBody();
        foreach (var collider in Colliders)
        {
            collider.Body = null;
            collider.OwnsBody = false;
        }
        Synced.Clear();
        _world?.Dispose();
        _world = null;
    }

    /// <summary>
    /// A scene's builder sets the pairs of the materials it makes; kept past it, every scene load would add its
    /// pairs to the last one's and each world rebuild would walk them all.
    /// </summary>
    internal static void ForgetScenePairs() => PairMaterials.Clear();

    internal static int PairMaterialCount => PairMaterials.Count;

    private static void Reset()
    {
        DiscardWorld();
        Colliders.Clear();
        Rigidbodies.Clear();
        PairMaterials.Clear();
        _settings = new PhysicsSettings();
    }

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    private sealed class StepSystem : IFixedStepSystem
    {
        public void FixedStep(float deltaTime) => Step(deltaTime);
    }
}
