namespace PinDuel.Lane;

/// <summary>What a static part of the lane is made of, for its friction and bounce.</summary>
public enum LaneSurface
{
    /// <summary>The lane, approach and pin deck, and the channel floors.</summary>
    Lane,

    /// <summary>Side boards and kickbacks.</summary>
    Wall,

    /// <summary>The pit floor and the back curtain.</summary>
    Pit,
}
