using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace PinDuel.Engine.Physics;

/// <summary>A collider's geometry in the body's own frame (the body origin is its centre of mass).</summary>
public abstract class PhysicsShape
{
    internal PhysicsBody? Owner { get; set; }

    /// <summary>Radius of a sphere around the body origin that holds the whole shape.</summary>
    public abstract float BoundingRadius { get; }

    /// <summary>Creates the engine shapes; called once, when the shape is given to a body.</summary>
    internal abstract IReadOnlyList<RigidBodyShape> Build();

    /// <summary>Sets mass and inertia for the given total mass.</summary>
    internal virtual void ApplyMass(RigidBody body, float mass) => body.SetMassInertia(mass);
}
