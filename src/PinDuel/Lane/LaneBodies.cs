using PinDuel.Engine;
using PinDuel.Engine.Physics;

namespace PinDuel.Lane;

/// <summary>
/// The lane's physical pieces as scene components, for every scene that puts a lane under the physics: the world's
/// step and pair materials, the static boxes, the ball's body and a pin's body. Looks are left to the scene.
/// </summary>
public static class LaneBodies
{
    /// <summary>Steps the scene's physics the way pin action needs and registers the pair friction and bounce.</summary>
    public static LaneMaterials SetUpPhysics(LaneTuning tuning)
    {
        GameTime.FixedDeltaTime = tuning.FixedStep;
        Physics.Settings = tuning.WorldSettings();
        var materials = new LaneMaterials(tuning);
        materials.RegisterPairs(Physics.SetPairMaterial);
        return materials;
    }

    /// <summary>One collider per static box of the layout (see <see cref="LanePhysics.StaticParts"/>), in its order.</summary>
    public static IReadOnlyList<(LanePart Part, BoxCollider Collider)> StaticColliders(LaneLayout layout, LaneMaterials materials, Transform? parent = null)
    {
        var colliders = new List<(LanePart, BoxCollider)>();
        foreach (var part in LanePhysics.StaticParts(layout))
        {
            var go = new GameObject(part.Name, parent) { Tag = part.Tag };
            go.Transform.Position = part.Centre;
            var box = go.AddComponent<BoxCollider>();
            box.Size = part.Size;
            box.IsTrigger = part.IsTrigger;
            box.Material = materials.For(part.Surface);
            colliders.Add((part, box));
        }
        return colliders;
    }

    /// <summary>A free-rolling ball's body and sphere on <paramref name="go"/>: no drag, the ball's mass.</summary>
    public static Rigidbody Ball(GameObject go, float radius, LaneTuning tuning, LaneMaterials materials)
    {
        var body = go.AddComponent<Rigidbody>();
        body.Mass = tuning.BallMass;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        body.EnableCcd = tuning.BallCcd;
        body.SplitFastSteps = tuning.SplitFastSteps;
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.Material = materials.Ball;
        return body;
    }

    /// <summary>A pin's body and pin-shaped collider on <paramref name="go"/>, whose origin is the pin's centre of mass.</summary>
    public static Rigidbody Pin(GameObject go, LaneTuning tuning, LaneMaterials materials)
    {
        var body = go.AddComponent<Rigidbody>();
        body.Mass = tuning.PinMass;
        body.Drag = tuning.PinDrag;
        body.AngularDrag = tuning.PinAngularDrag;
        body.EnableCcd = tuning.PinCcd;
        body.SplitFastSteps = tuning.SplitFastSteps;
        body.CanSleep = tuning.PinsCanSleep;
        var collider = go.AddComponent<CylinderStackCollider>();
        collider.Parts = tuning.PinParts;
        collider.CenterOfMassHeight = tuning.PinCenterOfMass;
        collider.Material = materials.Pin;
        return body;
    }
}
