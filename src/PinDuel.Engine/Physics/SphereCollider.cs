namespace PinDuel.Engine.Physics;

/// <summary>A sphere around the object's origin; its radius may change at any time.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _radius = value;
            if (Body?.Shape is SphereShape sphere) sphere.Radius = value;
        }
    }

    public override float BoundingRadius => _radius;

    internal override PhysicsShape CreateShape() => new SphereShape(_radius);
}
