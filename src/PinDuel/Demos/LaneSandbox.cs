using System.Collections;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Lane;

namespace PinDuel.Demos;

/// <summary>
/// Stands in for the match controller on a lane of its own: the player always throws, the pins are counted 0.75 s
/// after the hit, and the next ball follows on the same rack (a new rack after two balls or a strike). R re-racks.
/// The quickest way to judge the feel of a throw.
/// </summary>
public sealed class LaneSandbox : Component, ILaneContext
{
    private LaneRig? _rig;
    private int _ballOfFrame;

    public bool PlayerTurn => true;

    public Ball? Ball => _rig?.Ball;

    public Vector2 BallScreenPosition => _rig?.BallScreenPosition ?? Vector2.Zero;

    public ShotStats BallStats { get; set; } = new(50, 50, 20);

    public bool IsTutorial { get; set; }

    public bool IsGuideOn { get; set; }

    public Guide? BallGuide => _rig?.BallGuide;

    public ShootingController? ShootingController => _rig?.ShootingController;

    /// <summary>Standing pins counted after the last ball.</summary>
    public IReadOnlyList<int> LastStands { get; private set; } = [];

    /// <summary>Seconds from the count to the next ball.</summary>
    public float NextBallDelay { get; set; } = 1.5f;

    public static LaneSandbox Create(LaneRig rig)
    {
        var sandbox = GameObject.Create<LaneSandbox>("Lane Sandbox");
        sandbox._rig = rig;
        rig.Attach(sandbox);
        rig.ShootingController.OnShot += sandbox.Throw;
        rig.Ball.OnHit += sandbox.BallHit;
        return sandbox;
    }

    protected override void Update()
    {
        if (_rig is not null && Input.GetKeyDown(Key.R))
        {
            StopAllRoutines();
            _ballOfFrame = 0;
            _rig.ResetForNextBall(true);
        }
    }

    protected override void OnDestroy()
    {
        if (_rig is not null)
        {
            _rig.ShootingController.OnShot -= Throw;
            _rig.Ball.OnHit -= BallHit;
        }
    }

    private void Throw(Vector3 ballDirection, Vector3 arrowDirection, float power, float effect) => _rig?.Ball.Shoot(ballDirection, power, effect);

    private void BallHit() => StartRoutine(CountAndReset());

    private IEnumerator CountAndReset()
    {
        yield return new WaitForSeconds(0.75f);
        if (_rig is null)
        {
            yield break;
        }
        LastStands = _rig.Pins.Stands;
        Log.Info($"Pins standing: {LastStands.Count}");
        yield return new WaitForSeconds(NextBallDelay);
        _ballOfFrame++;
        var full = _ballOfFrame >= 2;
        if (full)
        {
            _ballOfFrame = 0;
        }
        _rig.ResetForNextBall(full);
        _rig.Ball.Show(true);
    }
}
