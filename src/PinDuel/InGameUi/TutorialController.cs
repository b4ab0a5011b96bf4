using System.Globalization;
using PinDuel.Engine;
using PinDuel.Lane;
using PinDuel.Match;
using PinDuel.Profile;
using Mode = PinDuel.Lane.ShootingController.ControllerMode;

namespace PinDuel.InGameUi;

/// <summary>
/// Teaches the throw in the first match: slide, pull and release on the target, pull with curl. Each step opens with
/// a message the player taps away and unlocks only the part of the gesture it teaches; the last tap hands the scene
/// over to the tutorial match against the trainer.
/// </summary>
public sealed class TutorialController : Component, IInGameTutorial
{
    public const float EffectBallPosition = 0.4f;
    public const float BannerDuration = 2f;
    public const float ReleaseHereOffset = 75f;
    public const float ReleaseMiddleOffset = 50f;

    private float _trainerQuality = 0.25f;
    private TutorialState _tutorialState = TutorialState.Disabled;
    private ITutorialScreen? _inGameCanvas;
    private ShootingController? _shootingController;
    private Ball? _ball;
    private float _horizontalMoveStarted;
    private float _verticalMoveStarted;
    private float _effectMoveStarted;

    public event Action? EndTutorial;

    public float TrainerQuality { get => _trainerQuality; set => _trainerQuality = value; }

    public TutorialState State => _tutorialState;

    public bool IsActive => _tutorialState != TutorialState.Disabled;

    /// <summary>The predicted path is drawn while pulling once the pull itself has been taught.</summary>
    public bool IsGuideOn => _tutorialState is TutorialState.EffectMessage or TutorialState.Effect or TutorialState.LastShot;

    private static float Now => GameTime.TimeSinceSceneLoad;

    public void Init(Ball ball, IMatchScreen? inGameCanvas, ShootingController shootingController)
    {
        Unsubscribe();
        _ball = ball;
        _inGameCanvas = inGameCanvas as ITutorialScreen;
        _shootingController = shootingController;
        Subscribe();
        shootingController.SetAllModes(false);
        _tutorialState = TutorialState.Welcome;
        Message(Texts.Upper("welcome"));
    }

    /// <summary>The continuation of every tap message.</summary>
    public void OnTap()
    {
        switch (_tutorialState)
        {
            case TutorialState.Welcome:
                Message(Texts.Get("practice_msg"));
                _tutorialState = TutorialState.PraticeMessage;
                break;
            case TutorialState.PraticeMessage:
                Message(Texts.Get("horizontal_msg"));
                _tutorialState = TutorialState.HorizontalMessage;
                break;
            case TutorialState.HorizontalMessage:
                Finger(TutorialState.HorizontalFinger);
                _shootingController?.EnableMode(Mode.Horizontal);
                _horizontalMoveStarted = Now;
                _tutorialState = TutorialState.HorizontalFinger;
                break;
            case TutorialState.VerticalMessage:
                _shootingController?.EnableMode(Mode.Vertical);
                Finger(TutorialState.Vertical);
                _verticalMoveStarted = Now;
                _tutorialState = TutorialState.Vertical;
                break;
            case TutorialState.EffectMessage:
                Finger(TutorialState.Effect);
                // Everything but sliding: the ball stays where the step put it, and any accepted release throws.
                _shootingController?.SetAllModes(true);
                _shootingController?.DisableMode(Mode.Horizontal);
                _effectMoveStarted = Now;
                _tutorialState = TutorialState.Effect;
                break;
            case TutorialState.LastShot:
                FinishTutorial();
                break;
        }
    }

    public void RegisterShot()
    {
        switch (_tutorialState)
        {
            case TutorialState.Vertical:
                _inGameCanvas?.SetOverlayActive(false);
                LogStep(AnalyticsEvents.VerticalMoveEnded, _verticalMoveStarted);
                _tutorialState = TutorialState.EffectMessage;
                break;
            case TutorialState.Effect:
                LogStep(AnalyticsEvents.EffectMoveEnded, _effectMoveStarted);
                _tutorialState = TutorialState.LastShot;
                break;
        }
    }

    // The praise of a good throw would come with its hit, just as the next message covers the screen.
    public void RegisterHit()
    {
    }

