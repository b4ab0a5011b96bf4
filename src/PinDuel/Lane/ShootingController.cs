using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>
/// Turns the local player's touch into a throw: a drag level with the ball slides it, a pull below it sets power
/// (depth) and curl (sideways offset), and the needle sets the direction at release. Bot and replayed throws come in
/// through <see cref="Shoot"/>, so every throw leaves by <see cref="OnShot"/>.
/// </summary>
public sealed class ShootingController : Component
{
    public enum ShootingState
    {
        Positioning = 0,
        Pulling = 1,
        OnShot = 2,
        Disabled = 3,
    }

    [Flags]
    public enum ControllerMode
    {
        None = 0,
        Vertical = 1,
        Horizontal = 2,
        Shootable = 4,
        Failable = 8,
        HasEffect = 16,
        ExtraPower = 32,
        All = -1,
    }

    /// <summary>Why a gesture on the player's turn threw nothing.</summary>
    public enum IgnoredGesture
    {
        /// <summary>Let go without the finger below the ball: a click, a short pull or a flick upwards.</summary>
        PullFurther = 0,

        /// <summary>Let go of a pull sooner than <see cref="MinInteractionDuration"/>.</summary>
        HoldLonger = 1,
    }

    // Needle angles within this many degrees of the limit count as on it (float noise of the needle direction).
    private const float AngleTolerance = 1e-4f;

    private ShootingUI? _shootingUI;
    private float _horizontalSpeed = 1f;
    private float _horizontalSmooth = 0.5f;
    private float _verticalLimit = 0.05f;
    private float _horizontalLimit = 0.175f;
    private float _powerSpeedMultiplier = 2f;
    private float _minInteractionDuration = 0.5f;
    private float _ballArrowAngleRatio = 0.1f;
    private float _matchAngleLimit = 8f;
    private ControllerMode _controllerMode = ControllerMode.All;
    private bool _onTarget;
    private float _startPullTime;
    private bool _touchAtBall;
    private bool _sideMoved;

    public event Action<Vector3, Vector3, float, float>? OnShot;

    public event Action<float, float, float, float>? OnShotCalculation;

    public event Action? OnEnterTarget;

    public event Action? OnExitTarget;

    public event Action? OnFailTutorialShot;

    public event Action? OnPositioning;

    public event Action? OnPulling;

    public event Action? OnPullingEnd;

    public event Action? OnSideMove;

    public event Action? OnEndSideMove;

    public event Action<float>? OnCurrentSmoothPullUpdate;

    /// <summary>A gesture at the ball on the player's turn threw nothing; the screen says why.</summary>
    public event Action<IgnoredGesture>? OnIgnoredGesture;

    public ILaneContext? LevelController { get; set; }

    public PrecisionControl? PrecisionControl { get; set; }

    /// <summary>The ghost ball and target circle; they follow this controller's shot calculations.</summary>
    public ShootingUI? ShootingUI
    {
        get => _shootingUI;
        set
        {
            if (_shootingUI == value)
            {
                return;
            }
            _shootingUI?.Unfollow(this);
            _shootingUI = value;
            _shootingUI?.Follow(this);
        }
    }

    public ShootingState CurrentState { get; set; } = ShootingState.Positioning;

    public ControllerMode Mode => _controllerMode;

    public float HorizontalSpeed { get => _horizontalSpeed; set => _horizontalSpeed = value; }

    public float HorizontalSmooth { get => _horizontalSmooth; set => _horizontalSmooth = value; }

    public float VerticalLimit { get => _verticalLimit; set => _verticalLimit = value; }

    public float HorizontalLimit { get => _horizontalLimit; set => _horizontalLimit = value; }

    public float PowerSpeedMultiplier { get => _powerSpeedMultiplier; set => _powerSpeedMultiplier = value; }

    public float MinInteractionDuration { get => _minInteractionDuration; set => _minInteractionDuration = value; }

    public float BallArrowAngleRatio { get => _ballArrowAngleRatio; set => _ballArrowAngleRatio = value; }

    public float MatchAngleLimit { get => _matchAngleLimit; set => _matchAngleLimit = value; }

    public bool OnTarget => _onTarget;

    public bool IsVertical => Has(ControllerMode.Vertical);

    public bool IsHorizontal => Has(ControllerMode.Horizontal);

    public bool Shootable => Has(ControllerMode.Shootable);

    public bool HasEffect => Has(ControllerMode.HasEffect);

    public bool HasExtraPower => Has(ControllerMode.ExtraPower);

