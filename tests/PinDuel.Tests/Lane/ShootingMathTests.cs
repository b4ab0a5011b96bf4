using System.Numerics;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

public class ShootingMathTests
{
    private const int W = 540;
    private const int H = 960;

    [Theory]
    // curl, hasEffect, finger x, expected ghost x
    [InlineData(20, true, 0f, 162f)]
    [InlineData(20, true, 540f, 378f)]
    [InlineData(20, true, 300f, 300f)]
    [InlineData(0, true, 10f, 270f)]
    [InlineData(0, true, 530f, 270f)]
    [InlineData(50, false, 10f, 270f)]
    [InlineData(50, true, 0f, 0f)]
    public void GhostIsHeldWithinTheCurlBand(int curl, bool hasEffect, float fingerX, float expectedX)
    {
        var g = ShootingMath.GhostPoint(new Vector2(fingerX, 500f), new Vector2(270f, 100f), W, curl, hasEffect, extraPower: false);
        Assert.Equal(expectedX, g.X);
    }

    [Fact]
    public void CurlBandUsesWholePixels()
    {
        // 541 px: centre 270, reach (20 × 541) ÷ 100 = 108, all truncated.
        var g = ShootingMath.GhostPoint(new Vector2(0f, 0f), Vector2.Zero, 541, 20, true, false);
        Assert.Equal(162f, g.X);
    }

    [Theory]
    [InlineData(false, 40f, 100f)]
    [InlineData(false, 150f, 150f)]
    [InlineData(true, 40f, 40f)]
    public void GhostStopsAtTheTargetCircleWithoutExtraPower(bool extraPower, float fingerY, float expectedY)
    {
        var g = ShootingMath.GhostPoint(new Vector2(270f, fingerY), new Vector2(270f, 100f), W, 20, true, extraPower);
        Assert.Equal(expectedY, g.Y);
    }

    [Theory]
    // ghost y, Power, tutorial, expected pull, smooth pull, power
    [InlineData(100f, 50, false, 1f, 1f, 1.25f)]
    [InlineData(100f, 0, false, 1f, 1f, 0.75f)]
    [InlineData(100f, 100, false, 1f, 1f, 1.75f)]
    [InlineData(100f, 100, true, 1f, 1f, 1f)]
    [InlineData(200f, 50, false, 0.5f, 0.659754f, 0.824692f)]
    [InlineData(-100f, 50, false, 2f, 1.231144f, 1.538930f)]
    public void PullSetsPower(float ghostY, int power, bool tutorial, float pull, float smooth, float shotPower)
    {
        var ball = new Vector2(270f, 300f);
        var target = new Vector2(270f, 100f);
        var shot = ShootingMath.Calculate(ball, new Vector2(270f, ghostY), target, W, H, new ShotStats(power, 0, 20), tutorial, 2f);
        Assert.Equal(pull, shot.Pull, 5);
        Assert.Equal(smooth, shot.SmoothPull, 5);
        Assert.Equal(shotPower, shot.Power, 5);
    }

    [Theory]
    // ghost x, ball x, expected effect
    [InlineData(324f, 270f, 0.1f)]
    [InlineData(216f, 270f, -0.1f)]
    [InlineData(270f, 270f, 0f)]
    [InlineData(270f, 216f, 0.1f)]
    public void SidewaysOffsetOfTheGhostIsTheEffect(float ghostX, float ballX, float effect)
    {
        var shot = ShootingMath.Calculate(new Vector2(ballX, 300f), new Vector2(ghostX, 100f), new Vector2(270f, 100f), W, H, ShotStats.Default, false, 2f);
        Assert.Equal(effect, shot.Effect, 5);
    }

