using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to a plane through a point with a normal, if the ray meets it in front.</summary>
    public bool IntersectPlane(Vector3 planePoint, Vector3 planeNormal, out float distance)
    {
        var denom = Vector3.Dot(planeNormal, Direction);
        distance = 0;
        if (MathF.Abs(denom) < 1e-9f)
        {
            return false;
        }
        distance = Vector3.Dot(planePoint - Origin, planeNormal) / denom;
        return distance >= 0;
    }
}
