using System.Collections;
using System.Globalization;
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
    private IMatchLane? _lane;
    private IMatchScreen? _inGameCanvas;
    private bool _ballUsed;
    private bool _subscribed;

    public LevelController()
    {
        _botDriver = new BotDriver(this);
        _replay = new OpponentReplay(this);
        _screenLink = new MatchScreenLink(this);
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
            if (_subscribed)
            {
                _screenLink.Unbind(_inGameCanvas);
                _screenLink.Bind(value);
            }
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

    public Scoresheet PlayerScoresheet { get; private set; } = new();

    public Scoresheet OpponentScoresheet { get; private set; } = new();

    public LevelData? LevelData { get; private set; }

    public ShotInfo PlayerShotInfo { get; internal set; } = new();

    public int CurrentBall { get; private set; }

    public bool IsReady { get; private set; }

    public bool BotEnabled { get; private set; }

    public bool Finished { get; private set; }

    public bool SuperBallUsed { get; private set; }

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

    private bool InGuidedTutorial => TutorialController?.IsActive ?? false;

    private bool Simulate => Bot?.Simulate ?? false;

    private bool AutoThrows => Simulate || Autoplay;

    private bool IsOnline => LevelData?.IsOnline ?? false;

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
        if (ShootingController is not null)
        {
            ShootingController.LevelController ??= this;
        }
        if (CameraController is not null)
        {
            CameraController.LevelController ??= this;
        }
        PlayerScoresheet = new Scoresheet();
        OpponentScoresheet = new Scoresheet();
        PlayerShotInfo = new ShotInfo();
        Subscribe();
    }

    protected override void Start() => StartRoutine(WaitForManager());

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (GameManager.Instance is { } manager && manager.LevelController == this)
        {
            manager.LevelController = null;
        }
    }

    private IEnumerator WaitForManager()
    {
        while (Manager is not { Ready: true })
        {
            yield return null;
        }
        // Nobody reads the notice when the bot's hand plays for the player; passing it counts as accepting.
        if (_inGameCanvas is null || AutoThrows)
        {
            CheckTutorialAndInitLevel();
        }
        else
        {
            _inGameCanvas.CheckGDPR(CheckTutorialAndInitLevel);
        }
        Manager.LevelHasStarted();
    }

    private void CheckTutorialAndInitLevel()
    {
        Manager?.AcceptGDPR();
        // The bot's hand cannot be taught: autoplay and simulation start the match itself.
        if (Manager is { IsInGameTutorial: true } && TutorialController is not null && !AutoThrows)
        {
            InitTutorial();
            return;
        }
        InitLevel();
        if (AutoThrows && PlayerTurn)
        {
            StartRoutine(_botDriver.PlayerThrow());
        }
    }

    /// <summary>Reads the setup, says whose turn starts, dresses the lane and starts the first side.</summary>
    public void InitLevel()
    {
        LevelData = Manager?.LevelData ?? TutorialLevel.Create(Manager);
        PlayerTurn = LevelData.LocalIsFirst;
        StartTurnEvents();
        UpdateBall?.Invoke(BallData!.Id);
        if (Bot is not null && Manager is not null)
        {
            Bot.IaQuality = Manager.OpponentQuality;
        }
        DressLane(LevelData.League, LaneDressing.RichDeviceScore);
        _screenLink.ShowStart();
        BotEnabled = !LevelData.IsOnline;
        if (BotEnabled && !PlayerTurn)
        {
            StartRoutine(_botDriver.OpponentThrow());
        }
        IsReady = true;
    }

    /// <summary>The guided steps instead of the match: no header, no timers, nothing exchanged, the trainer waiting.</summary>
    public void InitTutorial()
    {
        var tutorial = TutorialController!;
        DressLane(1, LaneDressing.TutorialRichDeviceScore);
        BotEnabled = true;
        PlayerTurn = true;
        UpdateBall?.Invoke((Manager?.Economy.Ball ?? GameCatalog.Current!.GetBallOrStarting(0)).Id);
        if (Bot is not null)
        {
            Bot.IaQuality = tutorial.TrainerQuality;
        }
        tutorial.Init(Ball, _inGameCanvas, ShootingController!);
        tutorial.EndTutorial += EndTutorial;
        Lane.ShowBall(true);
        Manager?.Analytics.LogEvent(AnalyticsEvents.TutorialStarted);
    }

    /// <summary>The last message was tapped: the same scene goes on as the tutorial match against the trainer.</summary>
    private void EndTutorial()
    {
        TutorialController!.EndTutorial -= EndTutorial;
        Manager?.FinishInGameTutorial();
        ResetBall(true);
        LevelData = TutorialLevel.Create(Manager);
        _screenLink.ShowStart();
        Manager?.Analytics.LogEvent(AnalyticsEvents.InGameTutorialEnded);
        IsReady = true;
    }

    private void DressLane(int league, float deviceThreshold)
    {
        if ((Manager?.Catalog ?? GameCatalog.Current)?.GetLeague(league) is { } data)
        {
            Dressing.Dress(data, deviceThreshold);
        }
    }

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
        // A replayed ball counts what stood on the thrower's lane: the local physics only tries to look the same,
        // and a pin that rocks back up after the zombie push must not split the two devices' sheets.
        var remoteStands = _replay.TakeStands();
        var replayed = !PlayerTurn && !BotEnabled ? remoteStands : null;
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
                var celebrated = CurrentScoresheet.IsStrike || CurrentScoresheet.IsSpare;
                if (CurrentScoresheet.IsStrike)
                {
                    _inGameCanvas?.PlayStrike();
                }
                else if (CurrentScoresheet.IsSpare)
                {
                    _inGameCanvas?.PlaySpare();
                }
                yield return new WaitForSeconds(celebrated ? AnimationDelay : NoAnimationDelay);
            }
            NextTurn();
        }
        else
        {
            ResetBall(false);
            if (replayed is { Count: 0 })
            {
                // The thrower got a fresh rack (last frame); a pin still rocking here must not keep this one.
                Lane.ClearPins(true);
            }
            else if (replayed is not null)
            {
                // The next ball is thrown at the thrower's rack, whatever the pins here did.
                Lane.KeepOnly(replayed);
            }
            if (BotEnabled && !PlayerTurn)
            {
                StartRoutine(_botDriver.OpponentThrow());
            }
        }
        _inGameCanvas?.SetCounter(Lane.Stands);
        _inGameCanvas?.ResetTimer(PlayerTurn, !IsOnline || PlayerTurn);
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
        if (!IsTutorial && !endedWasPlayer)
        {
            _inGameCanvas?.ShowSuperBall();
        }
        SuperBallUsed = false;
        if (endedWasPlayer)
        {
            // A turn lost to the timer never threw, so the button would otherwise stay out through the opponent's turn.
            _inGameCanvas?.HideSuperBall();
            PlayerShotInfo = new ShotInfo();
            CheckBotShot();
        }
        if (PlayerScoresheet.HasFinished && OpponentScoresheet.HasFinished)
        {
            EndMatch();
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

    private void EndMatch()
    {
        CurrentScoresheet.NextFrame();
        var playerTotal = PlayerScoresheet.TotalResult();
        var opponentTotal = OpponentScoresheet.TotalResult();
        if (LevelData is null)
        {
            return;
        }
        // A tie goes to the local player.
        var won = playerTotal >= opponentTotal;
        var levelData = LevelData;
        Manager?.EndLevel(won, levelData);
        ShootingController?.Disable();
        OnMatchEnd?.Invoke(PlayerScoresheet, OpponentScoresheet, won);
        if (Simulate)
        {
            _botDriver.LogMatch(PlayerScoresheet, OpponentScoresheet);
            PlayerScoresheet = new Scoresheet();
            OpponentScoresheet = new Scoresheet();
            PlayerShotInfo = new ShotInfo();
            InitLevel();
        }
        else
        {
            Finished = true;
            _inGameCanvas?.ShowResult(won, false, false);
        }
        Manager?.Analytics.LogEvent(AnalyticsEvents.GameEnded, new AnalyticsParameters
        {
            { "PlayerScore", playerTotal.ToString(CultureInfo.InvariantCulture) },
            { "OpponentScore", opponentTotal.ToString(CultureInfo.InvariantCulture) },
            { "Prize", levelData.Prize },
        });
    }

    private void StartTurnEvents()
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

    // --- the turn timer, the super ball, leaving ---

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

    public void SuperBall()
    {
        if (SuperBallUsed || !PlayerTurn || !Positioning || Finished)
        {
            return;
        }
        var manager = Manager;
        if (manager is null)
        {
            return;
        }
        if (!manager.HasSuperBall)
        {
            _inGameCanvas?.ShowSuperBallPopup();
            return;
        }
        manager.ConsumeSuperBall();
        RemoteEventsHandler.RegisterSuperBall(CurrentBall);
        UpdateSuperBall?.Invoke(BallData!.Id);
        SuperBallUsed = true;
        _inGameCanvas?.HideSuperBall();
    }

    public void PlayerConnectionLost() => Forfeit(playerWon: false);

    public void OpponentConnectionLost() => Forfeit(playerWon: true);

    private void Forfeit(bool playerWon)
    {
        if (Finished)
        {
            return;
        }
        Finished = true;
        Manager?.EndLevel(playerWon, LevelData);
        ShootingController?.Disable();
        _inGameCanvas?.ShowResult(playerWon, !playerWon, playerWon);
    }

    /// <summary>The player confirmed leaving: a loss, back to the menus.</summary>
    public void Quit() => Manager?.QuitLevel();

    public void BackHome() => GameManager.BackHome();

    // --- the bot ---

    private void CheckBotShot()
    {
        if (BotEnabled && !OpponentScoresheet.HasFinished)
        {
            StartRoutine(_botDriver.OpponentThrow());
        }
    }

    // --- the opponent's events (online matches) ---

    protected override void Update()
    {
        if (!IsReady || BotEnabled || Finished)
        {
            return;
        }
        if (PlayerTurn)
        {
            if (Positioning)
            {
                RemoteEventsHandler.RegisterBallPosition(CurrentBall, Ball.Position);
            }
            return;
        }
        _replay.Update();
    }

    internal void RaiseSuperBall(int ballId) => UpdateSuperBall?.Invoke(ballId);

    // --- subscriptions ---

    private void Subscribe()
    {
        _subscribed = true;
        _screenLink.Bind(ShootingController);
        _screenLink.Bind(_inGameCanvas);
        if (Manager is { } manager)
        {
            manager.OnPlayerConnectionLost += PlayerConnectionLost;
            manager.OnOpponentConnectionLost += OpponentConnectionLost;
        }
        Lane.OnHit += BallHit;
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
        {
            return;
        }
        _subscribed = false;
        _screenLink.Unbind(ShootingController);
        _screenLink.Unbind(_inGameCanvas);
        if (GameManager.Instance is { } manager)
        {
            manager.OnPlayerConnectionLost -= PlayerConnectionLost;
            manager.OnOpponentConnectionLost -= OpponentConnectionLost;
        }
        Lane.OnHit -= BallHit;
    }
}
