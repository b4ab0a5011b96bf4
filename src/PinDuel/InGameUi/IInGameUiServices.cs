namespace PinDuel.InGameUi;

/// <summary>What the match screen asks of the game: the player's flags, gems and super balls.</summary>
public interface IInGameUiServices
{
    bool IsTutorial { get; }

    bool GDPRWasAccepted { get; }

    bool IsGDPRAvailable { get; }

    int GDPRMessageType { get; }

    int SuperBallCost { get; }

    int HardCurrency { get; }

    /// <summary>Super balls owned now, so a screen that wakes late still shows the right count.</summary>
    int SuperBalls { get; }

    /// <summary>Online play was asked for and no server could be reached or started; this match is the bot.</summary>
    bool OnlineUnavailable => false;

    void BuySuperBall(int cost);

    event Action<int>? OnSuperBallsChange;
}
