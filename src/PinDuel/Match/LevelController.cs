using System.Collections;
using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Lane;
using PinDuel.Online;
using PinDuel.Profile;

namespace PinDuel.Match;

/// <summary>
/// Runs one match in the match scene: makes the ball and the rack, keeps both scoresheets, and drives the turns
/// from throw to hit to count to the next ball or the other side, up to the result. Bot, replayed and human throws
/// all come in through the shooting controller.
/// </summary>
public sealed class LevelController : Component, ILaneContext, IBallNotifications, IBotContext
{
    /// <summary>Where the waiting ball may go without a ball to ask (the lane's half width for it).</summary>
    private const float DefaultBallSide = 0.48f;

    private readonly BotDriver _botDriver;
    private readonly OpponentReplay _replay;
    private readonly MatchScreenLink _screenLink;
    private readonly MatchWiring _wiring;
    private readonly MatchOpening _opening;
    private readonly TutorialLevel _tutorial;
    private readonly SuperBallControl _superBall;
    private readonly MatchEnding _ending;
    private IMatchLane? _lane;
    private IMatchScreen? _inGameCanvas;
    private bool _ballUsed;

    public LevelController()
    {
        _botDriver = new BotDriver(this);
        _replay = new OpponentReplay(this);
        _screenLink = new MatchScreenLink(this);
        _wiring = new MatchWiring(this, _screenLink);
        _opening = new MatchOpening(this, _botDriver, _screenLink);
        _tutorial = new TutorialLevel(this, _screenLink);
        _superBall = new SuperBallControl(this);
        _ending = new MatchEnding(this, _botDriver);
    }

    public event Action<int>? UpdateBall;

    public event Action<int>? UpdateSuperBall;

    /// <summary>A match ended with both sheets full, after the game manager was told: player sheet, opponent sheet, won.</summary>
    public event Action<Scoresheet, Scoresheet, bool>? OnMatchEnd;

    // --- scene values (set before the object wakes) ---

    /// <summary>Makes the game manager when the match scene is opened without one.</summary>
    public Func<GameManager> GameManagerTemplate { get; set; } = GameLoader.CreateGameManager;

    /// <summary>
    /// Makes the ball and the rack for the waking controller (at its spawn points); it may also hand the controller
    /// the lane's own shooting control, camera and renderers.
    /// </summary>
    public Func<LevelController, IMatchLane> LaneTemplate { get; set; } = RigLane.Build;

    public Vector3 BallSpawnPoint { get; set; }

    public Vector3 PinsSpawnPoint { get; set; }

    public IInGameTutorial? TutorialController { get; set; }

    public CameraController? CameraController { get; set; }

    public ShootingController? ShootingController { get; set; }

    public IRemoteEvents RemoteEventsHandler { get; set; } = PinDuel.Online.RemoteEventsHandler.ForGame();

    public Bot? Bot { get; set; }

    /// <summary>The match screen; absent in headless simulations.</summary>
    public IMatchScreen? InGameCanvas
    {
        get => _inGameCanvas;
        set
        {
            _wiring.SwapScreen(_inGameCanvas, value);
            _inGameCanvas = value;
        }
    }

    /// <summary>
    /// The player's throws come from the bot's hand (autoplay); unlike simulation, one match is played
    /// as usual.
    /// </summary>
    public bool Autoplay { get; set; }

    /// <summary>The league's look on the lane (renderers and extras the scene hands over).</summary>
    public LaneDressing Dressing { get; } = new();

    /// <summary>From the ball's first hit to the count of the standing pins.</summary>
    public float CalculationDelay { get; set; } = 0.75f;

    /// <summary>From the end of a frame with a strike or spare to the change of turn (the celebration plays).</summary>
    public float AnimationDelay { get; set; } = 2.75f;

    /// <summary>From the end of any other frame to the change of turn.</summary>
    public float NoAnimationDelay { get; set; } = 1.5f;

    // --- state ---

    public bool PlayerTurn { get; set; }

    public Camera? GameCamera { get; private set; }

    public IMatchLane Lane => _lane ?? throw new InvalidOperationException("The lane is made when the controller wakes.");

    /// <summary>The ball of the lane; it exists from the controller's creation on.</summary>
    public Ball Ball => Lane.Ball;

    Ball? ILaneContext.Ball => _lane?.Ball;

    public Guide? BallGuide { get; private set; }

    public Scoresheet PlayerScoresheet { get; internal set; } = new();

    public Scoresheet OpponentScoresheet { get; internal set; } = new();

    public LevelData? LevelData { get; internal set; }

    public ShotInfo PlayerShotInfo { get; internal set; } = new();

    public int CurrentBall { get; private set; }

    public bool IsReady { get; internal set; }

    public bool BotEnabled { get; internal set; }

