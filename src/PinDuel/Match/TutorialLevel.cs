using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Profile;

namespace PinDuel.Match;

/// <summary>
/// The tutorial in the match scene: the guided steps run instead of the match, then the same scene goes on as the
/// tutorial match against the trainer. Its set-up is also the fall-back when a match scene opens without one.
/// </summary>
public sealed class TutorialLevel
{
    private readonly LevelController _controller;
    private readonly MatchScreenLink _screenLink;

    public TutorialLevel(LevelController controller, MatchScreenLink screenLink)
    {
        _controller = controller;
        _screenLink = screenLink;
    }

    private static GameManager? Manager => GameManager.Instance;

    /// <summary>The tutorial match: the player first against the trainer, offline, in league 1.</summary>
    public static LevelData Create(GameManager? manager)
    {
        var catalog = manager?.Catalog ?? GameCatalog.Current ?? throw new InvalidOperationException("No catalog is loaded.");
        var trainerName = (manager?.Text("trainer") ?? "trainer").ToUpperInvariant();
        var trainerBall = catalog.Balls[Rng.Range(0, catalog.Balls.Count)];
        var playerBall = manager?.Economy.Ball ?? catalog.GetBallOrStarting(0);
        var opponent = new UserLevelData(trainerName, trainerBall);
        var player = new UserLevelData("GUEST", playerBall);
        return new LevelData(1, true, player, opponent, isOnline: false, catalog);
    }

    /// <summary>The guided steps: no header, no timers, nothing exchanged, the trainer waiting.</summary>
    public void Start(IInGameTutorial tutorial)
    {
        var c = _controller;
        c.Dressing.Dress(Manager?.Catalog ?? GameCatalog.Current, 1, LaneDressing.TutorialRichDeviceScore);
        c.BotEnabled = true;
        c.PlayerTurn = true;
        c.RaiseUpdateBall((Manager?.Economy.Ball ?? GameCatalog.Current!.GetBallOrStarting(0)).Id);
        if (c.Bot is not null)
        {
            c.Bot.IaQuality = tutorial.TrainerQuality;
        }
        tutorial.Init(c.Ball, c.InGameCanvas, c.ShootingController!);
        tutorial.EndTutorial += End;
        c.Lane.ShowBall(true);
        Manager?.Analytics.LogEvent(AnalyticsEvents.TutorialStarted);
    }

    /// <summary>The last message was tapped: the same scene goes on as the tutorial match against the trainer.</summary>
    private void End()
    {
        var c = _controller;
        c.TutorialController!.EndTutorial -= End;
        Manager?.FinishInGameTutorial();
        c.ResetBall(true);
        c.LevelData = Create(Manager);
        _screenLink.ShowStart();
        Manager?.Analytics.LogEvent(AnalyticsEvents.InGameTutorialEnded);
        c.IsReady = true;
    }
}