    public void RegisterTurn()
    {
        switch (_tutorialState)
        {
            case TutorialState.EffectMessage:
                Message(Texts.Get("effect_msg"));
                _shootingController?.SetAllModes(false);
                _ball?.SetPosition(EffectBallPosition);
                break;
            case TutorialState.LastShot:
                _shootingController?.SetAllModes(false);
                Message(Texts.Get("lets_play"));
                break;
        }
    }

    public void FinishTutorial()
    {
        _tutorialState = TutorialState.Disabled;
        _shootingController?.SetAllModes(true);
        EndTutorial?.Invoke();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnEnterTarget()
    {
        if (_tutorialState != TutorialState.Vertical)
        {
            return;
        }
        _inGameCanvas?.SetOverlayActive(true);
        _inGameCanvas?.FadeText(Texts.Get("release_here"), BannerDuration, ReleaseHereOffset);
        _shootingController?.EnableMode(Mode.Shootable);
        _shootingController?.DisableMode(Mode.Failable);
        _shootingController?.ShowTutorialArrow();
    }

    private void OnExitTarget()
    {
        if (_tutorialState != TutorialState.Vertical)
        {
            return;
        }
        _inGameCanvas?.SetOverlayActive(false);
        _shootingController?.DisableMode(Mode.Shootable);
        _shootingController?.EnableMode(Mode.Failable);
    }

    private void OnFailTutorialShot()
    {
        switch (_tutorialState)
        {
            case TutorialState.Vertical:
                Log(AnalyticsEvents.VerticalShotFail);
                _inGameCanvas?.FadeText(Texts.Get("release_middle"), BannerDuration, ReleaseMiddleOffset);
                break;
            case TutorialState.Effect:
                Log(AnalyticsEvents.EffectShotFail);
                _inGameCanvas?.FadeText(Texts.Get("release_middle"), BannerDuration, ReleaseMiddleOffset);
                Finger(TutorialState.Effect);
                break;
        }
    }

    private void OnPulling() => Finger(TutorialState.Disabled);

    private void OnPositioning()
    {
        if (_tutorialState is TutorialState.Vertical or TutorialState.Effect)
        {
            Finger(_tutorialState);
            _inGameCanvas?.SetOverlayActive(false);
        }
    }

    private void OnSideMove()
    {
        if (_tutorialState == TutorialState.HorizontalFinger)
        {
            Finger(TutorialState.Disabled);
            _tutorialState = TutorialState.HorizontalMove;
        }
    }

    private void OnEndSideMove()
    {
        if (_tutorialState != TutorialState.HorizontalMove)
        {
            return;
        }
        Message(Texts.Get("drag_msg"));
        _shootingController?.SetAllModes(false);
        LogStep(AnalyticsEvents.HorizontalMoveEnded, _horizontalMoveStarted);
        _tutorialState = TutorialState.VerticalMessage;
    }

    private void Message(string text) => _inGameCanvas?.ShowTapMessage(OnTap, text);

    private void Finger(TutorialState state) => _inGameCanvas?.AnimateFinger((int)state, 0f);

    private static void LogStep(string eventName, float started) =>
        AnalyticsManager.Instance?.LogEvent(eventName, new AnalyticsParameters { { "Time", (Now - started).ToString(CultureInfo.InvariantCulture) } });

    private static void Log(string eventName) => AnalyticsManager.Instance?.LogEvent(eventName);

    private void Subscribe()
    {
        if (_shootingController is not { } shooting)
        {
            return;
        }
        shooting.OnEnterTarget += OnEnterTarget;
        shooting.OnExitTarget += OnExitTarget;
        shooting.OnFailTutorialShot += OnFailTutorialShot;
        shooting.OnPulling += OnPulling;
        shooting.OnPositioning += OnPositioning;
        shooting.OnSideMove += OnSideMove;
        shooting.OnEndSideMove += OnEndSideMove;
    }

    private void Unsubscribe()
    {
        if (_shootingController is not { } shooting)
        {
            return;
        }
        shooting.OnEnterTarget -= OnEnterTarget;
        shooting.OnExitTarget -= OnExitTarget;
        shooting.OnFailTutorialShot -= OnFailTutorialShot;
        shooting.OnPulling -= OnPulling;
        shooting.OnPositioning -= OnPositioning;
        shooting.OnSideMove -= OnSideMove;
        shooting.OnEndSideMove -= OnEndSideMove;
    }
}
