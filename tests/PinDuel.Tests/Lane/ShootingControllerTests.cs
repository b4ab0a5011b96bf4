using System.Numerics;
using PinDuel.Lane;
using State = PinDuel.Lane.ShootingController.ShootingState;
using Mode = PinDuel.Lane.ShootingController.ControllerMode;

namespace PinDuel.Tests.Lane;

public class ShootingControllerTests
{
    [Fact]
    public void APullHeldLongEnoughThrowsWithTheNeedleDirection()
    {
        using var rig = new ShootingRig();
        rig.Press(270f, 200f);
        Assert.Equal(State.Pulling, rig.State);
        Assert.True(rig.Needle.IsShown);
        Assert.True(rig.Ui.IsBallGhostShown);

        rig.MoveTo(270f, 100f);
        rig.Hold(0.6f);
        var needleAngle = rig.Needle.Angle;
        rig.Release();

        var shot = Assert.Single(rig.Shots);
        Assert.Equal(State.OnShot, rig.State);
        Assert.Equal(1.25f, shot.Power, 4); // Power 50 at full pull
        Assert.Equal(0f, shot.Effect, 4);
        Assert.Equal(needleAngle, ShootingMath.SignedAngle(Vector3.UnitZ, shot.Arrow, Vector3.UnitY), 3);
        Assert.Equal(needleAngle * 0.1f, ShootingMath.SignedAngle(Vector3.UnitZ, shot.Ball, Vector3.UnitY), 3);
        Assert.Equal(["Pulling", "EnterTarget", "PullingEnd"], rig.Events);
        Assert.False(rig.Needle.IsShown);
        Assert.False(rig.Ui.IsBallGhostShown);
    }

    [Fact]
    public void AReleaseTooSoonDoesNotThrow()
    {
        using var rig = new ShootingRig();
        rig.Press(270f, 200f);
        rig.Hold(0.4f);
        rig.Release();
        Assert.Empty(rig.Shots);
        Assert.Equal(State.Positioning, rig.State);
        Assert.Equal(["Pulling", "PullingEnd", "Positioning"], rig.Events);
    }

    [Fact]
    public void AReleaseAboveTheLineDoesNotThrow()
    {
        using var rig = new ShootingRig();
        rig.Press(270f, 200f);
        rig.Hold(0.7f);
        rig.ReleaseAt(270f, ShootingRig.LineY + 1f);
        Assert.Empty(rig.Shots);
        Assert.Equal(State.Positioning, rig.State);
    }

    [Fact]
    public void MovingBackAboveTheLineReturnsToPositioning()
    {
        using var rig = new ShootingRig();
        rig.Press(270f, 200f);
        rig.MoveTo(270f, 280f);
        Assert.Equal(State.Positioning, rig.State);
        Assert.Equal(["Pulling", "PullingEnd", "Positioning"], rig.Events);
        rig.Release();
        Assert.Empty(rig.Shots);
        Assert.Equal("EndSideMove", rig.Events[^1]);
    }

    [Theory]
    // needle speed (0 keeps it straight), expected throw
    [InlineData(0f, true)]
    [InlineData(2f, false)]
    public void WithoutFailableTheNeedleMustBeNearTheMiddle(float needleSpeed, bool throws)
    {
        using var rig = new ShootingRig();
        rig.Needle.Speed = needleSpeed;
        rig.Controller.DisableMode(Mode.Failable);
        Assert.True(rig.Controller.IsTutorialShot);
        rig.Throw(270f, 100f);
        Assert.Equal(throws, rig.Shots.Count == 1);
        Assert.Equal(throws ? State.OnShot : State.Positioning, rig.State);
        Assert.Equal(!throws, rig.Events.Contains("FailTutorialShot"));
    }

    [Fact]
    public void WithoutShootableNoReleaseThrows()
    {
        using var rig = new ShootingRig();
        rig.Controller.DisableMode(Mode.Shootable);
        rig.Throw(270f, 100f);
        rig.Throw(270f, 150f, hold: 1.5f);
        Assert.Empty(rig.Shots);
        Assert.Equal(State.Positioning, rig.State);
    }

