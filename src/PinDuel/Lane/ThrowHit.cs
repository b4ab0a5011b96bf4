namespace PinDuel.Lane;

/// <summary>What ended the rolling part of a throw.</summary>
public enum ThrowHit
{
    None = 0,
    Pin = 1,
    Pit = 2,
    Channel = 3,

    /// <summary>The ball stopped, left the lane or ran too long without reaching the pins, the pit or a channel.</summary>
    Lost = 4,
}
