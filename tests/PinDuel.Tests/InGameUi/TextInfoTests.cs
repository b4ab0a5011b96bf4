using PinDuel.InGameUi;

namespace PinDuel.Tests.InGameUi;

public class TextInfoTests
{
    [Fact]
    public void A_banner_requested_while_one_plays_is_dropped_and_a_later_one_plays()
    {
        using var rig = new MatchScreenRig();
        var fade = rig.Canvas.TextInfo!.Fade!;
        rig.Canvas.FadeText("FIRST", 2f, 50f);
        // Readable from its first frame: a banner that faded in was grey on the lane for its first frames.
        rig.Host.RunFrames(1);
        Assert.Equal(1f, fade.CanvasGroup!.Alpha);
        rig.Host.RunFor(0.5f);
        Assert.Equal(1f, fade.CanvasGroup!.Alpha, 2);
        Assert.Equal(50f, fade.TextComponent!.Transform.LocalPosition.Y);
        rig.Host.RunFor(0.5f);
        rig.Canvas.FadeText("SECOND", 2f, 50f);
        rig.Host.RunFor(0.4f);
        Assert.Equal("FIRST", fade.TextComponent.Text);
        Assert.Equal(1f, fade.CanvasGroup.Alpha, 2);
        rig.Host.RunFor(0.65f);
        Assert.Equal(0f, fade.CanvasGroup.Alpha, 2);
        Assert.False(rig.Canvas.TextInfo.OnAnimation);

        rig.Canvas.FadeText("THIRD", 2f, 20f);
        Assert.Equal("THIRD", fade.TextComponent.Text);
        Assert.Equal(20f, fade.TextComponent.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Queued_requests_play_in_turn()
    {
        using var rig = new MatchScreenRig();
        var info = rig.Canvas.TextInfo!;
        info.SetText("A", AnimationType.Fade, 1f, 0f, queue: true);
        info.SetText("B", AnimationType.Fade, 1f, 0f, queue: true);
        Assert.Equal(2, info.Pending);
        rig.Host.RunFor(1.05f);
        Assert.Equal("B", info.Fade!.TextComponent!.Text);
        Assert.Equal(1, info.Pending);
    }

    [Fact]
    public void Warp_bends_the_letters_while_hidden_flattens_them_while_shown_and_reports_at_twice_the_duration()
    {
        using var rig = new MatchScreenRig();
        var warp = rig.Canvas.TextInfo!.Warp!;
        var label = warp.TextComponent!;
        rig.Canvas.WarpText("GOOD", 1f, 30f);
        Assert.Equal(60f, warp.CurveScale);
        rig.Host.RunFrame();
        Assert.True(label.Color.A < 0.1f);

        rig.Host.RunFor(0.8f);
        Assert.True(warp.CurveScale < 0.5f, $"scale {warp.CurveScale}");
        Assert.True(label.Color.A > 0.98f);
        // Flat text: every letter sits on the same baseline.
        var flat = label.CharacterQuads.Where(q => q.IsVisible).Select(q => q.BottomLeft.Y).ToList();
        Assert.True(flat.Max() - flat.Min() < 1f);

        rig.Host.RunFor(0.6f);
        Assert.True(warp.CurveScale > 40f);
        Assert.Equal(0f, label.Color.A);
        Assert.True(rig.Canvas.TextInfo.OnAnimation);
        rig.Host.RunFor(0.7f);
        Assert.False(rig.Canvas.TextInfo.OnAnimation);
    }

    [Fact]
    public void Warp_of_an_empty_text_keeps_adjusting_scale_and_colour()
    {
        using var rig = new MatchScreenRig();
        var warp = rig.Canvas.TextInfo!.Warp!;
        warp.SetText("", 1f, null, 0f);
        rig.Host.RunFor(0.5f);
        Assert.True(warp.CurveScale < 1f);
        Assert.True(warp.TextComponent!.Color.A > 0.9f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2f)]
    [InlineData(0.375f, 1f)]
    [InlineData(1.2f, 0f)]
    [InlineData(-0.5f, 0f)]
    public void The_default_curve_is_a_flat_tangent_double_arch_clamped_outside(float t, float expected)
    {
        Assert.Equal(expected, WarpCurve.DoubleArch().Evaluate(t), 4);
    }
}
