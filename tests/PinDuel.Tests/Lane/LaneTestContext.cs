using System.Numerics;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

/// <summary>A match controller stand-in with everything the lane reads settable.</summary>
internal sealed class LaneTestContext : ILaneContext
{
    public bool PlayerTurn { get; set; } = true;

    public Ball? Ball { get; set; }

    public Vector2 BallScreenPosition { get; set; } = new(270f, 300f);

    public ShotStats BallStats { get; set; } = new(50, 0, 20);

    public bool IsTutorial { get; set; }

    public bool IsGuideOn { get; set; }

    public Guide? BallGuide { get; set; }

    public ShootingController? ShootingController { get; set; }
}

/// <summary>A camera that puts the target circle at one screen point and maps screen points straight to world.</summary>
internal sealed class FixedProjection(Vector3 targetPoint) : IScreenProjection
{
    public Vector3 WorldToScreenPoint(Vector3 world) => targetPoint;

    public Vector3 ScreenToWorldPoint(Vector3 screen) => new(screen.X / 100f, screen.Y / 100f, screen.Z);
}
