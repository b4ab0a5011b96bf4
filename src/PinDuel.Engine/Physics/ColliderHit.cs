using System.Numerics;

namespace PinDuel.Engine.Physics;

/// <summary>The nearest collider a ray met.</summary>
public readonly record struct ColliderHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
}
