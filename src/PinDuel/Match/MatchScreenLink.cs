using PinDuel.App;

namespace PinDuel.Match;

/// <summary>
/// What the match controller shows on the match screen: the start of a match, whose turn it is, the strike or spare
/// celebration, and while the player pulls the ball the ball's statistics and the power.
/// </summary>
public sealed class MatchScreenLink
{
    public const float TurnBannerDuration = 2f;
    public const float TurnBannerOffset = 50f;

    private readonly LevelController _controller;

    public MatchScreenLink(LevelController controller) => _controller = controller;

    // Only the player's own pull shows statistics, and never in the tutorial match.
    private bool ShowsStats => _controller.PlayerTurn && !_controller.IsTutorial;

    /// <summary>The screen at the start of a match: both sheets, the players, the banner, the timer and the super ball.</summary>
    public void ShowStart()
    {
        var screen = _controller.InGameCanvas;
        var level = _controller.LevelData;
        var playerTurn = _controller.PlayerTurn;
        screen?.RegisterScoresheet(_controller.PlayerScoresheet, _controller.OpponentScoresheet);
        screen?.InitUI(level);
        TurnBanner();
        ResetTimer();
        if (!_controller.IsTutorial && playerTurn)
        {
            screen?.ShowSuperBall();
        }
    }

    /// <summary>The end of the player's frame: "STRIKE!" or "SPARE!" plays; false when there is nothing to celebrate.</summary>
    public bool Celebrate(Scoresheet sheet)
    {
        if (sheet.IsStrike)
        {
            _controller.InGameCanvas?.PlayStrike();
        }
        else if (sheet.IsSpare)
        {
            _controller.InGameCanvas?.PlaySpare();
        }
        return sheet.IsStrike || sheet.IsSpare;
    }

    /// <summary>
    /// The timer of the side to throw is set anew; offline it runs at once, online the opponent's waits for their
    /// first event.
    /// </summary>
    public void ResetTimer()
    {
        var playerTurn = _controller.PlayerTurn;
        _controller.InGameCanvas?.ResetTimer(playerTurn, !(_controller.LevelData?.IsOnline ?? false) || playerTurn);
    }

    /// <summary>Says whose turn it is.</summary>
    public void TurnBanner()
    {
        if (_controller.InGameCanvas is not { } screen || _controller.LevelData is not { } level)
        {
            return;
        }
        var text = _controller.PlayerTurn ? Text("your_turn") : Text("opponent_turn", level.Opponent.Name);
        screen.FadeText(text.ToUpperInvariant(), TurnBannerDuration, TurnBannerOffset);
    }

    private static string Text(string key, params string[] inserts) => GameManager.Instance?.Text(key, inserts) ?? key;

    public void ShowStats()
    {
        if (ShowsStats)
        {
            _controller.InGameCanvas?.ShowStats();
        }
    }

    public void HideStats()
    {
        if (ShowsStats)
        {
            _controller.InGameCanvas?.HideStats();
        }
    }

    public void CurrentSmoothPullUpdate(float smoothPull)
    {
        if (ShowsStats && _controller.BallData is { } ball)
        {
            _controller.InGameCanvas?.CurrentPowerUpdate(ball.Power * smoothPull);
        }
    }
}
