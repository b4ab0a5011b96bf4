using PinDuel.App;
using PinDuel.Lane;

namespace PinDuel.Match;

/// <summary>
/// Wires the match screen and the throwing gesture to the match controller: the screen's buttons and timer call the
/// controller, and while the player pulls the ball the screen shows the ball's statistics and the power.
/// </summary>
public sealed class MatchScreenLink
{
    public const float TurnBannerDuration = 2f;
    public const float TurnBannerOffset = 50f;

    private readonly LevelController _controller;

    public MatchScreenLink(LevelController controller) => _controller = controller;

    // Only the player's own pull shows statistics, and never in the tutorial match.
    private bool ShowsStats => _controller.PlayerTurn && !_controller.IsTutorial;

    public void Bind(IMatchScreen? screen)
    {
        if (screen is not null)
        {
            screen.OnQuitPressed += _controller.Quit;
            screen.OnBackHomePressed += _controller.BackHome;
            screen.OnTimeEnd += _controller.EndTime;
            screen.OnSuperBall += _controller.SuperBall;
        }
    }

    public void Unbind(IMatchScreen? screen)
    {
        if (screen is not null)
        {
            screen.OnQuitPressed -= _controller.Quit;
            screen.OnBackHomePressed -= _controller.BackHome;
            screen.OnTimeEnd -= _controller.EndTime;
            screen.OnSuperBall -= _controller.SuperBall;
        }
    }

    public void Bind(ShootingController? shooting)
    {
        if (shooting is not null)
        {
            shooting.OnShot += _controller.OnControllerShot;
            shooting.OnCurrentSmoothPullUpdate += CurrentSmoothPullUpdate;
            shooting.OnPulling += ShowStats;
            shooting.OnPullingEnd += HideStats;
        }
    }

    public void Unbind(ShootingController? shooting)
    {
        if (shooting is not null)
        {
            shooting.OnShot -= _controller.OnControllerShot;
            shooting.OnCurrentSmoothPullUpdate -= CurrentSmoothPullUpdate;
            shooting.OnPulling -= ShowStats;
            shooting.OnPullingEnd -= HideStats;
        }
    }

    /// <summary>The screen at the start of a match: both sheets, the players, the banner, the timer and the super ball.</summary>
    public void ShowStart()
    {
        var screen = _controller.InGameCanvas;
        var level = _controller.LevelData;
        var playerTurn = _controller.PlayerTurn;
        screen?.RegisterScoresheet(_controller.PlayerScoresheet, _controller.OpponentScoresheet);
        screen?.InitUI(level);
        TurnBanner();
        screen?.ResetTimer(playerTurn, !(level?.IsOnline ?? false) || playerTurn);
        if (!_controller.IsTutorial && playerTurn)
        {
            screen?.ShowSuperBall();
        }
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

    private void ShowStats()
    {
        if (ShowsStats)
        {
            _controller.InGameCanvas?.ShowStats();
        }
    }

    private void HideStats()
    {
        if (ShowsStats)
        {
            _controller.InGameCanvas?.HideStats();
        }
    }

    private void CurrentSmoothPullUpdate(float smoothPull)
    {
        if (ShowsStats && _controller.BallData is { } ball)
        {
            _controller.InGameCanvas?.CurrentPowerUpdate(ball.Power * smoothPull);
        }
    }
}
