using Jitter2.Collision.Shapes;
using JSphere = Jitter2.Collision.Shapes.SphereShape;

namespace PinDuel.Engine.Physics;

/// <summary>A sphere centred on the body origin. Its radius may change while the body lives.</summary>
public sealed class SphereShape : PhysicsShape
{
    private float _radius;
    private JSphere? _shape;

    public SphereShape(float radius)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        _radius = radius;
    }

    public float Radius
    {
        get => _radius;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value == _radius) return;
            _radius = value;
            if (_shape == null) return;
            _shape.Radius = value;
            Owner?.OnShapeChanged();
        }
    }

    public override float BoundingRadius => _radius;

    internal override bool IsRound => true;

    internal override IReadOnlyList<RigidBodyShape> Build()
    {
        _shape = new JSphere(_radius);
        return [_shape];
    }
}
