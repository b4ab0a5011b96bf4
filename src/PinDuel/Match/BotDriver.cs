using System.Collections;
using System.Globalization;
using PinDuel.Engine;

namespace PinDuel.Match;

/// <summary>
/// The bot's hand on the lane: the opponent's throws in a bot match, and the player's when the bot plays for them
/// (simulation, autoplay), with the line each simulated match logs.
/// </summary>
public sealed class BotDriver
{
    /// <summary>Before the bot starts to place its ball.</summary>
    public const float ThinkTime = 1f;

    /// <summary>After each placement the bot may move the ball again, this often.</summary>
    public const float HesitationChance = 0.35f;

    /// <summary>How far a hesitating bot strays from its chosen spot, in metres.</summary>
    public const float HesitationSpread = 0.1f;

    /// <summary>The bot rests between placements and before the release for a time drawn from this range.</summary>
    public const float MinPause = 1.5f;

    public const float MaxPause = 2.5f;

    /// <summary>Before the bot's hand places the player's ball, and then before it releases it.</summary>
    public const float AutoplayThinkTime = 0.5f;

    public const float AutoplayAimTime = 1f;

    private readonly LevelController _controller;

    public BotDriver(LevelController controller) => _controller = controller;

    private Bot? Bot => _controller.Bot;

    /// <summary>The bot's turn: think, place the ball (perhaps several times), pause, throw.</summary>
    public IEnumerator OpponentThrow()
    {
        yield return new WaitForSeconds(ThinkTime);
        if (Bot is null || _controller.Finished)
        {
            yield break;
        }
        var shot = Bot.CreateShot(_controller.CurrentBall == 0);
        var p = shot.Position;
        while (Rng.Value < HesitationChance)
        {
            var side = _controller.MaxBallSide;
            _controller.Ball.SetPosition(Math.Clamp(Rng.Range(p - HesitationSpread, p + HesitationSpread), -side, side));
            yield return new WaitForSeconds(Rng.Range(MinPause, MaxPause));
        }
        _controller.Ball.SetPosition(p);
        yield return new WaitForSeconds(Rng.Range(MinPause, MaxPause));
        if (!_controller.Finished)
        {
            _controller.ShootingController?.Shoot(shot.Direction, shot.Power, shot.Effect);
        }
    }

    /// <summary>The player's throw from the bot's hand, recorded and sent as the player's.</summary>
    public IEnumerator PlayerThrow()
    {
        yield return new WaitForSeconds(AutoplayThinkTime);
        if (Bot is null || _controller.Finished)
        {
            yield break;
        }
        var shot = Bot.CreateShot(_controller.CurrentBall == 0);
        shot.StandsBefore = _controller.Lane.Stands;
        _controller.PlayerShotInfo = shot;
        _controller.Ball.SetPosition(shot.Position);
        yield return new WaitForSeconds(AutoplayAimTime);
        if (!_controller.Finished)
        {
            _controller.ShootingController?.Shoot(shot.Direction, shot.Power, shot.Effect);
        }
    }

    /// <summary>Logs the bot's quality and the average ball of the simulated match just played.</summary>
    public void LogMatch(Scoresheet player, Scoresheet opponent) => Log.Info(SimulationLine(Bot?.IaQuality ?? 0f, player, opponent));

    /// <summary>"Bot quality: " q ", Score average:" and the mean raw value of the first two balls of frames 1 to 4.</summary>
    public static string SimulationLine(float quality, Scoresheet player, Scoresheet opponent)
    {
        var sum = 0;
        foreach (var sheet in new[] { player, opponent })
        {
            for (var frame = 0; frame < 4; frame++)
            {
                sum += sheet.GetScore(frame, 0) + sheet.GetScore(frame, 1);
            }
        }
        var average = sum * 0.125f;
        return "Bot quality: " + quality.ToString(CultureInfo.InvariantCulture) + ", Score average:" + average.ToString(CultureInfo.InvariantCulture);
    }
}
