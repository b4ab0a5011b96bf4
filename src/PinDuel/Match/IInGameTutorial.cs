using PinDuel.Lane;

namespace PinDuel.Match;

/// <summary>The guided first match as the match controller sees it: it takes over the start and hears of every throw.</summary>
public interface IInGameTutorial
{
    /// <summary>The guided steps are running (not yet the tutorial match that follows them).</summary>
    bool IsActive { get; }

    bool IsGuideOn { get; }

    /// <summary>The trainer bot's quality in the tutorial match.</summary>
    float TrainerQuality { get; }

    /// <summary>The last message was tapped: the guided part is over and the tutorial match begins.</summary>
    event Action? EndTutorial;

    /// <summary>Starts the guided part on this ball, screen and shooting control.</summary>
    void Init(Ball ball, IMatchScreen? inGameCanvas, ShootingController shootingController);

    void RegisterShot();

    void RegisterHit();

    void RegisterTurn();
}
