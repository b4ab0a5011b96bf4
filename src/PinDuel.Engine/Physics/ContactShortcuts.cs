using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBox = Jitter2.Collision.Shapes.BoxShape;
using JSphere = Jitter2.Collision.Shapes.SphereShape;

namespace PinDuel.Engine.Physics;

/// <summary>
/// Answers the commonest shape pairs before the physics library's general convex test (MPR, EPA for deep
/// overlaps, then an auxiliary-point manifold) runs on them, and leaves every other pair to the library:
/// <list type="bullet">
/// <item>a sphere or cylinder whose middle (or the middle of an end) lies inside an unturned static trigger box
/// overlaps it: the touch is noted at once (the library would refine the deep overlap only for the contact to be
/// dropped);</item>
/// <item>a sphere or cylinder against one face of an unturned static box, over the face's inside and at most a
/// little sunk into it, gets its contact points worked out directly: the sphere's nearest point, the rim point
/// of each cylinder end nearest the face (both when it lies along the face), or four rim points of an end
/// standing level on it. They are registered with the ids, body order, normal and pair materials of the
/// library's own path and noted as touches as <see cref="ContactRecorder"/> does.</item>
/// </list>
/// The library calls it for every pair whose bounds overlap, on the stepping thread, before testing the pair.
/// </summary>
internal sealed class ContactShortcuts(PhysicsWorld world) : IBroadPhaseFilter
{
    // Away from the face's edges by this much, the shallowest way out of the box is always through that face.
    private const float EdgeMargin = 0.03f;

    // Deeper than this the pair is left to the library (a deep overlap is a fault the library may resolve sideways).
    private const float MaxDepth = 0.02f;

    // An end whose rim heights differ by less than this stands level on the face: it gets four rim points.
    private const float LevelRim = 0.001f;

    // Rim points this close above the lowest one are contacts too (a cylinder lying along the face touches at
    // both ends); the library's manifold keeps points within about a hundredth of a radian of the normal.
    private const float SecondPointWindow = 0.002f;

    private readonly Vector3[] _points = new Vector3[8];

    /// <summary>Pairs answered here since the world was made (for measurements).</summary>
    public long Answered { get; private set; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sA || proxyB is not RigidBodyShape sB) return true;
        // The library's own order: the shape made first is the first of the pair.
        if (sB.ShapeId < sA.ShapeId) (sA, sB) = (sB, sA);
        RigidBody bodyA = sA.RigidBody, bodyB = sB.RigidBody;
        bool boxFirst;
        if (IsFlatBox(sA, bodyA)) boxFirst = true;
        else if (IsFlatBox(sB, bodyB)) boxFirst = false;
        else return true;
        var (box, boxBody, other, otherBody) = boxFirst ? (sA, bodyA, sB, bodyB) : (sB, bodyB, sA, bodyA);
        if (bodyA.Tag is not PhysicsBody a || bodyB.Tag is not PhysicsBody b) return true;
        // The library skips these pairs untested.
        if (!bodyA.Data.IsActive && !bodyB.Data.IsActive) return false;
        if (otherBody.Data.MotionType != MotionType.Dynamic) return true;

        var half = VectorConvert.ToNumerics(((JBox)box).Size) * 0.5f;
        var centre = VectorConvert.ToNumerics(boxBody.Data.Position);
        var bounds = other.WorldBoundingBox;
        var min = VectorConvert.ToNumerics(bounds.Min) - centre;
        var max = VectorConvert.ToNumerics(bounds.Max) - centre;
        var boxPhysics = boxFirst ? a : b;
        if (boxPhysics.IsTrigger)
        {
            if (!AnyPointInside(other, otherBody, centre - half, centre + half)) return true;
            Answered++;
            world.NoteTouch(a, b, true, default, default);
            return false;
        }
        if ((boxFirst ? b : a).IsTrigger) return true;

        // The face the shape is over: along the other two axes its bounds stay inside the face, away from the
        // edges, and along this one it reaches at most a little into the box.
        int axis = FaceAxis(min, max, half);
        if (axis < 0) return true;
        float side = Get(min, axis) + Get(max, axis) > 0 ? 1f : -1f;
        float face = side * Get(half, axis);
        if (side * Get(side > 0 ? min : max, axis) < side * face - MaxDepth - EdgeMargin || Get(half, axis) < MaxDepth + EdgeMargin)
        {
            return true;
        }
        var outward = Axis(axis) * side;
        int count = NearestPoints(other, otherBody, outward, out float nearest);
        if (count < 0) return true;
        float surface = Vector3.Dot(centre, outward) + Get(half, axis);
        float depth = surface - nearest;
        Answered++;
        // Apart: the library's test finds nothing either.
        if (depth <= 0) return false;
        if (depth > MaxDepth) return true;

