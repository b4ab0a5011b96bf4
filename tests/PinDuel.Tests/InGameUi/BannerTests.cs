using PinDuel.InGameUi;

namespace PinDuel.Tests.InGameUi;

public class BannerTests
{
    [Fact]
    public void Strike_banner_fades_its_band_in_and_out_while_the_text_pops_up()
    {
        using var rig = new MatchScreenRig();
        var anim = rig.Canvas.StrikeSpare!;
        rig.Canvas.PlayStrike();
        rig.Host.RunFor(1.5f);
        Assert.Equal("STRIKE!", anim.Label!.Text);
        Assert.InRange(anim.Background!.Color.A, 0.7f, 0.8f);
        Assert.InRange(anim.Label.Transform.LocalScale.X, 0.99f, 1.01f);
        Assert.InRange(anim.Label.Transform.LocalPosition.Y, -100f, 50f);
        rig.Host.RunFor(1.6f);
        Assert.InRange(anim.Background.Color.A, 0f, 0.05f);
        Assert.InRange(anim.Label.Transform.LocalPosition.Y, 49.9f, 50.1f);
        Assert.False(anim.IsShowing);
    }
}
