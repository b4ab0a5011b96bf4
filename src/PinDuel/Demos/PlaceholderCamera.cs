using System.Numerics;
using PinDuel.Engine;
using PinDuel.Scenes;

namespace PinDuel.Demos;

/// <summary>Rides behind the ball down the lane and stops short of the pins so the whole rack stays in view.</summary>
public sealed class PlaceholderCamera : Component
{
    public Transform? Target { get; set; }

    /// <summary>Furthest the camera goes down the lane.</summary>
    public float MaxZ { get; set; } = 13.5f;

    public Vector3 Offset { get; set; } = new(0f, 0.95f, -2.1f);

    /// <summary>How far ahead of the camera it looks, and how low.</summary>
    public Vector3 LookAhead { get; set; } = new(0f, -0.8f, 5f);

    /// <summary>Higher follows more tightly.</summary>
    public float Stiffness { get; set; } = 5f;

    public Vector3 Desired()
    {
        var z = Target is null ? 0f : Target.Position.Z;
        return new Vector3(0f, 0f, Math.Clamp(z, 0f, MaxZ)) + Offset;
    }

    /// <summary>Jumps to where it wants to be (scene start).</summary>
    public void Snap()
    {
        Transform.Position = Desired();
        Transform.LookAt(Transform.Position + LookAhead);
    }

    protected override void LateUpdate()
    {
        var k = 1f - MathF.Exp(-Stiffness * GameTime.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Desired(), k);
        Transform.LookAt(Transform.Position + LookAhead);
    }
}
