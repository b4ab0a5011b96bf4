using System.Numerics;
using PinDuel.Engine;
using PinDuel.Lane;

namespace PinDuel.Match;

/// <summary>The lane the scene builder made, with its ball and pins on the scene's own physics.</summary>
public sealed class RigLane : IMatchLane
{
    public RigLane(LaneRig rig) => Rig = rig;

    public LaneRig Rig { get; }

    public event Action? OnHit
    {
        add => Rig.Ball.OnHit += value;
        remove => Rig.Ball.OnHit -= value;
    }

    public Ball Ball => Rig.Ball;

    // The guide rides on the ball follower, which does not roll with the ball.
    public Guide? BallGuide => Rig.BallGuide;

    public List<int> Stands => Rig.Pins.Stands;

    /// <summary>Builds the lane in the scene for a controller that is waking, and hands it the lane's own parts.</summary>
    public static RigLane Build(LevelController controller)
    {
        var values = LaneSceneValues.Load(Application.DataPath);
        // Nothing is drawn headless, so the painted lane, ball and pin textures are not made there.
        var rig = LaneSceneBuilder.Build(values.Apply(new LaneSceneOptions { Context = controller, Textures = !Application.IsHeadless }));
        controller.ShootingController = rig.ShootingController;
        controller.CameraController = rig.CameraController;
        // The kickback stripes and the band under the masking panel glow in the league's colour.
        var tinted = rig.DecorationRenderers;
        controller.Dressing.ColorRenderer ??= tinted.Count > 0 ? tinted[0] : null;
        controller.Dressing.HdrRenderer ??= tinted.Count > 1 ? tinted[^1] : null;
        return new RigLane(rig);
    }

    public float GetTarget() => Rig.Pins.GetTarget();

    public void Shoot(Vector3 direction, float power, float effect) => Rig.Ball.Shoot(direction, power, effect);

    public void ResetBall() => Rig.Ball.Reset();

    public void ShowBall(bool animate) => Rig.Ball.Show(animate);

    public void ClearPins(bool fullClear) => Rig.Pins.Clear(fullClear);

    public void KeepOnly(IReadOnlyCollection<int> stands) => Rig.Pins.KeepOnly(stands);

    public void Freeze(IReadOnlyCollection<int> stands) => Rig.Pins.Freeze(stands);

    public void DropZombiePins() => Rig.Pins.DropZombiePins();
}
