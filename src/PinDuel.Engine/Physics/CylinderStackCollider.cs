namespace PinDuel.Engine.Physics;

/// <summary>
/// Upright cylinders stacked on the object's y axis with the object's origin at the chosen centre of mass
/// (see <see cref="CylinderStackShape"/>); for turned objects that must stand, rock and topple.
/// </summary>
public sealed class CylinderStackCollider : Collider
{
    private IReadOnlyList<CylinderPart> _parts = [new CylinderPart(0.5f, 1f, 0.5f)];
    private float _centerOfMassHeight = 0.5f;

    public IReadOnlyList<CylinderPart> Parts
    {
        get => _parts;
        set
        {
            _parts = value.ToArray();
            Physics.Rebuild(this);
        }
    }

    /// <summary>Height of the object's origin above the base of the stack.</summary>
    public float CenterOfMassHeight
    {
        get => _centerOfMassHeight;
        set
        {
            _centerOfMassHeight = value;
            Physics.Rebuild(this);
        }
    }

    public override float BoundingRadius => CreateShape().BoundingRadius;

    internal override PhysicsShape CreateShape() => new CylinderStackShape(_parts, _centerOfMassHeight);
}
