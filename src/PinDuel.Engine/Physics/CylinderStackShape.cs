using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PinDuel.Engine.Physics;

/// <summary>
/// Upright cylinders stacked along the body's y axis, for turned objects such as posts or skittles.
/// The body origin sits on the axis at <see cref="CenterOfMassHeight"/> above the base, and the mass is spread
/// over the parts by volume with the inertia taken about that point, so a weighted, low centre of mass can be
/// chosen independently of the outline.
/// </summary>
public sealed class CylinderStackShape : PhysicsShape
{
    private readonly CylinderPart[] _parts;
    private readonly (float Bottom, float Top, float Radius) _core;
    private readonly (float Bottom, float Top, float Radius)[] _capsules;

    public CylinderStackShape(IEnumerable<CylinderPart> parts, float centerOfMassHeight)
    {
        _parts = parts.ToArray();
        if (_parts.Length == 0) throw new ArgumentException("At least one part is needed.", nameof(parts));
        foreach (var part in _parts)
        {
            if (!(part.Radius > 0 && part.Height > 0)) throw new ArgumentException("Every part needs a positive radius and height.", nameof(parts));
        }
        CenterOfMassHeight = centerOfMassHeight;
        _core = (_parts.Min(p => p.CenterHeight - p.Height * 0.5f) - centerOfMassHeight,
            _parts.Max(p => p.CenterHeight + p.Height * 0.5f) - centerOfMassHeight,
            _parts.Max(p => p.Radius));
        // Each cylinder inside the capsule along its full height.
        _capsules = _parts.Select(p => (p.CenterHeight - p.Height * 0.5f - centerOfMassHeight, p.CenterHeight + p.Height * 0.5f - centerOfMassHeight, p.Radius)).ToArray();
        BoundingRadius = _parts.Max(p =>
        {
            float reach = MathF.Abs(p.CenterHeight - CenterOfMassHeight) + p.Height * 0.5f;
            return MathF.Sqrt(p.Radius * p.Radius + reach * reach);
        });
    }

    public IReadOnlyList<CylinderPart> Parts => _parts;

    /// <summary>Height of the body origin (the centre of mass) above the base.</summary>
    public float CenterOfMassHeight { get; }

    /// <summary>From the base to the top of the highest part.</summary>
    public float Height => _parts.Max(p => p.CenterHeight + p.Height * 0.5f) - _parts.Min(p => p.CenterHeight - p.Height * 0.5f);

    public override float BoundingRadius { get; }

    internal override (float Bottom, float Top, float Radius) Core => _core;

    internal override IReadOnlyList<(float Bottom, float Top, float Radius)> Capsules => _capsules;

    internal override IReadOnlyList<RigidBodyShape> Build()
    {
        var shapes = new RigidBodyShape[_parts.Length];
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            var cylinder = new CylinderShape(part.Height, part.Radius);
            shapes[i] = new TransformedShape(cylinder, new JVector(0, part.CenterHeight - CenterOfMassHeight, 0));
        }
        return shapes;
    }

    internal override void ApplyMass(RigidBody body, float mass)
    {
        float totalVolume = _parts.Sum(p => MathF.PI * p.Radius * p.Radius * p.Height);
        float ixx = 0, iyy = 0;
        foreach (var part in _parts)
        {
            float m = mass * (MathF.PI * part.Radius * part.Radius * part.Height) / totalVolume;
            float d = part.CenterHeight - CenterOfMassHeight;
            float r2 = part.Radius * part.Radius;
            ixx += m * (3 * r2 + part.Height * part.Height) / 12f + m * d * d;
            iyy += m * r2 * 0.5f;
        }
        var inertia = new JSymmetricMatrix(ixx, 0, 0, iyy, 0, ixx);
        body.SetMassInertia(inertia, mass, false);
    }
}
