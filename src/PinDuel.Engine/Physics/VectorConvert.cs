using System.Numerics;
using Jitter2.LinearMath;

namespace PinDuel.Engine.Physics;

/// <summary>Between the engine's System.Numerics types and the physics library's own.</summary>
internal static class VectorConvert
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
