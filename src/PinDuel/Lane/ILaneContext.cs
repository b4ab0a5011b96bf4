using System.Numerics;

namespace PinDuel.Lane;

/// <summary>
/// What the lane's components read from the match controller: whose turn it is, the ball and its statistics, and
/// the tutorial switches. The match controller implements it; a sandbox lane can stand in for it.
/// </summary>
public interface ILaneContext
{
    /// <summary>True while the local player is the side to throw.</summary>
    bool PlayerTurn { get; }

    Ball? Ball { get; }

    /// <summary>The ball's centre on the screen, in pixels.</summary>
    Vector2 BallScreenPosition { get; }

    /// <summary>Statistics of the ball of the side to throw.</summary>
    ShotStats BallStats { get; }

    bool IsTutorial { get; }

    bool IsGuideOn { get; }

    Guide? BallGuide { get; }

    ShootingController? ShootingController { get; }
}
