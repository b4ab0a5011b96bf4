using System.Numerics;

namespace PinDuel.Engine.Physics;

/// <summary>A box around the object's origin, aligned with the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size along the object's axes. Changing it rebuilds the body at the next step.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Physics.Rebuild(this);
        }
    }

    public override float BoundingRadius => _size.Length() * 0.5f;

    internal override PhysicsShape CreateShape() => new BoxShape(_size);
}
