using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

public class AimingVisualsTests
{
    [Theory]
    // pull → readiness, alpha byte, distance of each segment from the centre
    [InlineData(0.2f, 0f, 0, 0.5f)]
    [InlineData(0.4f, 0f, 0, 0.5f)]
    [InlineData(0.7f, 0.5f, 127, 0.25f)]
    [InlineData(1f, 1f, 255, 0f)]
    [InlineData(1.6f, 1f, 255, 0f)]
    public void TargetCircleClosesAndFadesInWithThePull(float pull, float ready, byte alpha, float radius)
    {
        using var host = new HeadlessHost();
        var ui = GameObject.Create<ShootingUI>("ui");
        var circle = GameObject.Create<TargetCircle>("circle");
        var segments = Enumerable.Range(0, 6).Select(i => new GameObject($"s{i}", circle.Transform).Transform).ToArray();
        circle.SetSegments(segments);
        ui.TargetCircle = circle;
        ui.UpdateUI(pull, 0f, 0.13f, 1f);
        host.RunFrame();
        Assert.Equal(ready, circle.Ready, 4);
        Assert.Equal(alpha, circle.Alpha);
        AssertClose(new Vector3(-1f, 0f, 0f) * radius, segments[1].LocalPosition);
        AssertClose(new Vector3(0.5f, 0.85f, 0f) * radius, segments[3].LocalPosition);
    }

