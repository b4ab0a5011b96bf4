using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>
/// The aiming needle shown while pulling: an oscillation whose angle is the throw direction at release. The ball's
/// accuracy (through the shot calculation's speed multiplier) slows it.
/// </summary>
public sealed class PrecisionControl : Component
{
    private ShootingController? _shootingController;
    private float _speed = 2f;
    private float _spendOnMiddle = 1f;
    private float _angle;
    private float _speedMultiplier = 1f;
    private float _phase;
    private bool _enabled;

    /// <summary>The small needle that marks off-centre steps.</summary>
    public Transform? Needle { get; set; }

    /// <summary>The centre marker, lit when the needle is near the middle.</summary>
    public Transform? BigNeedle { get; set; }

    public Transform? Left { get; set; }

    public Transform? Right { get; set; }

    /// <summary>Source of the speed multiplier; subscribed while set.</summary>
    public ShootingController? ShootingController
    {
        get => _shootingController;
        set
        {
            if (_shootingController == value)
            {
                return;
            }
            if (_shootingController is not null)
            {
                _shootingController.OnShotCalculation -= UpdateSpeedMultiplier;
            }
            _shootingController = value;
            if (_shootingController is not null)
            {
                _shootingController.OnShotCalculation += UpdateSpeedMultiplier;
            }
        }
    }

    /// <summary>Base phase speed in radians per second.</summary>
    public float Speed { get => _speed; set => _speed = value; }

    /// <summary>Width of the centre zone in needle steps.</summary>
    public float SpendOnMiddle { get => _spendOnMiddle; set => _spendOnMiddle = value; }

    public float Angle => _angle;

    public float Phase => _phase;

    public float SpeedMultiplier => _speedMultiplier;

    public bool IsShown => _enabled;

    /// <summary>The step shown last frame (−13 … 13).</summary>
    public NeedleDisplay CurrentDisplay { get; private set; } = NeedleGauge.Display(0);

    /// <summary>The world forward axis turned by the needle's angle (positive towards +x).</summary>
    public Vector3 Direction => ShootingMath.TurnForward(_angle);

    public void Show() => _enabled = true;

    public void Hide()
    {
        StopTutorialArrow();
        _enabled = false;
    }

    public void ShowTutorialArrow() => StartTutorialArrow();

    public void UpdateSpeedMultiplier(float pull, float effect, float ballRadius, float speedMultiplier) => _speedMultiplier = speedMultiplier;

    protected override void OnDestroy() => ShootingController = null;

    protected override void Update()
    {
        if (!_enabled)
        {
            if (PartsShown)
            {
                ShowParts(false);
            }
            _phase = 0f;
            return;
        }
        _phase += _speed * _speedMultiplier * GameTime.FrameDelta;
        _angle = NeedleGauge.Angle(_phase);
        var step = NeedleGauge.Step(NeedleGauge.Value(_phase, _spendOnMiddle), _spendOnMiddle);
        var display = NeedleGauge.Display(step);
        CurrentDisplay = display;
        if (Needle is not null)
        {
            if (!display.CentreMarker)
            {
                Needle.LocalScale = new Vector3(display.Mirrored ? -NeedleGauge.NeedleScale : NeedleGauge.NeedleScale, NeedleGauge.NeedleScale, NeedleGauge.NeedleScale);
            }
            Needle.LocalPosition = new Vector3(display.NeedleX, 0f, 0f);
            Needle.GameObject.SetActive(!display.CentreMarker);
        }
        BigNeedle?.GameObject.SetActive(display.CentreMarker);
        Left?.GameObject.SetActive(true);
        Right?.GameObject.SetActive(true);
        ApplyColours(step);
    }

    private bool PartsShown => Left?.GameObject.ActiveSelf ?? false;

    private void ShowParts(bool shown)
    {
        Left?.GameObject.SetActive(shown);
        Right?.GameObject.SetActive(shown);
        Needle?.GameObject.SetActive(shown);
        BigNeedle?.GameObject.SetActive(shown);
    }

    private void ApplyColours(int step)
    {
        _ = step;
    }

    private void StartTutorialArrow()
    {
    }

    private void StopTutorialArrow()
    {
    }
}
