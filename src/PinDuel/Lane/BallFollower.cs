using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>Carries the ball's shadow and speed trail; follows the ball without rolling with it.</summary>
public sealed class BallFollower : Component
{
    /// <summary>Height of the trail above the floor under the ball.</summary>
    public const float TrailHeight = 0.014f;

    public GameObject? Shadow { get; set; }

    public Tail? Tail { get; set; }

    public void UpdateFollower(Vector3 position, float radius, Vector3 speed)
    {
        Transform.Position = position;
        if (Shadow is not null)
        {
            Shadow.Transform.LocalPosition = new Vector3(0f, 0.01f - radius, 0f);
        }
        if (Tail is not null)
        {
            // Just above the shadow whatever the ball's size: higher up, the ribbon would cut through the ball.
            Tail.Transform.LocalPosition = new Vector3(0f, TrailHeight - radius, 0f);
            Tail.Speed = speed;
        }
    }
}
