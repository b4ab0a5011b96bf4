using System.Collections;
using PinDuel.App;
using PinDuel.Profile;

namespace PinDuel.Match;

/// <summary>
/// From the scene's start to the first ball: waits for the game manager, passes the data-protection notice, then opens
/// the guided tutorial or the match with the side that throws first.
/// </summary>
public sealed class MatchOpening
{
    private readonly LevelController _controller;
    private readonly BotDriver _botDriver;
    private readonly MatchScreenLink _screenLink;

    public MatchOpening(LevelController controller, BotDriver botDriver, MatchScreenLink screenLink)
    {
        _controller = controller;
        _botDriver = botDriver;
        _screenLink = screenLink;
    }

    private static GameManager? Manager => GameManager.Instance;

    /// <summary>The controller's start routine: once a frame until the game manager is ready.</summary>
    public IEnumerator Run()
    {
        while (Manager is not { Ready: true })
        {
            yield return null;
        }
        // Nobody reads the notice when the bot's hand plays for the player; passing it counts as accepting.
        if (_controller.InGameCanvas is not { } screen || _controller.AutoThrows)
        {
            CheckTutorialAndInitLevel();
        }
        else
        {
            screen.CheckGDPR(CheckTutorialAndInitLevel);
        }
        Manager.LevelHasStarted();
    }

    private void CheckTutorialAndInitLevel()
    {
        var c = _controller;
        Manager?.AcceptGDPR();
        // The bot's hand cannot be taught: autoplay and simulation start the match itself.
        if (Manager is { IsInGameTutorial: true } && c.TutorialController is not null && !c.AutoThrows)
        {
            c.InitTutorial();
            return;
        }
        c.InitLevel();
        if (c.AutoThrows && c.PlayerTurn)
        {
            c.StartRoutine(_botDriver.PlayerThrow());
        }
    }

    /// <summary>Reads the set-up, says whose turn starts, dresses the lane and starts the first side.</summary>
    public void InitLevel()
    {
        var c = _controller;
        var level = Manager?.LevelData ?? TutorialLevel.Create(Manager);
        c.LevelData = level;
        c.PlayerTurn = level.LocalIsFirst;
        c.StartTurnEvents();
        c.RaiseUpdateBall(c.BallData!.Id);
        if (c.Bot is not null && Manager is not null)
        {
            c.Bot.IaQuality = Manager.OpponentQuality;
        }
        c.Dressing.Dress(Manager?.Catalog ?? GameCatalog.Current, level.League, LaneDressing.RichDeviceScore);
        _screenLink.ShowStart();
        c.BotEnabled = !level.IsOnline;
        if (c.BotEnabled && !c.PlayerTurn)
        {
            c.StartRoutine(_botDriver.OpponentThrow());
        }
        c.IsReady = true;
    }
}
