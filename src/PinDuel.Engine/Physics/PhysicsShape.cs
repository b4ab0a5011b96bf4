using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace PinDuel.Engine.Physics;

/// <summary>A collider's geometry in the body's own frame (the body origin is its centre of mass).</summary>
public abstract class PhysicsShape
{
    internal PhysicsBody? Owner { get; set; }

    /// <summary>Radius of a sphere around the body origin that holds the whole shape.</summary>
    public abstract float BoundingRadius { get; }

    /// <summary>
    /// A capsule that holds the shape: a segment on the body's own y axis from <c>Bottom</c> to <c>Top</c> and a
    /// radius around it. The step splitting measures gaps between these; a point of the bounding radius by default.
    /// </summary>
    internal virtual (float Bottom, float Top, float Radius) Core => (0f, 0f, BoundingRadius);

    /// <summary>Capsules on the body's own y axis that hold the shape more tightly than <see cref="Core"/>, together.</summary>
    internal virtual IReadOnlyList<(float Bottom, float Top, float Radius)> Capsules => [Core];

    /// <summary>A spinning round body keeps its surface where it is: its spin closes no gap.</summary>
    internal virtual bool IsRound => false;

    /// <summary>Creates the engine shapes; called once, when the shape is given to a body.</summary>
    internal abstract IReadOnlyList<RigidBodyShape> Build();

    /// <summary>Sets mass and inertia for the given total mass.</summary>
    internal virtual void ApplyMass(RigidBody body, float mass) => body.SetMassInertia(mass);
}
