using PinDuel.InGameUi;
using PinDuel.Tests.App;

namespace PinDuel.Tests.InGameUi;

public class GameServicesTests
{
    [Fact]
    public void With_the_real_game_the_screen_reads_the_players_super_balls_and_tutorial_state()
    {
        using var game = new GameHost().Start();
        var canvas = InGameCanvas.Create();
        canvas.InitUI(null);
        game.Host.RunFrame();

        game.Manager.Economy.AddSuperBall();
        Assert.Equal(game.Manager.Economy.SuperBalls.ToString(System.Globalization.CultureInfo.InvariantCulture), canvas.Hud!.SuperBallLabel!.Text);

        // A fresh player is in the tutorial match, where the turn timers stay off.
        Assert.True(game.Manager.IsTutorial);
        canvas.ResetTimer(player: true, autoPlay: true);
        game.Host.RunFor(0.5f);
        Assert.False(canvas.Hud.PlayerTimer!.IsActive);

        // The quit question is in the player's language.
        canvas.CheckQuit();
        Assert.Equal(game.Manager.Text("sure_quit"), canvas.Popups!.Top!.ContentLabel!.Text);
    }
}
