using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>
/// The ghost ball under the finger and the target circle that marks a full-power pull; feeds the circle and the sling
/// from the shooting controller's shot calculations.
/// </summary>
public sealed class ShootingUI : Component
{
    private readonly List<ShootingController> _followed = [];
    private bool _ghostShown;

    /// <summary>Radius of the ghost ball's mesh.</summary>
    public const float GhostRadius = 0.045f;

    // The target circle's outer edge, in ghost radii.
    private const float TargetCircleReach = 1.5f;

    public IScreenProjection? Camera { get; set; }

    /// <summary>The ghost ball object; shown while pulling.</summary>
    public GameObject? BallGhost { get; set; }

    public TargetCircle? TargetCircle { get; set; }

    public Sling? Sling { get; set; }

    public bool IsBallGhostShown => _ghostShown;

    /// <summary>The target circle's world position.</summary>
    public Vector3 TargetPosition => TargetCircle?.Transform.Position ?? Transform.Position;

    /// <summary>The target circle on the screen: pixels, z the camera depth.</summary>
    public Vector3 TargetPoint => Camera?.WorldToScreenPoint(TargetPosition) ?? Vector3.Zero;

    /// <summary>
    /// Where the aiming visuals are on screen, in pixels, while the ghost is shown: the ghost ball and the target
    /// circle round its resting place. Screens keep their widgets off these.
    /// </summary>
    public IEnumerable<(Vector2 Centre, float Radius)> AimingOnScreen()
    {
        if (!_ghostShown || BallGhost is null || Camera is null)
        {
            yield break;
        }
        var ghost = BallGhost.Transform.Position;
        var centre = Camera.WorldToScreenPoint(ghost);
        var edge = Camera.WorldToScreenPoint(ghost + new Vector3(GhostRadius * BallGhost.Transform.LossyScale.X, 0f, 0f));
        var radius = MathF.Abs(edge.X - centre.X);
        // The rim glow reaches a little past the sphere.
        yield return (new Vector2(centre.X, centre.Y), radius * 1.15f);
        var target = TargetPoint;
        yield return (new Vector2(target.X, target.Y), radius * TargetCircleReach);
    }

    public void ShowBallGhost() => SetGhost(true);

    public void HideBallGhost() => SetGhost(false);

    public void HideTargetCircle()
    {
        if (TargetCircle is not null)
        {
            TargetCircle.Ready = 0f;
        }
    }

    /// <summary>Moves the ghost under a screen point, only while it is shown.</summary>
    public void UpdateBallGhost(Vector2 point)
    {
        if (_ghostShown)
        {
            PositionBallGhost(point);
        }
    }

    /// <summary>Puts the ghost under a screen point at the target circle's depth.</summary>
    public void PositionBallGhost(Vector2 point)
    {
        if (BallGhost is null || Camera is null)
        {
            return;
        }
        BallGhost.Transform.Position = Camera.ScreenToWorldPoint(new Vector3(point.X, point.Y, TargetPoint.Z));
    }

    public void UpdateUI(float pull, float effect, float ballRadius, float speedMultiplier)
    {
        var ready = TargetCircleLayout.Ready(pull);
        if (TargetCircle is not null)
        {
            TargetCircle.Ready = ready;
            TargetCircle.Effect = effect;
        }
        if (Sling is not null)
        {
            Sling.Ready = ready;
            Sling.BallRadius = ballRadius;
        }
    }

    internal void Follow(ShootingController controller)
    {
        controller.OnShotCalculation += UpdateUI;
        _followed.Add(controller);
    }

    internal void Unfollow(ShootingController controller)
    {
        controller.OnShotCalculation -= UpdateUI;
        _followed.Remove(controller);
    }

    protected override void OnDestroy()
    {
        foreach (var c in _followed.ToArray())
        {
            Unfollow(c);
        }
    }

    private void SetGhost(bool shown)
    {
        _ghostShown = shown;
        BallGhost?.SetActive(shown);
    }
}
