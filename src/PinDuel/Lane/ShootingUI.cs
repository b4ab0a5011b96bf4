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