    [Theory]
    // pull, accuracy, tutorial, expected needle speed factor
    [InlineData(1f, 0, false, 1f)]
    [InlineData(0.5f, 0, false, 1f)]
    [InlineData(2f, 0, false, 4f)]
    [InlineData(1f, 100, false, 0.8f)]
    [InlineData(2f, 50, false, 3.6f)]
    [InlineData(2f, 100, true, 4f)]
    public void NeedleSpeedGrowsBeyondTheTargetAndAccuracySlowsIt(float pull, int accuracy, bool tutorial, float expected) =>
        Assert.Equal(expected, ShootingMath.SpeedMultiplier(pull, 2f, accuracy, tutorial), 5);

    [Fact]
    public void TargetLevelWithTheBallGivesNoPowerRatherThanNaN()
    {
        var shot = ShootingMath.Calculate(new Vector2(270f, 300f), new Vector2(270f, 200f), new Vector2(270f, 300f), W, H, ShotStats.Default, false, 2f);
        Assert.Equal(0f, shot.Power);
        Assert.False(float.IsNaN(shot.SpeedMultiplier));
    }

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(0.95f, true)]
    [InlineData(1f, true)]
    [InlineData(1.1f, false)]
    [InlineData(1.5f, false)]
    public void OnTargetIsStrictlyBetweenNinetyAndHundredTenPercent(float pull, bool onTarget) =>
        Assert.Equal(onTarget, ShootingMath.IsOnTarget(pull));

    [Theory]
    // touch y, ball y → distance to the line 48 px below the ball (5 % of 960)
    [InlineData(300f, 300f, 1f)]
    [InlineData(252f, 300f, 0f)]
    [InlineData(204f, 300f, -1f)]
    [InlineData(400f, 300f, 3.083333f)]
    public void DistanceToBelowIsMeasuredFromTheLineUnderTheBall(float touchY, float ballY, float expected) =>
        Assert.Equal(expected, ShootingMath.DistanceToBelow(new Vector2(0f, touchY), new Vector2(0f, ballY), H, 0.05f), 4);

    [Theory]
    [InlineData(-500f, true)]
    [InlineData(94f, true)]
    [InlineData(95f, false)]
    [InlineData(300f, false)]
    public void HorizontalClosenessIsOneSided(float dx, bool close) =>
        Assert.Equal(close, ShootingMath.IsHorizontallyClose(new Vector2(270f + dx, 0f), new Vector2(270f, 0f), W, 0.175f));

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void SideMoveGainFadesTowardsTheLine(float distance, float gain) =>
        Assert.Equal(gain, ShootingMath.SideMoveGain(distance, 0.5f, 1f), 5);

    [Theory]
    [InlineData(25f, 2.5f)]
    [InlineData(-25f, -2.5f)]
    [InlineData(0f, 0f)]
    [InlineData(8f, 0.8f)]
    public void BallTurnsByATenthOfTheNeedle(float needle, float ball)
    {
        var dir = ShootingMath.BallDirectionFromArrow(ShootingMath.TurnForward(needle), Vector3.UnitZ, Vector3.UnitY, 0.1f);
        Assert.Equal(ball, ShootingMath.SignedAngle(Vector3.UnitZ, dir, Vector3.UnitY), 3);
        Assert.Equal(1f, dir.Length(), 5);
        Assert.True(dir.X * needle >= 0f, "the ball turns the same way as the needle");
    }

    [Fact]
    public void BallDirectionFollowsTheThrowersOwnAxes()
    {
        // A thrower turned 90° to the right: its forward is +x, and a needle to the right turns the ball to −z.
        var forward = Vector3.UnitX;
        var dir = ShootingMath.BallDirectionFromArrow(ShootingMath.TurnForward(20f), forward, Vector3.UnitY, 0.1f);
        Assert.True(dir.Z < 0f);
        Assert.Equal(2f, ShootingMath.Angle(forward, dir), 3);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(-8f)]
    public void AnEightDegreeNeedleReadsAsEightDegrees(float angle) =>
        Assert.True(ShootingMath.Angle(Vector3.UnitZ, ShootingMath.TurnForward(angle)) <= 8f + 1e-4f);
}
