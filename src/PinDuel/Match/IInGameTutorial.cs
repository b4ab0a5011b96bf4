namespace PinDuel.Match;

/// <summary>The guided first match as the match controller sees it: it takes over the start and hears of every throw.</summary>
public interface IInGameTutorial
{
    /// <summary>The guided steps are running (not yet the tutorial match that follows them).</summary>
    bool IsActive { get; }

    bool IsGuideOn { get; }

    /// <summary>The game manager says the guided part is due: it starts instead of the match.</summary>
    void InitTutorial();

    void RegisterShot();

    void RegisterHit();

    void RegisterTurn();
}
