namespace PinDuel.Lane;

/// <summary>The match controller's notices of which ball is in play (each carries a ball id).</summary>
public interface IBallNotifications
{
    /// <summary>The side to throw changed.</summary>
    event Action<int>? UpdateBall;

    /// <summary>A super ball was taken for this turn.</summary>
    event Action<int>? UpdateSuperBall;
}
