using PinDuel.Engine;
using PinDuel.InGameUi;

namespace PinDuel.Tests.InGameUi;

public class VictoryBarTests
{
    [Theory]
    [InlineData(0, 0, false, 28f)]
    [InlineData(3, 3, true, 61f)]
    [InlineData(5, 5, true, 83f)]
    public void Lights_one_segment_per_victory_and_sizes_the_glow_over_them(int amount, int lit, bool effect, float width)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var bar = VictoryBar.Create(parent.Transform, 5);
        bar.SetValue(amount);
        Assert.Equal(lit, bar.RawFills.Count(f => f.GameObject.ActiveSelf));
        Assert.All(bar.RawFills.Take(lit), f => Assert.True(f.GameObject.ActiveSelf));
        Assert.Equal(effect, bar.Effect!.GameObject.ActiveSelf);
        Assert.Equal(width, bar.Effect.SizeDelta.X);
        Assert.Equal(60f, bar.Effect.SizeDelta.Y);
        // The marks still to win show as empty sockets, also before the first win.
        var sockets = bar.Transform.Find("Sockets")!.Children;
        Assert.Equal(5, sockets.Count(s => s.GameObject.ActiveInHierarchy));
    }
}
