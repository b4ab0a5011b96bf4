using PinDuel.InGameUi;

namespace PinDuel.Tests.InGameUi;

public class ResultPanelTests
{
    [Theory]
    // won, player forfeited, opponent forfeited → winner marker x, forfeit marker x (null: none)
    [InlineData(true, false, false, -70f, null)]
    [InlineData(false, false, false, 70f, null)]
    [InlineData(true, false, true, -70f, 70f)]
    [InlineData(false, true, false, 70f, -70f)]
    public void Markers_go_over_the_winner_and_the_side_that_forfeited(bool won, bool playerForfeited, bool opponentForfeited,
        float winnerX, float? forfeitX)
    {
        using var rig = new MatchScreenRig();
        MatchScreenRig.Throw(rig.Player, 3, 4);
        var panel = rig.Result;
        Assert.False(panel.GameObject.ActiveSelf);

        rig.Canvas.ShowResult(won, playerForfeited, opponentForfeited);
        Assert.False(rig.Canvas.TopBarPanel!.ActiveSelf);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(panel.NextButton!.GameObject.ActiveSelf);
        Assert.Equal(("Ana", "Bo"), (panel.PlayerLabel!.Text, panel.OpponentLabel!.Text));
        Assert.Equal("7", panel.PlayerScore!.Text);

        rig.Host.RunFor(0.8f);
        Assert.True(panel.NextButton.GameObject.ActiveSelf);
        // Only the winner's panel shows the prize.
        Assert.Equal(won ? rig.Canvas.LevelData!.Prize : "0", panel.PrizeLabel!.Text);
        Assert.Equal(winnerX, panel.WinnerGroup!.Transform.LocalPosition.X);
        Assert.Equal(1f, panel.WinnerGroup.Alpha, 3);
        Assert.Equal(1f, panel.WinnerGroup.Transform.LocalScale.X, 3);
        Assert.Equal((winnerX, 155f), (panel.WinnerLabel!.Transform.LocalPosition.X, panel.WinnerLabel.Transform.LocalPosition.Y));
        if (forfeitX is { } x)
        {
            Assert.Equal(x, panel.ForfeitedGroup!.Transform.LocalPosition.X);
            Assert.Equal(1f, panel.ForfeitedGroup.Alpha, 3);
        }
        else
        {
            Assert.Equal(0f, panel.ForfeitedGroup!.Alpha);
        }
    }

    [Fact]
    public void When_both_sides_forfeit_both_are_marked()
    {
        using var rig = new MatchScreenRig();
        rig.Canvas.ShowResult(false, true, true);
        rig.Host.RunFor(0.8f);
        Assert.Equal(-70f, rig.Result.ForfeitedGroup!.Transform.LocalPosition.X);
        Assert.Equal(70f, rig.Result.SecondForfeitedGroup!.Transform.LocalPosition.X);
        Assert.Equal(1f, rig.Result.SecondForfeitedGroup.Alpha, 3);
    }
}