    [Theory]
    [InlineData(0.05f, -0.5f)]
    [InlineData(-0.05f, 0.5f)]
    public void TargetCircleSpinsWithTheEffect(float effect, float degreesPerFrame)
    {
        using var host = new HeadlessHost();
        var circle = GameObject.Create<TargetCircle>("circle");
        circle.Effect = effect;
        host.RunFrames(10);
        Assert.Equal(degreesPerFrame, circle.SpinSpeed, 5);
        Assert.Equal(MathUtil.WrapSigned(degreesPerFrame * 10f), MathUtil.WrapSigned(circle.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void SlingScrollsFasterAsTheCircleCloses()
    {
        using var host = new HeadlessHost();
        var ui = GameObject.Create<ShootingUI>("ui");
        var sling = GameObject.Create<Sling>("sling");
        ui.Sling = sling;
        ui.UpdateUI(0.4f, 0f, 0.13f, 1f);
        Assert.Equal(0.075f, sling.ScrollSpeed, 5);
        ui.UpdateUI(1f, 0f, 0.13f, 1f);
        Assert.Equal(0.15f, sling.ScrollSpeed, 5);
    }

    [Fact]
    public void SlingSpansFromTheBallsWidthToANarrowTip()
    {
        var v = new Vector3[121];
        var ball = new Vector3(0.1f, 0.13f, 0f);
        var ghost = new Vector3(0.2f, 0.13f, -1f);
        SlingMesh.Build(v, ball, ghost, Vector3.UnitX, 0.13f);
        Assert.Equal((ball + new Vector3(0.13f, 0f, 0f)) * 10f, v[0]); // row 0, u 0: right edge at the ball
        Assert.Equal((ball - new Vector3(0.13f, 0f, 0f)) * 10f, v[10]);
        AssertClose((ghost + new Vector3(0.023f, 0f, 0f)) * 10f, v[110]);
        AssertClose((ghost - new Vector3(0.023f, 0f, 0f)) * 10f, v[120]);
        AssertClose((ball + ghost) * 5f, v[60]); // the middle of the grid
    }

    [Fact]
    public void SlingShowsOnlyWhilePulling()
    {
        using var rig = new ShootingRig();
        var sling = GameObject.Create<Sling>("sling");
        sling.ShootingController = rig.Controller;
        sling.LevelController = rig.Context;
        rig.Host.RunFrame();
        Assert.False(sling.IsShown);
        rig.Press(270f, 200f);
        rig.Hold(0.1f);
        Assert.True(sling.IsShown);
        Assert.True(sling.Offset < 0f);
        rig.Release();
        rig.Host.RunFrame();
        Assert.False(sling.IsShown);
    }

    [Theory]
    // points, metres → distances of the points
    [InlineData(10, 20, new[] { 0, 2, 4, 6, 8, 10, 12, 14, 16, 18 })]
    [InlineData(6, 3, new[] { 0, 0, 1, 1, 2, 2 })]
    public void GuidePointsAreWholeMetres(int size, int length, int[] distances)
    {
        using var host = new HeadlessHost();
        var ball = GameObject.Create<Ball>("ball", null, new Vector3(0.2f, 0.13f, 0f));
        var guide = ball.AddComponent<Guide>();
        guide.Size = size;
        guide.Length = length;
        guide.Show(1f, 0.1f);
        Assert.Equal(distances.Select(d => (float)d), guide.Points.Select(p => p.Z));
        // Curl drift: effect × (d ÷ 10 m/s)², unscaled.
        Assert.Equal(0.2f + 0.1f * 0.04f, guide.Points.First(p => p.Z == 2f).X, 5);
    }

    [Fact]
    public void GuideWithoutPowerStaysAsItWas()
    {
        using var host = new HeadlessHost();
        var guide = GameObject.Create<Guide>("guide");
        guide.Show(0f, 0.1f);
        Assert.False(guide.IsShown);
        Assert.Empty(guide.Points);
    }

    [Fact]
    public void NeedleRestartsStraightAfterHideAndShow()
    {
        using var rig = new ShootingRig();
        rig.Press(270f, 200f);
        rig.Hold(0.5f);
        Assert.NotEqual(0f, rig.Needle.Phase);
        rig.Needle.Hide();
        rig.Host.RunFrame();
        Assert.Equal(0f, rig.Needle.Phase);
        rig.Needle.Show();
        rig.Host.RunFrame();
        Assert.Equal(2f / 60f, rig.Needle.Phase, 4);
    }

    [Fact]
    public void TrailLengthensWithForwardSpeedAndBendsWithSideMoves()
    {
        var bend = new TailBend();
        for (var i = 0; i < 200; i++)
        {
            bend.Step(new Vector3(0f, 0f, i * 0.2f), new Vector3(0f, 0f, 12f), 0.2f, 1f);
            bend.Frame();
        }
        Assert.Equal(0.4f, bend.Scale, 3);
        Assert.Equal(Vector4.Zero, bend.Bends);

        bend.Step(new Vector3(0.1f, 0f, 40f), new Vector3(1f, 0f, 12f), 0.2f, 1f);
        var b = bend.Frame();
        Assert.Equal(-0.003f, bend.Delta, 6);
        Assert.Equal(-0.00285f, b.X, 6);
        Assert.True(b.X < 0f && b.Y < 0f && b.Z < 0f && b.W < 0f);
    }

    [Fact]
    public void FingerDisabledHidesAndStartsNothing()
    {
        using var host = new HeadlessHost();
        var (finger, image) = MakeFinger();
        finger.Animate(Finger.HorizontalFinger, 0f);
        host.RunFor(0.5f);
        Assert.True(image.Enabled);
        finger.Animate(Finger.Disabled, 0f);
        host.RunFor(1f);
        Assert.False(image.Enabled);
        Assert.All(finger.Tweens, t => Assert.False(t.IsPlaying));
    }

    [Theory]
    // step, end point of the hand
    [InlineData(Finger.HorizontalFinger, 75f, -110f)]
    [InlineData(Finger.Vertical, 6f, -250f)]
    [InlineData(Finger.Effect, -75f, -250f)]
    public void FingerActsOutTheStepAfterItsDelay(int state, float endX, float endY)
    {
        using var host = new HeadlessHost();
        var (finger, image) = MakeFinger();
        finger.Animate(state, 1f);
        host.RunFor(0.5f);
        Assert.False(image.Enabled);
        host.RunFor(0.55f);
        Assert.True(image.Enabled);
        Assert.InRange(finger.Transform.LocalPosition.Y, -125f, -109f); // just set out from its start
        host.RunFor(state == Finger.HorizontalFinger ? 0.95f : 1.3f);
        var p = finger.Transform.LocalPosition;
        Assert.InRange(p.X, endX - 4f, endX + 4f);
        Assert.InRange(p.Y, endY - 6f, endY + 6f);
    }

    private static (Finger Finger, Image Image) MakeFinger()
    {
        var canvas = Ui.Canvas();
        var image = Ui.Image("finger", canvas.Transform, Color.White);
        var finger = image.GameObject.AddComponent<Finger>();
        finger.Image = image;
        finger.CanvasGroup = image.GameObject.AddComponent<FadeGroup>();
        return (finger, image);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");
}
