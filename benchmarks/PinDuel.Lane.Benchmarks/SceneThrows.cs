using PinDuel.Engine;
using PinDuel.Engine.Physics;
using PinDuel.Lane;

namespace PinDuel.Lane.Benchmarks;

/// <summary>
/// Throws through the game's own lane the way a match does: one scene built once on the headless host at the game's
/// frame rate, and before every ball the ball, camera, shooting controller and rack put back; the needle direction
/// goes through the shooting controller to the ball. Counts like the match (0.75 s after the ball's hit) and checks
/// the same faults.
/// </summary>
public sealed class SceneThrows : IDisposable
{
    /// <summary>The game's frame rate: physics steps come from the frame accumulator, one or two a frame.</summary>
    public const float GameFrameTime = 1f / 45f;

    private const string SceneName = "Lane benchmark";

    private readonly LaneThrowSimulator _checker;
    private readonly HeadlessHost _host;
    private LaneRig? _rig;

    public SceneThrows(LaneThrowSimulator checker)
    {
        _checker = checker;
        Log.WriteToConsole = false;
        _host = new HeadlessHost(new HostOptions { Seed = 1 }) { FrameTime = GameFrameTime };
        SceneManager.Register(SceneName, () =>
        {
            _rig = LaneSceneBuilder.Build(new LaneSceneOptions { Textures = false, Layout = checker.Layout, Tuning = checker.Tuning });
            // What the match controller does with a release.
            _rig.ShootingController.OnShot += (ballDirection, _, power, effect) => _rig.Ball.Shoot(ballDirection, power, effect);
        });
        _host.LoadScene(SceneName);
    }

    public LaneThrowResult Run(BotShot bot)
    {
        var rig = _rig ?? throw new InvalidOperationException("The lane scene was not built.");
        var shot = bot.Throw;
        var start = GameTime.TimeSinceSceneLoad;
        rig.ResetForNextBall(true);
        rig.Ball.SetBallSize(shot.BallRadius * 2000f);
        rig.Ball.SetPosition(shot.BallX);
        _host.RunFor(_checker.SettleTime);
        if (shot.Standing is { } stands)
        {
            foreach (var pin in rig.Pins.Rack.Where(p => !stands.Contains(p.Id)).ToList())
            {
                Component.Destroy(pin.GameObject);
            }
        }
        var reports = 0;
        void Count() => reports++;
        rig.Ball.OnHit += Count;
        var ballBody = rig.Ball.Body!.Body!;
        var touched = new HashSet<PhysicsBody>();
        void Touch(PhysicsContact c)
        {
            if (c.OtherTag == LanePhysics.PinTag)
            {
                touched.Add(c.Other);
            }
        }
        ballBody.CollisionEnter += Touch;
        var pins = rig.Pins.Rack.Where(p => !p.IsDestroyed).Select(p => (p.Id, p.Body!.Body!)).ToList();
        var faults = new List<string>();
        var released = GameTime.TimeSinceSceneLoad;
        rig.ShootingController.Shoot(LaneThrow.DirectionAt(bot.NeedleDegrees), shot.Power, shot.Effect);
        float hitAt = float.NaN;
        var before = ballBody.Position;
        while (GameTime.TimeSinceSceneLoad - released < rig.Ball.HitTimeout + _checker.CountDelay + 1f)
        {
            _host.RunFrame();
            var now = GameTime.TimeSinceSceneLoad - released;
            _checker.CheckFaults(ballBody, before, rig.Ball.Radius, pins, touched, faults, now);
            before = ballBody.Position;
            if (rig.Ball.LastHit != ThrowHit.None && float.IsNaN(hitAt))
            {
                hitAt = now;
            }
            if (!float.IsNaN(hitAt) && now >= hitAt + _checker.CountDelay)
            {
                break;
            }
        }
        rig.Ball.OnHit -= Count;
        ballBody.CollisionEnter -= Touch;
        var standing = rig.Pins.Stands;
        return new LaneThrowResult
        {
            Hit = rig.Ball.LastHit,
            HitTime = hitAt,
            Stands = standing,
            PinsDown = pins.Count - standing.Count,
            HitReports = reports,
            Faults = faults,
            SimulatedTime = GameTime.TimeSinceSceneLoad - start,
        };
    }

    public void Dispose() => _host.Dispose();
}
