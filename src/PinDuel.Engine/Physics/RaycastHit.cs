using System.Numerics;

namespace PinDuel.Engine.Physics;

/// <summary>The nearest body a ray met.</summary>
public readonly record struct RaycastHit(PhysicsBody Body, Vector3 Point, Vector3 Normal, float Distance);
