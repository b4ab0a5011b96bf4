using System.Numerics;
using PinDuel.Engine;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

/// <summary>
/// A headless lane with the shooting controller, needle, aiming visuals and ball wired like the match scene, and a
/// finger driven through the engine's pointer. Screen 540 × 960, ball on screen at (270, 300), target circle at (270, 100).
/// </summary>
internal sealed class ShootingRig : IDisposable
{
    public const float LineY = 252f; // 48 px (5 % of 960) below the ball

    private Vector2 _finger;

    public ShootingRig()
    {
        Host = new HeadlessHost(new HostOptions { Seed = 1 });
        GameObject.Create<InputManager>("Input");
        Ball = GameObject.Create<Ball>("Ball", null, new Vector3(0f, Ball.DefaultRadius, 0f));
        Context.Ball = Ball;
        Needle = GameObject.Create<PrecisionControl>("Needle");
        Ui = GameObject.Create<ShootingUI>("ShootingUI");
        Ui.Camera = new FixedProjection(new Vector3(270f, 100f, 5f));
        Ui.BallGhost = new GameObject("Ghost");
        Ui.TargetCircle = GameObject.Create<TargetCircle>("Target", null, new Vector3(0f, 0f, 3f));
        Controller = GameObject.Create<ShootingController>("Shooting");
        Controller.LevelController = Context;
        Controller.PrecisionControl = Needle;
        Controller.ShootingUI = Ui;
        Needle.ShootingController = Controller;
        Context.ShootingController = Controller;
        foreach (var name in new[] { "Positioning", "Pulling", "PullingEnd", "SideMove", "EndSideMove", "EnterTarget", "ExitTarget", "FailTutorialShot" })
        {
            var n = name;
            Subscribe(n, () => Events.Add(n));
        }
        Controller.OnShot += (ball, arrow, power, effect) => Shots.Add((ball, arrow, power, effect));
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public LaneTestContext Context { get; } = new();

    public Ball Ball { get; }

    public PrecisionControl Needle { get; }

    public ShootingUI Ui { get; }

    public ShootingController Controller { get; }

    public List<string> Events { get; } = [];

    public List<(Vector3 Ball, Vector3 Arrow, float Power, float Effect)> Shots { get; } = [];

    public ShootingController.ShootingState State => Controller.CurrentState;

    public void Press(float x, float y)
    {
        _finger = new Vector2(x, y);
        Input.SetPointer(_finger, true);
        Host.RunFrame();
    }

    public void MoveTo(float x, float y)
    {
        _finger = new Vector2(x, y);
        Input.SetPointer(_finger, true);
        Host.RunFrame();
    }

    public void Hold(float seconds) => Host.RunFor(seconds);

    public void Release() => ReleaseAt(_finger.X, _finger.Y);

    public void ReleaseAt(float x, float y)
    {
        _finger = new Vector2(x, y);
        Input.SetPointer(_finger, false);
        Host.RunFrame();
    }

    /// <summary>Press below the ball, pull to a point, hold, and let go there.</summary>
    public void Throw(float x, float y, float hold = 0.6f)
    {
        Press(270f, 200f);
        MoveTo(x, y);
        Hold(hold);
        Release();
    }

    public void Dispose() => Host.Dispose();

    private void Subscribe(string name, Action a)
    {
        switch (name)
        {
            case "Positioning": Controller.OnPositioning += a; break;
            case "Pulling": Controller.OnPulling += a; break;
            case "PullingEnd": Controller.OnPullingEnd += a; break;
            case "SideMove": Controller.OnSideMove += a; break;
            case "EndSideMove": Controller.OnEndSideMove += a; break;
            case "EnterTarget": Controller.OnEnterTarget += a; break;
            case "ExitTarget": Controller.OnExitTarget += a; break;
            case "FailTutorialShot": Controller.OnFailTutorialShot += a; break;
        }
    }
}
