using PinDuel.InGameUi;

namespace PinDuel.Tests.InGameUi;

public class TimerTests
{
    [Fact]
    public void A_turn_timer_fills_counts_the_last_seconds_and_ends_the_turn_once()
    {
        using var rig = new MatchScreenRig();
        var timer = rig.Hud.PlayerTimer!;
        timer.TotalTime = 30f;
        var ends = 0;
        rig.Canvas.OnTimeEnd += () => ends++;
        rig.Canvas.ResetTimer(player: true, autoPlay: true);

        rig.Host.RunFor(15f);
        rig.Canvas.PlayTimer(true); // already running: keeps its start
        Assert.Equal(0.5f, timer.Image!.FillAmount, 1);
        rig.Host.RunFor(9.4f);
        Assert.Equal("", timer.Label!.Text);
        var seen = new List<string>();
        while (timer.IsActive)
        {
            rig.Host.RunFrame();
            if (seen.Count == 0 || seen[^1] != timer.Label.Text)
                seen.Add(timer.Label.Text);
        }
        Assert.Equal(["", "5", "4", "3", "2", "1", "0"], seen);
        Assert.Equal(1f, timer.Image.FillAmount);
        Assert.Equal(1, ends);
        rig.Host.RunFor(2f);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Passing_the_turn_stops_the_other_timer_so_it_can_no_longer_end_a_turn()
    {
        using var rig = new MatchScreenRig();
        var ends = 0;
        rig.Canvas.OnTimeEnd += () => ends++;
        rig.Canvas.ResetTimer(player: true, autoPlay: true);
        rig.Host.RunFor(5f);
        rig.Canvas.ResetTimer(player: false, autoPlay: false);
        Assert.False(rig.Hud.PlayerTimer!.IsActive);
        Assert.Equal(0f, rig.Hud.PlayerTimer.Image!.FillAmount);
        Assert.Null(rig.Hud.PlayerTimer.OnTimeEnd);
        Assert.False(rig.Hud.OpponentTimer!.IsActive);

        rig.Hud.PlayerTimer.Play(); // even if something restarts it, it has no callback
        rig.Host.RunFor(InGameUiBuilder.TurnTime + 1f);
        Assert.Equal(0, ends);

        rig.Canvas.PlayTimer(false);
        rig.Host.RunFor(InGameUiBuilder.TurnTime + 0.1f);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void In_the_tutorial_match_the_timers_never_start()
    {
        using var rig = new MatchScreenRig();
        rig.Services.IsTutorial = true;
        rig.Canvas.ResetTimer(player: true, autoPlay: true);
        rig.Host.RunFor(1f);
        Assert.False(rig.Hud.PlayerTimer!.IsActive);
        Assert.Null(rig.Hud.PlayerTimer.OnTimeEnd);
    }
}
