using System.Globalization;
using PinDuel.App;
using PinDuel.Online;
using PinDuel.Profile;

namespace PinDuel.Match;

/// <summary>
/// How a match ends: with both sheets full (the winner decided, reported, shown and logged; in simulation the next
/// match follows at once), or straight away by a forfeit when either side loses its connection.
/// </summary>
public sealed class MatchEnding
{
    private readonly LevelController _controller;
    private readonly BotDriver _botDriver;

    public MatchEnding(LevelController controller, BotDriver botDriver)
    {
        _controller = controller;
        _botDriver = botDriver;
    }

    /// <summary>The match is over and nothing ends it again; it never clears, the controller lives as long as the scene.</summary>
    public bool Finished { get; private set; }

    private static GameManager? Manager => GameManager.Instance;

    /// <summary>Both sheets are full: a tie goes to the local player.</summary>
    public void EndMatch()
    {
        var c = _controller;
        c.CurrentScoresheet.NextFrame();
        var playerTotal = c.PlayerScoresheet.TotalResult();
        var opponentTotal = c.OpponentScoresheet.TotalResult();
        if (c.LevelData is not { } levelData)
        {
            return;
        }
        var won = playerTotal >= opponentTotal;
        Manager?.EndLevel(won, levelData);
        c.ShootingController?.Disable();
        c.RaiseMatchEnd(won);
        if (c.Simulate)
        {
            _botDriver.LogMatch(c.PlayerScoresheet, c.OpponentScoresheet);
            // Simulation plays match after match on the same scene, with fresh sheets.
            c.PlayerScoresheet = new Scoresheet();
            c.OpponentScoresheet = new Scoresheet();
            c.PlayerShotInfo = new ShotInfo();
            c.InitLevel();
        }
        else
        {
            Finished = true;
            c.InGameCanvas?.ShowResult(won, false, false);
        }
        Manager?.Analytics.LogEvent(AnalyticsEvents.GameEnded, new AnalyticsParameters
        {
            { "PlayerScore", playerTotal.ToString(CultureInfo.InvariantCulture) },
            { "OpponentScore", opponentTotal.ToString(CultureInfo.InvariantCulture) },
            { "Prize", levelData.Prize },
        });
    }

    /// <summary>A side lost its connection: the other wins at once and the result says who forfeited.</summary>
    public void Forfeit(bool playerWon)
    {
        if (Finished)
        {
            return;
        }
        Finished = true;
        Manager?.EndLevel(playerWon, _controller.LevelData);
        _controller.ShootingController?.Disable();
        _controller.InGameCanvas?.ShowResult(playerWon, !playerWon, playerWon);
    }
}