        var normal = boxFirst ? outward : -outward;
        ContactRecorder.WritePairMaterials(world, a, b, bodyA, bodyB);
        world.Native.GetOrCreateArbiter(sA.ShapeId, sB.ShapeId, bodyA, bodyB, out Arbiter arbiter);
        ref ContactData data = ref arbiter.Handle.Data;
        if (!world.PersistentContacts) data.UsageMask = 0;
        data.ResetMode(ContactData.SolveMode.None);
        var jNormal = VectorConvert.ToJitter(normal);
        // The touch is reported at the middle of the points, as the library reports the middle of a flat patch.
        Vector3 middle = default;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var onShape = _points[i];
            float height = Vector3.Dot(onShape, outward);
            if (height > nearest + SecondPointWindow) continue;
            var onFace = onShape + outward * (surface - height);
            middle += (onShape + onFace) * 0.5f;
            kept++;
            var (p1, p2) = boxFirst ? (onFace, onShape) : (onShape, onFace);
            data.AddContact(VectorConvert.ToJitter(p1), VectorConvert.ToJitter(p2), jNormal);
        }
        world.NoteTouch(a, b, false, middle / kept, normal);
        return false;
    }

    private static int FaceAxis(Vector3 min, Vector3 max, Vector3 half)
    {
        bool x = min.X >= -half.X + EdgeMargin && max.X <= half.X - EdgeMargin;
        bool y = min.Y >= -half.Y + EdgeMargin && max.Y <= half.Y - EdgeMargin;
        bool z = min.Z >= -half.Z + EdgeMargin && max.Z <= half.Z - EdgeMargin;
        if (x && z && !y) return 1;
        if (y && z && !x) return 0;
        if (x && y && !z) return 2;
        return -1;
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 Axis(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static bool IsFlatBox(RigidBodyShape shape, RigidBody body)
    {
        if (shape is not JBox || body.Data.MotionType != MotionType.Static) return false;
        var o = body.Data.Orientation;
        return o.X == 0 && o.Y == 0 && o.Z == 0;
    }

    // The shape's middle or the middle of either end of a cylinder inside the box: the two overlap.
    private static bool AnyPointInside(RigidBodyShape shape, RigidBody body, Vector3 boxMin, Vector3 boxMax)
    {
        if (!ShapeCentre(shape, body, out var middle)) return false;
        if (Inside(middle, boxMin, boxMax)) return true;
        if (shape is not TransformedShape { OriginalShape: CylinderShape cylinder }) return false;
        var reach = Vector3.Transform(Vector3.UnitY, VectorConvert.ToNumerics(body.Data.Orientation)) * (cylinder.Height * 0.5f);
        return Inside(middle + reach, boxMin, boxMax) || Inside(middle - reach, boxMin, boxMax);
    }

    private static bool Inside(Vector3 point, Vector3 boxMin, Vector3 boxMax) =>
        point.X > boxMin.X && point.Y > boxMin.Y && point.Z > boxMin.Z && point.X < boxMax.X && point.Y < boxMax.Y && point.Z < boxMax.Z;

    private static bool ShapeCentre(RigidBodyShape shape, RigidBody body, out Vector3 centre)
    {
        centre = VectorConvert.ToNumerics(body.Data.Position);
        if (shape is JSphere) return true;
        if (shape is not TransformedShape transformed || transformed.Transformation != JMatrix.Identity) return false;
        centre += Vector3.Transform(VectorConvert.ToNumerics(transformed.Translation), VectorConvert.ToNumerics(body.Data.Orientation));
        return true;
    }

    // The shape's candidate contact points against a face whose outward normal is given, and the least height
    // above the face's plane among them (heights measured along the normal); -1 for shapes not handled here.
    private int NearestPoints(RigidBodyShape shape, RigidBody body, Vector3 outward, out float nearest)
    {
        nearest = 0;
        if (!ShapeCentre(shape, body, out var centre)) return -1;
        if (shape is JSphere sphere)
        {
            _points[0] = centre - outward * sphere.Radius;
            nearest = Vector3.Dot(_points[0], outward);
            return 1;
        }
        if (((TransformedShape)shape).OriginalShape is not CylinderShape cylinder) return -1;
        var axis = Vector3.Transform(Vector3.UnitY, VectorConvert.ToNumerics(body.Data.Orientation));
        return CylinderPoints(centre, axis, cylinder.Height * 0.5f, cylinder.Radius, outward, _points, out nearest);
    }

    // Contact candidates of a cylinder against a face with the given outward normal: the rim point of each end
    // nearest the face, or, for an end lying level on it, four points around its rim.
    private static int CylinderPoints(Vector3 centre, Vector3 axis, float halfHeight, float radius, Vector3 outward, Span<Vector3> points, out float nearest)
    {
        // Towards the face across each end: the part of the inward normal across the axis.
        float along = Vector3.Dot(axis, outward);
        var across = -outward + axis * along;
        float acrossLength = across.Length();
        int count = 0;
        if (2f * radius * acrossLength < LevelRim)
        {
            // Standing level: the rim is all at one height; four points around it hold it as a full face would.
            var nearEnd = along >= 0 ? centre - axis * halfHeight : centre + axis * halfHeight;
            var reference = MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            var u = Vector3.Normalize(reference - axis * Vector3.Dot(axis, reference));
            var v = Vector3.Cross(axis, u);
            points[count++] = nearEnd + u * radius;
            points[count++] = nearEnd + v * radius;
            points[count++] = nearEnd - u * radius;
            points[count++] = nearEnd - v * radius;
        }
        else
        {
            var towards = across / acrossLength * radius;
            points[count++] = centre - axis * halfHeight + towards;
            points[count++] = centre + axis * halfHeight + towards;
        }
        nearest = float.MaxValue;
        for (int i = 0; i < count; i++) nearest = MathF.Min(nearest, Vector3.Dot(points[i], outward));
        return count;
    }
}
