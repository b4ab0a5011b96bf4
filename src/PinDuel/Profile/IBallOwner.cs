namespace PinDuel.Profile;

/// <summary>
/// The player's side of a ball: what <see cref="BallData"/>'s level-dependent properties read.
/// The game manager installs itself as <see cref="BallData.Owner"/>.
/// </summary>
public interface IBallOwner
{
    /// <summary>The player's level of the ball, 1 when not owned.</summary>
    int BallLevel(int id);

    /// <summary>The ball's card total, 0 when not owned.</summary>
    int BallAmount(int id);

    bool IsBallUnlocked(int id);

    /// <summary>Id of the ball in use.</summary>
    int SelectedBallId { get; }
}
