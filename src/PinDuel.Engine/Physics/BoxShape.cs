using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBox = Jitter2.Collision.Shapes.BoxShape;

namespace PinDuel.Engine.Physics;

/// <summary>A box centred on the body origin, given by its full size along the body's axes.</summary>
public sealed class BoxShape : PhysicsShape
{
    public BoxShape(Vector3 size)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), size, "Every side must be positive.");
        Size = size;
    }

    public Vector3 Size { get; }

    public override float BoundingRadius => Size.Length() * 0.5f;

    internal override IReadOnlyList<RigidBodyShape> Build() => [new JBox(new JVector(Size.X, Size.Y, Size.Z))];
}
