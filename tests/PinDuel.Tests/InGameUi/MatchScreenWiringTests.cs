using PinDuel.App;
using PinDuel.Engine;
using PinDuel.InGameUi;
using PinDuel.Menus.Popups;
using PinDuel.Online;
using PinDuel.Tests.Match;

namespace PinDuel.Tests.InGameUi;

/// <summary>The match controller driving the game's own screen, headless, on a scripted lane.</summary>
public sealed class MatchScreenWiringTests
{
    [Fact]
    public void Banners_timers_counter_super_ball_and_quit_reach_the_real_screen()
    {
        using var rig = MatchRig.Open(localIsFirst: true, realScreen: true);
        var c = rig.Controller;
        var lane = rig.Scripted!;
        var canvas = Assert.IsType<InGameCanvas>(rig.Canvas);
        var hud = canvas.Hud!;
        var banner = canvas.TextInfo!.Fade!.TextComponent!;
        rig.Host.RunFor(0.5f);

        Assert.Equal("YOUR TURN", banner.Text);
        Assert.True(hud.PlayerTimer!.IsActive && !hud.OpponentTimer!.IsActive);
        Assert.Equal(HUD.SuperBallInX, hud.SuperBall!.AnchoredPosition.X);

        // No super ball owned: the button opens the offer and nothing is taken.
        hud.SuperBallClick();
        Assert.NotNull(Component.FindObjectOfType<SuperBallPopup>());
        Assert.False(c.SuperBallUsed);
        canvas.Popups!.Close<SuperBallPopup>();
        rig.Host.RunFor(0.5f);

        lane.Knocks.Enqueue(10);
        rig.PlayerThrow();
        rig.Host.RunFor(0.5f);
        Assert.False(hud.PlayerTimer.IsActive);
        Assert.Equal(HUD.SuperBallOutX, hud.SuperBall.AnchoredPosition.X);
        Assert.True(rig.Host.RunUntil(() => canvas.StrikeSpare!.IsShowing, 3f), "no strike banner");
        Assert.Equal("STRIKE!", canvas.StrikeSpare!.Label!.Text);
        Assert.Equal("X", hud.PlayerScoresheetUI!.BoxLabel(0, 0)!.Text);

        // The opponent's turn: its banner and timer, and the pins it left on the counter.
        Assert.True(rig.Host.RunUntil(() => !c.PlayerTurn, 5f));
        rig.Host.RunFor(0.5f);
        Assert.Equal("RIVAL'S TURN", banner.Text);
        Assert.True(hud.OpponentTimer.IsActive && !hud.PlayerTimer.IsActive);
        lane.Knocks.Enqueue(4);
        lane.Knocks.Enqueue(3);
        Assert.True(rig.Host.RunUntil(() => c.OpponentScoresheet.GetScore(0, 0) >= 0, 15f));
        Assert.Equal(6, canvas.Counter!.Graphic!.Array.Count(v => v == 1f));
        Assert.True(rig.Host.RunUntil(() => c.PlayerTurn, 15f));
        Assert.False(canvas.StrikeSpare.IsShowing);
        Assert.Equal("7", hud.OpponentScore!.Text);
        Assert.Equal(10, canvas.Counter.Graphic.Array.Count(v => v == 1f));

        // The player's timer runs out on the first ball: 0, and the second ball makes a spare.
        Assert.True(rig.Host.RunUntil(() => c.PlayerScoresheet.GetScore(1, 0) >= 0, InGameUiBuilder.TurnTime + 2f), "the timer never ran out");
        Assert.Equal(0, c.PlayerScoresheet.GetScore(1, 0));
        Assert.True(rig.RunToPlayerThrow());
        lane.Knocks.Enqueue(10);
        rig.PlayerThrow();
        Assert.True(rig.Host.RunUntil(() => canvas.StrikeSpare.IsShowing, 3f), "no spare banner");
        Assert.Equal("SPARE!", canvas.StrikeSpare.Label.Text);
        Assert.True(rig.Host.RunUntil(() => !c.PlayerTurn, 5f));
        Assert.Equal("20", hud.PlayerScore!.Text);

        // Leaving from the quit question is a loss and goes home (offline: quitting tells the session).
        rig.Manager.OnlineSettings = new OnlineSettings { Enabled = false };
        canvas.CheckQuit();
        var question = Component.FindObjectOfType<BasicPopup>()!;
        Assert.True(rig.Host.RunUntil(() => question.Enabled, 1f));
        question.Accept();
        Assert.True(rig.Host.RunUntil(() => SceneManager.ActiveScene == SceneNames.Menus, 2f), "quitting did not go home");
        Assert.Equal((1, 0), (rig.Manager.Games, rig.Manager.Wins));
    }
}
