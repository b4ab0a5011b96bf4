namespace PinDuel.Audio;

/// <summary>Every sound the game makes. Roll sounds loop; the rest play once.</summary>
public enum GameSound
{
    RollLow,
    RollHigh,
    ReleaseThud,
    DeckThud,
    BallPin,
    PinPin,
    Clatter,
    Channel,
    Pit,
    Sweep,
    Strike,
    Spare,
    Cheer,
    TurnBanner,
    TimerTick,
    UiClick,
    CoinLand,
    GemLand,
    ChestOpen,
}
