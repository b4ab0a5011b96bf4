using PinDuel.Engine;
using PinDuel.Engine.Physics;
using PinDuel.Lane;

namespace PinDuel.Lane.Benchmarks;

/// <summary>
/// Throws through the game's own lane: the scene the match plays in, built on the headless host, with the ball and
/// pin components on the scene's physics. Counts like the match (0.75 s after the ball's hit) and checks the same faults.
/// </summary>
public sealed class SceneThrows(LaneThrowSimulator checker)
{
    public LaneThrowResult Run(LaneThrow shot)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        var rig = LaneSceneBuilder.Build(new LaneSceneOptions { Textures = false, Layout = checker.Layout, Tuning = checker.Tuning, BallSize = shot.BallRadius * 2000f });
        rig.Ball.SetPosition(shot.BallX);
        var stands = shot.Standing;
        host.RunFor(checker.SettleTime);
        foreach (var pin in rig.Pins.Rack)
        {
            if (stands is not null && !stands.Contains(pin.Id))
            {
                Component.Destroy(pin.GameObject);
            }
        }
        var reports = 0;
        rig.Ball.OnHit += () => reports++;
        var ballBody = rig.Ball.Body!.Body!;
        var touched = new HashSet<PhysicsBody>();
        ballBody.CollisionEnter += c =>
        {
            if (c.OtherTag == LanePhysics.PinTag)
            {
                touched.Add(c.Other);
            }
        };
        var pins = rig.Pins.Rack.Where(p => !p.IsDestroyed).Select(p => (p.Id, p.Body!.Body!)).ToList();
        var faults = new List<string>();
        var start = GameTime.TimeSinceSceneLoad;
        rig.Ball.Shoot(shot.Direction, shot.Power, shot.Effect);
        float hitAt = float.NaN;
        var before = ballBody.Position;
        while (GameTime.TimeSinceSceneLoad - start < rig.Ball.HitTimeout + checker.CountDelay + 1f)
        {
            host.RunFrame();
            var now = GameTime.TimeSinceSceneLoad - start;
            checker.CheckFaults(ballBody, before, rig.Ball.Radius, pins, touched, faults, now);
            before = ballBody.Position;
            if (rig.Ball.LastHit != ThrowHit.None && float.IsNaN(hitAt))
            {
                hitAt = now;
            }
            if (!float.IsNaN(hitAt) && now >= hitAt + checker.CountDelay)
            {
                break;
            }
        }
        var standing = rig.Pins.Stands;
        return new LaneThrowResult
        {
            Hit = rig.Ball.LastHit,
            HitTime = hitAt,
            Stands = standing,
            PinsDown = pins.Count - standing.Count,
            HitReports = reports,
            Faults = faults,
            SimulatedTime = GameTime.TimeSinceSceneLoad,
        };
    }
}
