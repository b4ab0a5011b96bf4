using PinDuel.InGameUi;
using PinDuel.Lane;

namespace PinDuel.Scenes;

/// <summary>
/// Ties the match screen to the lane's aiming: the pin counter stands aside for the aiming visuals, power and curl
/// ride beside the ghost ball, and a gesture that threw nothing is explained beside the ball.
/// </summary>
public sealed class AimingScreenLink : PinDuel.Engine.Component
{
    private ShootingController? _shooting;
    private float _pull;
    private float _effect;

    public LaneRig? Rig { get; set; }

    public InGameCanvas? Canvas { get; set; }

    public static string HintKey(ShootingController.IgnoredGesture gesture) => gesture switch
    {
        ShootingController.IgnoredGesture.HoldLonger => "throw_hint_hold",
        _ => "throw_hint_pull_further",
    };

    protected override void Start()
    {
        if (Rig is null || Canvas is null)
            return;
        _shooting = Rig.ShootingController;
        _shooting.OnIgnoredGesture += OnIgnored;
        _shooting.OnShotCalculation += OnCalculation;
        _shooting.OnPulling += OnPulling;
        if (Canvas.Counter is { } counter)
            counter.AimingArea = Rig.ShootingUI.AimingOnScreen;
        if (Canvas.ThrowHint is { } hint)
            hint.BallOnScreen = () => Rig.BallScreenPosition;
    }

    protected override void LateUpdate()
    {
        if (Canvas?.AimReadout is not { } readout || Rig is null)
            return;
        var visuals = Rig.ShootingUI.AimingOnScreen().ToList();
        if (visuals.Count > 0)
            readout.Show(visuals, _pull, _effect);
        else
            readout.Hide();
    }

    protected override void OnDestroy()
    {
        if (_shooting is null)
            return;
        _shooting.OnIgnoredGesture -= OnIgnored;
        _shooting.OnShotCalculation -= OnCalculation;
        _shooting.OnPulling -= OnPulling;
    }

    private void OnIgnored(ShootingController.IgnoredGesture gesture) => Canvas?.ThrowHint?.Show(Texts.Get(HintKey(gesture)));

    private void OnCalculation(float pull, float effect, float ballRadius, float speed)
    {
        _pull = pull;
        _effect = effect;
    }

    private void OnPulling()
    {
        _pull = 0f;
        _effect = 0f;
        Canvas?.ThrowHint?.Hide();
    }
}