    public bool Finished => _ending.Finished;

    public bool SuperBallUsed => _superBall.Used;

    public BallData? BallData => LevelData is null ? null : PlayerTurn ? LevelData.Player.Ball : LevelData.Opponent.Ball;

    public Vector3 BallPosition => _lane?.Ball.Transform.Position ?? BallSpawnPoint;

    public Vector2 BallScreenPosition
    {
        get
        {
            if (GameCamera is null)
            {
                return new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.75f);
            }
            var p = GameCamera.WorldToScreenPoint(BallPosition);
            return new Vector2(p.X, p.Y);
        }
    }

    public ShotStats BallStats => BallData is { } b ? new ShotStats(b.Power, b.Accuracy, b.Curl) : ShotStats.Default;

    public Scoresheet CurrentScoresheet => PlayerTurn ? PlayerScoresheet : OpponentScoresheet;

    public float BestPinsTarget => Lane.GetTarget();

    public float MaxBallSide => _lane?.Ball.MaxSideMove ?? DefaultBallSide;

    public bool IsTutorial => GameManager.Instance?.IsTutorial ?? false;

    public bool IsGuideOn => TutorialController?.IsGuideOn ?? false;

    public bool OnShot => ShootingController?.CurrentState == ShootingController.ShootingState.OnShot;

    public bool Positioning => ShootingController?.CurrentState == ShootingController.ShootingState.Positioning;

    internal bool Simulate => Bot?.Simulate ?? false;

    /// <summary>The bot's hand throws for the player (simulation or autoplay).</summary>
    internal bool AutoThrows => Simulate || Autoplay;

    private bool InGuidedTutorial => TutorialController?.IsActive ?? false;

    private static GameManager? Manager => GameManager.Instance;

    // --- creation and start ---

    protected override void Awake()
    {
        if (GameManager.Instance is null)
        {
            GameManagerTemplate();
        }
        // Registered before the ball exists: the ball listens to this controller's ball notices from its creation.
        Manager!.LevelController = this;
        _lane = LaneTemplate(this);
        BallGuide = Lane.BallGuide;
        GameCamera = Camera.Main;
        Bot ??= GetComponent<Bot>();
        PlayerScoresheet = new Scoresheet();
        OpponentScoresheet = new Scoresheet();
        PlayerShotInfo = new ShotInfo();
        _wiring.Attach();
    }

    protected override void Start() => StartRoutine(_opening.Run());

    protected override void OnDestroy()
    {
        _wiring.Detach();
        if (GameManager.Instance is { } manager && manager.LevelController == this)
        {
            manager.LevelController = null;
        }
    }

    /// <summary>Reads the set-up, says whose turn starts, dresses the lane and starts the first side.</summary>
    public void InitLevel() => _opening.InitLevel();

    /// <summary>The guided steps instead of the match (the tutorial match follows them on the same scene).</summary>
    public void InitTutorial() => _tutorial.Start(TutorialController!);

    // --- the throw and what follows ---

    /// <summary>Every throw arrives here: the player's, the bot's and a replayed one.</summary>
    public void OnControllerShot(Vector3 ballDirection, Vector3 arrowDirection, float power, float effect)
    {
        // A bot or replay routine may still fire after a forfeit; the lane stays as it was left.
        // One throw per ball: a release after the ball was used (thrown, or lost to the timer while the frame's
        // end waits to pass the turn) would be a ball the rules do not have.
        if (Finished || _ballUsed)
        {
            return;
        }
        _ballUsed = true;
        if (InGuidedTutorial)
        {
            Lane.Shoot(ballDirection, power, effect);
            TutorialController!.RegisterShot();
            return;
        }
        if (PlayerTurn)
        {
            PlayerShotInfo = new ShotInfo(Ball.Position, arrowDirection, power, effect) { StandsBefore = Lane.Stands };
            _inGameCanvas?.HideSuperBall();
        }
        Lane.Shoot(ballDirection, power, effect);
        _inGameCanvas?.PauseTimer(PlayerTurn);
    }

    public void BallHit()
    {
        if (Finished)
        {
            return;
        }
        if (!PlayerTurn && !BotEnabled)
        {
            StartRoutine(_replay.DropZombiePins());
        }
        if (InGuidedTutorial)
        {
            TutorialController!.RegisterHit();
        }
        StartRoutine(WaitNextBall());
    }

    private IEnumerator WaitNextBall()
    {
        yield return new WaitForSeconds(CalculationDelay);
        if (PlayerTurn)
        {
            PlayerShotInfo.StandsAfter = Lane.Stands;
            RemoteEventsHandler.RegisterBallShot(CurrentBall, PlayerShotInfo);
        }
        if (InGuidedTutorial)
        {
            ResetBall(true);
            TutorialController!.RegisterTurn();
            yield break;
        }
        StartRoutine(NextBall());
    }

    /// <summary>Counts the ball just played, then the next ball on the same rack or the change of turn.</summary>
    internal IEnumerator NextBall()
    {
        RemoteEventsHandler.FinishBall();
        var replayed = _replay.TakeStands();
        CurrentScoresheet.RegisterShot(replayed?.Count ?? Lane.Stands.Count);
        CurrentBall += 1;
        if (CurrentScoresheet.HasFrameFinished)
        {
            if (PlayerTurn)
            {
                // A ball lost to the timer leaves the gesture open through the wait; nothing may be thrown in it.
                if (!OnShot)
                {
                    ShootingController?.Disable();
                }
                var celebrated = _screenLink.Celebrate(CurrentScoresheet);
                yield return new WaitForSeconds(celebrated ? AnimationDelay : NoAnimationDelay);
            }
            NextTurn();
        }
        else
        {
            ResetBall(false);
            if (replayed is not null)
            {
                _replay.KeepThrowerRack(replayed);
            }
            if (BotEnabled && !PlayerTurn)
            {
                StartRoutine(_botDriver.OpponentThrow());
            }
        }
        _inGameCanvas?.SetCounter(Lane.Stands);
        _screenLink.ResetTimer();
        if (AutoThrows && PlayerTurn && !Finished)
        {
            StartRoutine(_botDriver.PlayerThrow());
        }
    }

    /// <summary>Ball, camera, shooting state and pins back for the next ball; a full clear starts a new turn.</summary>
    public void ResetBall(bool fullClear)
    {
        _ballUsed = false;
        Lane.ResetBall();
        CameraController?.Reset();
        ShootingController?.Reset();
        Lane.ClearPins(fullClear);
        if (fullClear)
        {
            CurrentBall = 0;
        }
    }

    /// <summary>Change of turn, or the end of the match once both sheets are full.</summary>
    public void NextTurn()
    {
        if (Finished)
        {
            return;
        }
        var endedWasPlayer = PlayerTurn;
        ResetBall(true);
        _superBall.TurnEnded(endedWasPlayer);
        if (endedWasPlayer)
        {
            PlayerShotInfo = new ShotInfo();
            if (BotEnabled && !OpponentScoresheet.HasFinished)
            {
                StartRoutine(_botDriver.OpponentThrow());
            }
        }
        if (PlayerScoresheet.HasFinished && OpponentScoresheet.HasFinished)
        {
            _ending.EndMatch();
            return;
        }
        CurrentScoresheet.NextFrame();
        PlayerTurn = !PlayerTurn;
        StartTurnEvents();
        UpdateBall?.Invoke(BallData!.Id);
        Lane.ShowBall(PlayerTurn);
        _screenLink.TurnBanner();
    }

    /// <summary>Forces a change of turn (a scene control may be bound to it).</summary>
    public void ResetClicked() => NextTurn();

    /// <summary>Tells the event stream whose turn starts.</summary>
    internal void StartTurnEvents()
    {
        if (PlayerTurn)
        {
            RemoteEventsHandler.StartPlayerTurn();
        }
        else
        {
            RemoteEventsHandler.StartOpponentTurn();
        }
    }

    /// <summary>The running turn timer ran out: the player's ball counts 0 and is used up.</summary>
    public void EndTime()
    {
        if (Finished || !PlayerTurn || OnShot || !IsReady || _ballUsed)
        {
            return;
        }
        _ballUsed = true;
        ShootingController?.TimeHasEnded();
        PlayerShotInfo = new ShotInfo { StandsBefore = Lane.Stands };
        RemoteEventsHandler.RegisterBallShot(CurrentBall, PlayerShotInfo);
        StartRoutine(NextBall());
    }

    /// <summary>Online, every frame: the player's waiting ball goes out, the opponent's next event comes in.</summary>
    protected override void Update() => _replay.Update();

    // --- handlers that hand over to the match's other parts ---

    /// <summary>The super ball button was pressed.</summary>
    public void SuperBall() => _superBall.Take();

    public void PlayerConnectionLost() => _ending.Forfeit(playerWon: false);

    public void OpponentConnectionLost() => _ending.Forfeit(playerWon: true);

    /// <summary>The player confirmed leaving: a loss, back to the menus.</summary>
    public void Quit() => Manager?.QuitLevel();

    public void BackHome() => GameManager.BackHome();

    internal void RaiseUpdateBall(int ballId) => UpdateBall?.Invoke(ballId);

    internal void RaiseSuperBall(int ballId) => UpdateSuperBall?.Invoke(ballId);

    internal void RaiseMatchEnd(bool won) => OnMatchEnd?.Invoke(PlayerScoresheet, OpponentScoresheet, won);
}