    [Fact]
    public void WithoutVerticalThePullNeverStarts()
    {
        using var rig = new ShootingRig();
        rig.Controller.SetAllModes(false);
        rig.Controller.EnableMode(Mode.Horizontal);
        rig.Throw(270f, 100f);
        Assert.Empty(rig.Shots);
        Assert.DoesNotContain("Pulling", rig.Events);
    }

    [Theory]
    // extra power, accuracy → power handed to the ball and needle speed factor
    [InlineData(false, 0, 1.25f, 1f)]
    [InlineData(false, 100, 1.25f, 0.8f)]
    [InlineData(true, 0, 1.5389f, 4f)]
    public void PullingBelowTheTargetOnlyCountsWithExtraPower(bool extraPower, int accuracy, float power, float needleSpeed)
    {
        using var rig = new ShootingRig();
        rig.Context.BallStats = new ShotStats(50, accuracy, 20);
        if (!extraPower)
        {
            rig.Controller.DisableMode(Mode.ExtraPower);
        }
        rig.Press(270f, 200f);
        rig.MoveTo(270f, -100f); // twice the depth of the target circle
        rig.Hold(0.6f);
        Assert.Equal(needleSpeed, rig.Needle.SpeedMultiplier, 4);
        rig.Release();
        Assert.Equal(power, Assert.Single(rig.Shots).Power, 3);
    }

    [Theory]
    // curl, finger x at release, expected effect
    [InlineData(20, 600f, 0.2f)]
    [InlineData(20, 300f, 0.0555556f)]
    [InlineData(0, 600f, 0f)]
    public void SidewaysPullCurlsWithinTheBallsCurl(int curl, float fingerX, float effect)
    {
        using var rig = new ShootingRig();
        rig.Context.BallStats = new ShotStats(50, 0, curl);
        rig.Throw(fingerX, 100f);
        Assert.Equal(effect, Assert.Single(rig.Shots).Effect, 4);
    }

    [Fact]
    public void WithoutHasEffectAnOffCentreBallStillCurlsTowardsTheCentre()
    {
        using var rig = new ShootingRig();
        rig.Context.BallScreenPosition = new Vector2(216f, 300f);
        rig.Controller.DisableMode(Mode.HasEffect);
        rig.Throw(400f, 100f);
        Assert.Equal(0.1f, Assert.Single(rig.Shots).Effect, 4); // (270 − 216) ÷ 540
    }

    [Fact]
    public void TargetEventsFireOnChange()
    {
        using var rig = new ShootingRig();
        rig.Press(270f, 200f);
        rig.MoveTo(270f, 110f); // pull 0.95
        rig.MoveTo(270f, 105f);
        rig.MoveTo(270f, 200f); // pull 0.5
        rig.MoveTo(270f, 100f);
        Assert.Equal(["Pulling", "EnterTarget", "ExitTarget", "EnterTarget"], rig.Events);
        Assert.True(rig.Controller.OnTarget);
    }

    [Theory]
    // finger y (ball at 300, line at 252), finger dx → expected ball target x
    [InlineData(300f, 54f, 0.1f)]
    [InlineData(400f, -54f, -0.1f)]
    [InlineData(276f, 54f, 0.0707107f)]
    [InlineData(252f, 54f, 0f)]
    public void DraggingLevelWithTheBallSlidesIt(float y, float dx, float expected)
    {
        using var rig = new ShootingRig();
        rig.Press(270f, y);
        rig.MoveTo(270f + dx, y);
        Assert.Equal(expected, rig.Ball.Position, 4);
        Assert.Contains("SideMove", rig.Events); // raised for any finger move, even at zero gain
        rig.Release();
        Assert.Equal("EndSideMove", rig.Events[^1]);
        Assert.Equal(State.Positioning, rig.State);
    }

    [Fact]
    public void TheWaitingBallFollowsTheSlide()
    {
        using var rig = new ShootingRig();
        rig.Press(270f, 300f);
        rig.MoveTo(297f, 300f);
        rig.Release();
        rig.Hold(0.1f);
        Assert.Equal(0.05f, rig.Ball.Transform.Position.X, 4);
    }

