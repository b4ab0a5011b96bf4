using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PinDuel.Engine.Physics;

/// <summary>
/// Sits in the collision pipeline between detection and the solver. It notes which body pairs touch in the
/// current step (solid and trigger alike), drops trigger contacts so that triggers never push, and writes the
/// pair's friction and restitution onto both bodies just before the contact is created, so that the physics
/// library's own combination (the larger of the two) yields the pair value.
/// </summary>
internal sealed class ContactRecorder : INarrowPhaseFilter
{
    // Penetration below this (a predicted contact still apart) does not count as touching.
    private const float TouchTolerance = -0.002f;

    private readonly PhysicsWorld _world;

    public ContactRecorder(PhysicsWorld world) => _world = world;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA.RigidBody.Tag is not PhysicsBody a || shapeB.RigidBody.Tag is not PhysicsBody b) return true;

        bool touching = penetration >= TouchTolerance;
        if (a.IsTrigger || b.IsTrigger)
        {
            if (touching) _world.NoteTouch(a, b, true, default, default);
            return false;
        }

        if (touching)
        {
            var point = (VectorConvert.ToNumerics(pointA) + VectorConvert.ToNumerics(pointB)) * 0.5f;
            _world.NoteTouch(a, b, false, point, VectorConvert.ToNumerics(normal));
        }

        WritePairMaterials(_world, a, b, shapeA.RigidBody, shapeB.RigidBody);
        return true;
    }

    /// <summary>
    /// Puts the pair's friction and restitution on both bodies just before a contact between them is made: the
    /// library combines the two bodies' values by the larger, which then is the pair's.
    /// </summary>
    internal static void WritePairMaterials(PhysicsWorld world, PhysicsBody a, PhysicsBody b, RigidBody bodyA, RigidBody bodyB)
    {
        var (friction, restitution) = world.CombineMaterials(a, b);
        bodyA.Friction = friction;
        bodyA.Restitution = restitution;
        bodyB.Friction = friction;
        bodyB.Restitution = restitution;
    }
}
