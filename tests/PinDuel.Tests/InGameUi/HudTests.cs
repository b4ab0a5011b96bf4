using PinDuel.InGameUi;

namespace PinDuel.Tests.InGameUi;

public class HudTests
{
    private static string[] Boxes(ScoresheetUI ui) =>
    [
        .. Enumerable.Range(0, 4).SelectMany(f => new[] { ui.BoxLabel(f, 0)!.Text, ui.BoxLabel(f, 1)!.Text }),
        ui.BoxLabel(4, 0)!.Text, ui.BoxLabel(4, 1)!.Text, ui.BoxLabel(4, 2)!.Text,
    ];

    private static string[] Running(ScoresheetUI ui) => [.. Enumerable.Range(0, 5).Select(f => ui.ResultLabel(f)!.Text)];

    [Fact]
    public void Sheets_show_strikes_spares_open_frames_and_the_last_frame_ball_by_ball()
    {
        using var rig = new MatchScreenRig();
        MatchScreenRig.Throw(rig.Player, 10, 7, 3, 9, 0, 10, 10, 8, 2);
        MatchScreenRig.Throw(rig.Opponent, 6, 4, 10);

        Assert.Equal(["X", "", "7", "/", "9", "0", "X", "", "X", "8", "2"], Boxes(rig.Hud.PlayerScoresheetUI!));
        Assert.Equal(["20", "39", "48", "76", "96"], Running(rig.Hud.PlayerScoresheetUI!));
        Assert.Equal(["6", "/", "X", ""], Boxes(rig.Hud.OpponentScoresheetUI!)[..4]);
        // The strike waits for its bonus, so neither it nor anything after it has a running score yet.
        Assert.Equal(["20", "", "", "", ""], Running(rig.Hud.OpponentScoresheetUI!));
        // The hidden result panel follows the same sheets.
        Assert.Equal(Boxes(rig.Hud.PlayerScoresheetUI!), Boxes(rig.Result.PlayerScoresheetUI!));
        Assert.Equal(UiStyle.Accent, rig.Hud.PlayerScoresheetUI!.BoxLabel(0, 0)!.Color);
        Assert.Equal(UiStyle.TextColor, rig.Hud.PlayerScoresheetUI!.BoxLabel(1, 0)!.Color);
    }

    [Fact]
    public void A_sheet_given_to_the_display_is_not_written_until_its_first_ball()
    {
        using var rig = new MatchScreenRig();
        rig.Hud.PlayerScoresheetUI!.BoxLabel(0, 0)!.Text = "untouched";
        rig.Canvas.RegisterScoresheet(rig.Player, rig.Opponent);
        Assert.Equal("untouched", rig.Hud.PlayerScoresheetUI.BoxLabel(0, 0)!.Text);
        MatchScreenRig.Throw(rig.Player, 3);
        Assert.Equal("3", rig.Hud.PlayerScoresheetUI.BoxLabel(0, 0)!.Text);
    }

    [Fact]
    public void Totals_change_only_when_a_finished_frame_changes_them()
    {
        using var rig = new MatchScreenRig();
        var total = rig.Hud.PlayerScore!;
        MatchScreenRig.Throw(rig.Player, 10);
        Assert.Equal("0", total.Text); // the strike's bonus is still to come
        MatchScreenRig.Throw(rig.Player, 4, 5);
        Assert.Equal("28", total.Text);
        Assert.Equal("28", rig.Result.PlayerScore!.Text);
        Assert.Equal("0", rig.Hud.OpponentScore!.Text);
    }

    [Fact]
    public void The_header_shows_both_sides_and_the_prize_once_the_ui_is_initialised()
    {
        using var rig = new MatchScreenRig(initUi: false);
        Assert.False(rig.Hud.GameObject.ActiveSelf);
        rig.Canvas.InitUI(rig.LevelData);
        Assert.True(rig.Hud.GameObject.ActiveSelf);
        Assert.Equal(("Ana", "Bo"), (rig.Hud.PlayerTitle!.Text, rig.Hud.OpponentTitle!.Text));
        Assert.Same(BallThumbnails.For(rig.LevelData.Player.Ball), rig.Hud.PlayerThumb!.Texture);
        Assert.NotSame(rig.Hud.PlayerThumb.Texture, rig.Hud.OpponentThumb!.Texture);
        Assert.Same(rig.LevelData, rig.Canvas.LevelData);
        // The count published before the screen woke up is shown, and later changes follow.
        Assert.Equal("2", rig.Hud.SuperBallLabel!.Text);
        rig.Services.SetSuperBalls(5);
        Assert.Equal("5", rig.Hud.SuperBallLabel.Text);
    }

    [Theory]
    [InlineData(74.5f, "74")]
    [InlineData(75.5f, "76")]
    [InlineData(0.4f, "0")]
    public void Power_figure_rounds_halves_to_even(float power, string shown)
    {
        using var rig = new MatchScreenRig();
        rig.Canvas.CurrentPowerUpdate(power);
        Assert.Equal(shown, rig.Hud.PowerLabel!.Text);
    }

    [Fact]
    public void Stats_and_super_ball_slide_to_their_places()
    {
        using var rig = new MatchScreenRig();
        rig.Canvas.ShowStats();
        rig.Canvas.ShowSuperBall();
        rig.Host.RunFor(0.3f);
        Assert.Equal(HUD.StatsShownX, rig.Hud.PlayerStats!.AnchoredPosition.X, 3);
        Assert.Equal(HUD.SuperBallInX, rig.Hud.SuperBall!.AnchoredPosition.X, 3);
        rig.Canvas.HideStats();
        rig.Canvas.HideSuperBall();
        rig.Host.RunFor(0.3f);
        Assert.Equal(HUD.StatsHiddenX, rig.Hud.PlayerStats.AnchoredPosition.X, 3);
        Assert.Equal(HUD.SuperBallOutX, rig.Hud.SuperBall.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Pin_counter_lights_only_the_standing_pins()
    {
        using var rig = new MatchScreenRig();
        var graphic = rig.Canvas.Counter!.Graphic!;
        Assert.All(graphic.Array, v => Assert.Equal(1f, v));
        rig.Canvas.SetCounter([7, 10]);
        Assert.Equal([0f, 0, 0, 0, 0, 0, 1, 0, 0, 1], graphic.Array);
    }

    [Fact]
    public void Buttons_raise_the_canvas_events()
    {
        using var rig = new MatchScreenRig();
        var raised = new List<string>();
        rig.Canvas.OnSuperBall += () => raised.Add("super");
        rig.Canvas.OnBackHomePressed += () => raised.Add("home");
        rig.Hud.SuperBall!.GetComponent<PinDuel.Engine.UI.Button>()!.Click();
        rig.Canvas.ShowResult(true, false, false);
        rig.Host.RunFor(1f);
        rig.Result.NextButton!.Click();
        Assert.Equal(["super", "home"], raised);
    }
}