    [Fact]
    public void ASlideThatWouldLeaveTheLaneIsRefused()
    {
        using var rig = new ShootingRig();
        rig.Ball.SetPosition(0.47);
        rig.Press(270f, 300f);
        rig.MoveTo(270f + 0.02f * 540f, 300f);
        Assert.Equal(0.47f, rig.Ball.Position, 5);
        rig.MoveTo(270f, 300f);
        Assert.Equal(0.45f, rig.Ball.Position, 4);
    }

    [Fact]
    public void WithoutHorizontalTheBallStays()
    {
        using var rig = new ShootingRig();
        rig.Controller.DisableMode(Mode.Horizontal);
        rig.Press(270f, 300f);
        rig.MoveTo(330f, 300f);
        Assert.Equal(0f, rig.Ball.Position);
    }

    [Fact]
    public void TouchesAreIgnoredOnTheOpponentsTurn()
    {
        using var rig = new ShootingRig();
        rig.Context.PlayerTurn = false;
        rig.Press(270f, 300f);
        rig.MoveTo(330f, 300f);
        rig.Release();
        rig.Throw(270f, 100f);
        Assert.Empty(rig.Shots);
        Assert.Empty(rig.Events);
        Assert.Equal(0f, rig.Ball.Position);
    }

    [Fact]
    public void ATouchFarRightOfTheBallDoesNothing()
    {
        using var rig = new ShootingRig();
        rig.Press(270f + 0.2f * 540f, 200f);
        Assert.Equal(State.Positioning, rig.State);
        rig.Press(0f, 200f); // any distance to the left counts as near
        Assert.Equal(State.Pulling, rig.State);
    }

    [Fact]
    public void TimerEndLeavesAThrownBallAlone()
    {
        using var rig = new ShootingRig();
        rig.Press(270f, 200f);
        rig.Controller.TimeHasEnded();
        Assert.Equal(State.Positioning, rig.State);
        Assert.Equal(["Pulling", "PullingEnd", "Positioning"], rig.Events);

        rig.Controller.Disable();
        rig.Controller.TimeHasEnded();
        Assert.Equal(State.Positioning, rig.State);

        rig.Controller.GoToShot();
        rig.Controller.TimeHasEnded();
        Assert.Equal(State.OnShot, rig.State);
        rig.Controller.Reset();
        Assert.Equal(State.Positioning, rig.State);
    }

    [Fact]
    public void ProgrammaticShotsTakeTheSamePath()
    {
        using var rig = new ShootingRig();
        rig.Controller.Disable();
        var arrow = ShootingMath.TurnForward(-12f);
        rig.Controller.Shoot(arrow, 1.3f, -0.1f);
        var shot = Assert.Single(rig.Shots);
        Assert.Equal(arrow, shot.Arrow);
        Assert.Equal(-1.2f, ShootingMath.SignedAngle(Vector3.UnitZ, shot.Ball, Vector3.UnitY), 3);
        Assert.Equal((1.3f, -0.1f), (shot.Power, shot.Effect));
        Assert.Equal(State.OnShot, rig.State);
        Assert.Equal(["PullingEnd"], rig.Events);
    }

    [Fact]
    public void ADisabledControllerIgnoresTheFinger()
    {
        using var rig = new ShootingRig();
        rig.Controller.Disable();
        rig.Throw(270f, 100f);
        Assert.Empty(rig.Shots);
        Assert.Equal(State.Disabled, rig.State);
    }

    [Fact]
    public void GuideFollowsThePullInTheTutorialOnceSwitchedOn()
    {
        using var rig = new ShootingRig();
        var guide = rig.Ball.AddComponent<Guide>();
        rig.Context.BallGuide = guide;
        rig.Context.IsTutorial = true;
        rig.Press(270f, 200f);
        rig.MoveTo(270f, 100f);
        Assert.False(guide.IsShown);
        rig.Context.IsGuideOn = true;
        rig.MoveTo(300f, 100f);
        Assert.True(guide.IsShown);
        rig.Controller.TimeHasEnded();
        Assert.False(guide.IsShown);
    }
}
