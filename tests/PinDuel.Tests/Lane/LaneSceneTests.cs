using System.Numerics;
using PinDuel.Engine;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

/// <summary>The lane built in a headless scene, thrown through the shooting controller and the real physics.</summary>
public class LaneSceneTests
{
    private static (HeadlessHost Host, LaneRig Rig, List<ThrowHit> Hits) Lane()
    {
        var host = new HeadlessHost(new HostOptions { Seed = 3 });
        var rig = LaneSceneBuilder.Build(new LaneSceneOptions { Textures = false });
        rig.Attach(new LaneTestContext { Ball = rig.Ball, ShootingController = rig.ShootingController });
        var hits = new List<ThrowHit>();
        rig.ShootingController.OnShot += (ball, _, power, effect) => rig.Ball.Shoot(ball, power, effect);
        rig.Ball.OnHit += () => hits.Add(rig.Ball.LastHit);
        host.RunFor(0.5f);
        return (host, rig, hits);
    }

    [Fact]
    public void AStraightFullPowerThrowKnocksPinsAndReportsTheHitOnce()
    {
        var (host, rig, hits) = Lane();
        using var _ = host;
        Assert.Equal(Enumerable.Range(1, 10), rig.Pins.Stands);

        rig.ShootingController.Shoot(Vector3.UnitZ, 1.25f, 0f);
        Assert.Equal(ShootingController.ShootingState.OnShot, rig.ShootingController.CurrentState);
        Assert.True(host.RunUntil(() => hits.Count > 0, 4f));
        Assert.Equal(Ball.BallState.HitPin, rig.Ball.State);
        host.RunFor(3f);

        Assert.Equal([ThrowHit.Pin], hits);
        Assert.True(rig.Pins.Stands.Count <= 3, $"standing: {string.Join(",", rig.Pins.Stands)}");
        Assert.True(rig.CameraController.Transform.Position.Z > rig.CameraController.MaxProximity, "the camera went to the pins");
    }

    [Fact]
    public void AThrowIntoTheChannelReportsTheChannelAndKnocksNothing()
    {
        var (host, rig, hits) = Lane();
        using var _ = host;
        rig.Ball.SetPosition(0.45);
        host.RunFor(0.1f);
        rig.Ball.Shoot(LaneThrow.DirectionAt(4f), 1f, 0f);
        host.RunFor(4f);

        Assert.Equal([ThrowHit.Channel], hits);
        Assert.Equal(Ball.BallState.HitChannel, rig.Ball.State);
        Assert.Equal(10, rig.Pins.Stands.Count);
        Assert.Equal(0f, rig.ShowEffect.Cutoff);
    }

    [Theory]
    [InlineData(0.08f, 1f, 2f, 2.5f)] // so slow it is still rolling when the time is up
    [InlineData(0.5f, -1f, 8f, 2f)] // thrown backwards off the approach: reported long before the time is up
    [InlineData(0f, 1f, 8f, 1.5f)] // never moves: reported once it has stood still for a moment
    public void AThrowThatReachesNothingIsStillReportedOnce(float power, float forward, float timeout, float reportedWithin)
    {
        var (host, rig, hits) = Lane();
        using var _ = host;
        rig.Ball.HitTimeout = timeout;
        rig.Ball.Shoot(new Vector3(0f, 0f, forward), power, 0f);
        host.RunFor(reportedWithin);
        Assert.Equal([ThrowHit.Lost], hits);
        host.RunFor(timeout + 1f);

        Assert.Equal([ThrowHit.Lost], hits);
    }

    [Fact]
    public void ResetPutsBallAndRackBackForTheNextBall()
    {
        var (host, rig, hits) = Lane();
        using var _ = host;
        rig.Ball.SetPosition(0.3);
        rig.Ball.Shoot(Vector3.UnitZ, 1.25f, 0f);
        host.RunFor(4f);
        var standing = rig.Pins.Stands;

        rig.ResetForNextBall(false);
        host.RunFor(0.5f);

        Assert.Equal(Ball.BallState.WaitingShot, rig.Ball.State);
        Assert.True(Vector3.Distance(rig.Ball.InitialPosition, rig.Ball.Transform.Position) < 0.01f);
        Assert.Equal(standing.Count == 0 ? Enumerable.Range(1, 10).ToList() : standing, rig.Pins.Stands);
        Assert.Single(hits);
    }
}