    public bool IsTutorialShot => !Has(ControllerMode.Failable);

    public bool FailTutorialShot => !Has(ControllerMode.Failable) && !MatchDirection;

    public float DistanceToBelow => ShootingMath.DistanceToBelow(TouchPoint, BallPoint, Screen.Height, _verticalLimit);

    public bool IsEnoughBelow => DistanceToBelow < 0f;

    public bool MinimalInteraction => LevelClock - _startPullTime > _minInteractionDuration;

    public bool IsHorizontallyCloseToTheBall => ShootingMath.IsHorizontallyClose(TouchPoint, BallPoint, Screen.Width, _horizontalLimit);

    public bool CanGoToPulling => IsHorizontallyCloseToTheBall && DistanceToBelow < 0f && IsVertical;

    public bool CanDoSideMove => IsHorizontallyCloseToTheBall && DistanceToBelow >= 0f && IsHorizontal;

    public bool MatchDirection => ShootingMath.Angle(Vector3.UnitZ, NeedleDirection) <= _matchAngleLimit + AngleTolerance;

    public Vector2 PlayerGhostPoint =>
        ShootingMath.GhostPoint(PointerPoint, TargetPoint, Screen.Width, Tutorial ? ShootingMath.TutorialCurl : Stats.Curl, HasEffect, HasExtraPower);

    private bool Tutorial => LevelController?.IsTutorial ?? false;

    private ShotStats Stats => LevelController?.BallStats ?? ShotStats.Default;

    private bool PlayerTurn => LevelController?.PlayerTurn ?? true;

    private static float LevelClock => GameTime.TimeSinceSceneLoad;

    private static Vector2 TouchPoint => InputManager.AbsolutePosition;

    private static Vector2 PointerPoint => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;

    private Vector2 BallPoint => LevelController?.BallScreenPosition ?? new Vector2(Screen.Width * 0.5f, Screen.Height * 0.25f);

    private Vector2 TargetPoint
    {
        get
        {
            if (_shootingUI is null)
            {
                return new Vector2(BallPoint.X, BallPoint.Y - Screen.Height * 0.25f);
            }
            var p = _shootingUI.TargetPoint;
            return new Vector2(p.X, p.Y);
        }
    }

    private Vector3 NeedleDirection => PrecisionControl?.Direction ?? Vector3.UnitZ;

    public void EnableMode(ControllerMode mode) => _controllerMode |= mode;

    public void DisableMode(ControllerMode mode) => _controllerMode &= ~mode;

    public void SetAllModes(bool active) => _controllerMode = active ? ControllerMode.All : ControllerMode.None;

    /// <summary>Back to positioning between balls.</summary>
    public void Reset() => CurrentState = ShootingState.Positioning;

    public void Disable() => CurrentState = ShootingState.Disabled;

    /// <summary>The turn timer ran out: back to positioning unless the ball is already on its way.</summary>
    public void TimeHasEnded()
    {
        if (CurrentState != ShootingState.OnShot)
        {
            GoToPositioning();
        }
    }

    public void GoToShot()
    {
        HideAimingInterface();
        CurrentState = ShootingState.OnShot;
    }

    public void ShowTutorialArrow() => PrecisionControl?.ShowTutorialArrow();

    /// <summary>Throws with a needle direction: the player's release, a bot throw or a replayed one.</summary>
    public void Shoot(Vector3 direction, float power, float effect)
    {
        OnPullingEnd?.Invoke();
        OnShot?.Invoke(DirectionFromArrow(direction), direction, power, effect);
        HideAimingInterface();
        CurrentState = ShootingState.OnShot;
    }

    /// <summary>The ball direction for a needle direction: a tenth of the needle's angle, about this object's axes.</summary>
    public Vector3 DirectionFromArrow(Vector3 direction) =>
        ShootingMath.BallDirectionFromArrow(direction, Transform.Forward, Transform.Up, _ballArrowAngleRatio);

    /// <summary>Reads the gesture and tells the aiming visuals and the needle.</summary>
    public ShotCalculation CalculateShoot()
    {
        var shot = ShootingMath.Calculate(BallPoint, PlayerGhostPoint, TargetPoint, Screen.Width, Screen.Height, Stats, Tutorial, _powerSpeedMultiplier);
        OnShotCalculation?.Invoke(shot.Pull, shot.Effect, LevelController?.Ball?.Radius ?? Ball.DefaultRadius, shot.SpeedMultiplier);
        return shot;
    }

