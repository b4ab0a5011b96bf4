using System.Numerics;
using PinDuel.Engine;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

public class CameraControllerTests
{
    private const float BallDistance = 2f;

    [Theory]
    // player's turn, ball thrown, expected distance behind the ball, height above it
    [InlineData(true, false, 2f, 0.5f)]
    [InlineData(false, false, 2.5f, 0.5f)]
    [InlineData(true, true, 0.5f, 0.3f)]
    [InlineData(false, true, 1f, 0.5f)]
    public void CameraSettlesBehindTheBall(bool playerTurn, bool thrown, float behind, float above)
    {
        using var rig = new CameraRig();
        rig.Context.PlayerTurn = playerTurn;
        if (thrown)
        {
            rig.Shooting.GoToShot();
        }
        rig.Ball.Transform.Position = new Vector3(0f, 0.13f, 4f);
        rig.Ball.SetPosition(0.3); // the waiting ball is placed across the lane every step
        rig.Host.RunFor(5f);
        var p = rig.Camera.Transform.Position;
        Assert.Equal(0.3f, p.X, 3);
        Assert.Equal(4f - behind, p.Z, 3);
        Assert.Equal(0.13f + above, p.Y, 3);
    }

    [Fact]
    public void OneStepClosesAShareOfTheGap()
    {
        using var rig = new CameraRig();
        var cam = rig.Camera;
        var next = cam.Follow(new Vector3(0f, 1f, -3f), new Vector3(0f, 0.13f, 0f), 1f / 60f);
        // target (0, 0.63, −2); gap closed by 3 × 1/60
        Assert.Equal(-3f + 1f * 0.05f, next.Z, 5);
        Assert.Equal(1f + (0.63f - 1f) * 0.05f, next.Y, 5);
    }

    [Theory]
    // gap to the target along x: within a tenth of a millimetre the camera lands on it, bit for bit
    [InlineData(0.00005f, true)]
    [InlineData(0.0003f, false)]
    [InlineData(0.01f, false)]
    public void TheFollowLandsExactlyOnItsTargetOnceWithinATinyGap(float gap, bool lands)
    {
        using var rig = new CameraRig();
        var target = new Vector3(0f, 0.63f, -2f); // the waiting ball at the origin
        var next = rig.Camera.Follow(target + new Vector3(gap, 0f, 0f), new Vector3(0f, 0.13f, 0f), 1f / 60f);
        Assert.Equal(lands, next == target);
        Assert.True(next.X >= 0f && next.X < gap * 0.96f || lands, $"moved to {next.X}");
        Assert.Equal(target, rig.Camera.Follow(target, new Vector3(0f, 0.13f, 0f), 1f / 60f));
    }

    [Fact]
    public void PastMaxProximityItGlidesToTheFixedViewAndStaysThere()
    {
        using var rig = new CameraRig();
        rig.Shooting.GoToShot();
        rig.Ball.Transform.Position = new Vector3(0.2f, 0.13f, 18f); // in the pins: the camera passes 12 m
        rig.Host.RunFor(1f);
        var lastY = rig.Camera.CamTarget.Y;
        rig.Ball.Transform.Position = new Vector3(-0.4f, 0.13f, 2f); // rebound: not followed
        rig.Host.RunFor(8f);
        var p = rig.Camera.Transform.Position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(lastY + 0.3f, p.Y, 3);
        Assert.Equal(CameraController.FixedViewZ, p.Z, 3);
    }

    [Fact]
    public void ResetJumpsToTheStartAtOnce()
    {
        using var rig = new CameraRig();
        rig.Ball.Transform.Position = new Vector3(0f, 0.13f, 10f);
        rig.Host.RunFor(2f);
        rig.Camera.Reset();
        Assert.Equal(CameraRig.Start, rig.Camera.Transform.Position);
    }

    [Fact]
    public void WithoutABallTheCameraStays()
    {
        using var rig = new CameraRig();
        rig.Context.Ball = null;
        rig.Host.RunFor(1f);
        Assert.Equal(CameraRig.Start, rig.Camera.Transform.Position);
    }

    private sealed class CameraRig : IDisposable
    {
        public static readonly Vector3 Start = new(0f, 1.2f, -3f);

        public CameraRig()
        {
            Host = new HeadlessHost();
            Ball = GameObject.Create<Ball>("Ball", null, new Vector3(0f, 0.13f, 0f));
            Shooting = GameObject.Create<ShootingController>("Shooting");
            Context.Ball = Ball;
            Context.ShootingController = Shooting;
            Camera = GameObject.Create<CameraController>("Camera", null, Start);
            Camera.LevelController = Context;
            Camera.BallDistance = BallDistance;
            Camera.MaxProximity = 12f;
            Host.RunFrame();
            Camera.Reset();
        }

        public HeadlessHost Host { get; }

        public LaneTestContext Context { get; } = new();

        public Ball Ball { get; }

        public ShootingController Shooting { get; }

        public CameraController Camera { get; }

        public void Dispose() => Host.Dispose();
    }
}