    protected override void Awake()
    {
        InputManager.OnBeginTouch += OnBeginTouch;
        InputManager.OnTouch += OnTouch;
        InputManager.OnEndTouch += OnEndTouch;
    }

    protected override void OnDestroy()
    {
        InputManager.OnBeginTouch -= OnBeginTouch;
        InputManager.OnTouch -= OnTouch;
        InputManager.OnEndTouch -= OnEndTouch;
        ShootingUI = null;
    }

    private bool Has(ControllerMode flag) => (_controllerMode & flag) == flag;

    private void OnBeginTouch()
    {
        _touchAtBall = PlayerTurn && CurrentState == ShootingState.Positioning && IsHorizontallyCloseToTheBall;
        _sideMoved = false;
        if (PlayerTurn && CurrentState == ShootingState.Positioning && CanGoToPulling)
        {
            GoToPulling();
        }
    }

    private void OnTouch()
    {
        if (!PlayerTurn)
        {
            return;
        }
        _shootingUI?.UpdateBallGhost(PlayerGhostPoint);
        if (CurrentState == ShootingState.Positioning)
        {
            if (CanGoToPulling)
            {
                GoToPulling();
            }
            else if (CanDoSideMove)
            {
                var xMove = InputManager.GetXMove();
                if (xMove != 0f)
                {
                    _sideMoved = true;
                    var s = ShootingMath.SideMoveGain(DistanceToBelow, _horizontalSmooth, _horizontalSpeed);
                    OnSideMove?.Invoke();
                    LevelController?.Ball?.SetSideMove(s * xMove);
                }
            }
        }
        if (CurrentState != ShootingState.Pulling)
        {
            return;
        }
        if (DistanceToBelow < 0f)
        {
            var shot = CalculateShoot();
            OnCurrentSmoothPullUpdate?.Invoke(shot.SmoothPull);
            if (Tutorial && (LevelController?.IsGuideOn ?? false))
            {
                LevelController?.BallGuide?.Show(shot.Power, shot.Effect);
            }
            CheckTarget(shot.Pull);
        }
        else
        {
            GoToPositioning();
        }
    }

    private void OnEndTouch()
    {
        if (!PlayerTurn)
        {
            return;
        }
        switch (CurrentState)
        {
            case ShootingState.Positioning:
                OnEndSideMove?.Invoke();
                // A drag that slid the ball was meant; a press at the ball that went nowhere was a throw too short.
                if (_touchAtBall && !_sideMoved && IsVertical && Shootable)
                {
                    OnIgnoredGesture?.Invoke(IgnoredGesture.PullFurther);
                }
                break;
            case ShootingState.Pulling:
                if (DistanceToBelow < 0f && Shootable && MinimalInteraction)
                {
                    if (Has(ControllerMode.Failable) || MatchDirection)
                    {
                        var shot = CalculateShoot();
                        OnCurrentSmoothPullUpdate?.Invoke(shot.SmoothPull);
                        Shoot(NeedleDirection, shot.Power, shot.Effect);
                        return;
                    }
                    OnFailTutorialShot?.Invoke();
                }
                else if (Shootable)
                {
                    OnIgnoredGesture?.Invoke(DistanceToBelow < 0f ? IgnoredGesture.HoldLonger : IgnoredGesture.PullFurther);
                }
                GoToPositioning();
                break;
        }
    }

    private void CheckTarget(float pull)
    {
        var onTarget = ShootingMath.IsOnTarget(pull);
        if (onTarget == _onTarget)
        {
            return;
        }
        _onTarget = onTarget;
        if (onTarget)
        {
            OnEnterTarget?.Invoke();
        }
        else
        {
            OnExitTarget?.Invoke();
        }
    }

    private void GoToPulling()
    {
        PrecisionControl?.Show();
        if (_shootingUI is not null)
        {
            _shootingUI.ShowBallGhost();
            _shootingUI.PositionBallGhost(PlayerGhostPoint);
        }
        OnPulling?.Invoke();
        _startPullTime = LevelClock;
        CurrentState = ShootingState.Pulling;
    }

    private void GoToPositioning()
    {
        if (CurrentState == ShootingState.Pulling)
        {
            OnPullingEnd?.Invoke();
        }
        HideAimingInterface();
        OnPositioning?.Invoke();
        CurrentState = ShootingState.Positioning;
    }

    private void HideAimingInterface()
    {
        LevelController?.BallGuide?.Hide();
        PrecisionControl?.Hide();
        if (_shootingUI is not null)
        {
            _shootingUI.HideBallGhost();
            _shootingUI.HideTargetCircle();
        }
    }
}
