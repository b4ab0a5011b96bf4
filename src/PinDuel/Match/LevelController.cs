using System.Collections;
using System.Globalization;
using System.Numerics;
using PinDuel.App;
using PinDuel.Device;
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
    public const int MatchDeviceThreshold = 3;
    public const int TutorialDeviceThreshold = 5;
    public const float TurnBannerDuration = 2f;
    public const float TurnBannerOffset = 50f;
    public const float ZombieDelay = 0.05f;
    public const float ReplayDelay = 0.25f;
    public const float HesitationChance = 0.35f;

    private float _calculationDelay = 0.75f;
    private float _animationDelay = 2.75f;
    private float _noAnimationDelay = 1.5f;
    private IMatchLane _lane = null!;
    private IMatchScreen? _inGameCanvas;
    private ShotInfo _playerShotInfo = new();
    private LevelData? _levelData;
    private int _currentBall;
    private bool _ready;
    private bool _botEnabled;
    private bool _onOpponentThrow;
    private bool _finished;
    private bool _superBall;
    private bool _ballUsed;
    private bool _subscribed;
    private List<int>? _remoteStands;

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
                UnsubscribeCanvas();
            }
            _inGameCanvas = value;
            if (_subscribed)
            {
                SubscribeCanvas();
            }
        }
    }

    public Renderer? ColorRenderer { get; set; }

    public Renderer? HdrRenderer { get; set; }

    public Renderer? IconRenderer { get; set; }

    public GameObject? TunneLight { get; set; }

    public GameObject? ModulesFather { get; set; }

    public Material? StandardMaterial { get; set; }

    /// <summary>The picture of a league badge by its icon name.</summary>
    public Func<string, Texture2D?>? IconTexture { get; set; }

    public float CalculationDelay { get => _calculationDelay; set => _calculationDelay = value; }

    public float AnimationDelay { get => _animationDelay; set => _animationDelay = value; }

    public float NoAnimationDelay { get => _noAnimationDelay; set => _noAnimationDelay = value; }

    // --- state ---

    public bool PlayerTurn { get; set; }

    public Camera? GameCamera { get; private set; }

    public IMatchLane Lane => _lane;

    public Ball? Ball => _lane?.Ball;

    public Guide? BallGuide { get; private set; }

    public Scoresheet PlayerScoresheet { get; private set; } = new();

    public Scoresheet OpponentScoresheet { get; private set; } = new();

    public LevelData? LevelData => _levelData;

    public ShotInfo PlayerShotInfo => _playerShotInfo;

    public int CurrentBall => _currentBall;

    public bool IsReady => _ready;

    public bool BotEnabled => _botEnabled;

    public bool Finished => _finished;

    public bool SuperBallUsed => _superBall;

    public BallData? BallData => _levelData is null ? null : PlayerTurn ? _levelData.Player.Ball : _levelData.Opponent.Ball;

    public Vector3 BallPosition => Ball?.Transform.Position ?? BallSpawnPoint;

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

    public float BestPinsTarget => _lane.GetTarget();

    public float MaxBallSide => Ball?.MaxSideMove ?? 0.48f;

    public bool IsTutorial => GameManager.Instance?.IsTutorial ?? false;

    public bool IsGuideOn => TutorialController?.IsGuideOn ?? false;

    public bool OnShot => ShootingController?.CurrentState == ShootingController.ShootingState.OnShot;

    public bool Positioning => ShootingController?.CurrentState == ShootingController.ShootingState.Positioning;

    private bool InGuidedTutorial => TutorialController?.IsActive ?? false;

    private bool Simulate => Bot?.Simulate ?? false;

    /// <summary>The player's throws come from the bot's hand (autoplay); unlike simulation, one match is played as usual.</summary>
    public bool Autoplay { get; set; } = GameRun.Options.Autoplay;

    private bool AutoThrows => Simulate || Autoplay;

    private bool IsOnline => _levelData?.IsOnline ?? false;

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
        BallGuide = _lane.BallGuide;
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
        _playerShotInfo = new ShotInfo();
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
            StartRoutine(ShotLikeBot());
        }
    }

    /// <summary>Reads the setup, says whose turn starts, dresses the lane and starts the first side.</summary>
    public void InitLevel()
    {
        _levelData = Manager?.LevelData ?? CreateTutorialLevelData();
        PlayerTurn = _levelData.LocalIsFirst;
        StartTurnEvents();
        UpdateBall?.Invoke(BallData!.Id);
        if (Bot is not null && Manager is not null)
        {
            Bot.IaQuality = Manager.OpponentQuality;
        }
        DressLane(_levelData.League, MatchDeviceThreshold);
        InitUI();
        _botEnabled = !_levelData.IsOnline;
        if (_botEnabled && !PlayerTurn)
        {
            StartRoutine(BotThrow());
        }
        _ready = true;
    }

    /// <summary>The guided steps instead of the match: no header, no timers, nothing exchanged, the trainer waiting.</summary>
    public void InitTutorial()
    {
        var tutorial = TutorialController!;
        DressLane(1, TutorialDeviceThreshold);
        _botEnabled = true;
        PlayerTurn = true;
        UpdateBall?.Invoke((Manager?.Economy.Ball ?? GameCatalog.Current!.GetBallOrStarting(0)).Id);
        if (Bot is not null)
        {
            Bot.IaQuality = tutorial.TrainerQuality;
        }
        tutorial.Init(Ball!, _inGameCanvas, ShootingController!);
        tutorial.EndTutorial += EndTutorial;
        _lane.ShowBall(true);
        Manager?.Analytics.LogEvent(AnalyticsEvents.TutorialStarted);
    }

    /// <summary>The last message was tapped: the same scene goes on as the tutorial match against the trainer.</summary>
    private void EndTutorial()
    {
        TutorialController!.EndTutorial -= EndTutorial;
        Manager?.FinishInGameTutorial();
        ResetBall(true);
        _levelData = CreateTutorialLevelData();
        InitUI();
        Manager?.Analytics.LogEvent(AnalyticsEvents.InGameTutorialEnded);
        _ready = true;
    }

    /// <summary>The set-up of the tutorial match, also used when a level starts without one.</summary>
    public static LevelData CreateTutorialLevelData()
    {
        var manager = Manager;
        var catalog = manager?.Catalog ?? GameCatalog.Current ?? throw new InvalidOperationException("No catalog is loaded.");
        var trainerName = (manager?.Text("trainer") ?? "trainer").ToUpperInvariant();
        var trainerBall = catalog.Balls[Rng.Range(0, catalog.Balls.Count)];
        var playerBall = manager?.Economy.Ball ?? catalog.GetBallOrStarting(0);
        var opponent = new UserLevelData(trainerName, trainerBall);
        var player = new UserLevelData("GUEST", playerBall);
        return new LevelData(1, true, player, opponent, isOnline: false, catalog);
    }

    /// <summary>Tints the lane by the league; strong devices also get the standard modules and the tunnel light.</summary>
    public void DressLane(int league, float deviceThreshold)
    {
        var data = (Manager?.Catalog ?? GameCatalog.Current)?.GetLeague(league);
        if (data is null)
        {
            return;
        }
        if (ColorRenderer?.Material is { } color)
        {
            color.SetVector("_EmissionColor", data.LeagueColor);
        }
        if (HdrRenderer is not null)
        {
            if (DeviceRating.AverageScore > deviceThreshold)
            {
                if (ModulesFather is not null && StandardMaterial is not null)
                {
                    foreach (var child in ModulesFather.Transform.Children)
                    {
                        if (child.GameObject.GetComponent<Renderer>() is { } renderer)
                        {
                            renderer.Materials.Clear();
                            renderer.Materials.Add(StandardMaterial);
                        }
                    }
                }
                TunneLight?.SetActive(true);
            }
            HdrRenderer.Material?.SetVector("_EmissionColor", data.LeagueHdrColor);
        }
        if (IconRenderer?.Material is { } icon)
        {
            icon.SetTexture("_MainTex", IconTexture?.Invoke(data.Icon));
        }
    }

    private void InitUI()
    {
        _inGameCanvas?.RegisterScoresheet(PlayerScoresheet, OpponentScoresheet);
        _inGameCanvas?.InitUI(_levelData);
        TurnBanner();
        _inGameCanvas?.ResetTimer(PlayerTurn, !IsOnline || PlayerTurn);
        if (!IsTutorial && PlayerTurn)
        {
            _inGameCanvas?.ShowSuperBall();
        }
    }

    private void TurnBanner()
    {
        if (_inGameCanvas is null || _levelData is null)
        {
            return;
        }
        var text = PlayerTurn ? Text("your_turn") : Text("opponent_turn", _levelData.Opponent.Name);
        _inGameCanvas.FadeText(text.ToUpperInvariant(), TurnBannerDuration, TurnBannerOffset);
    }

    private static string Text(string key, params string[] inserts) => Manager?.Text(key, inserts) ?? key;

    // --- the throw and what follows ---

    /// <summary>Every throw arrives here: the player's, the bot's and a replayed one.</summary>
    public void OnControllerShot(Vector3 ballDirection, Vector3 arrowDirection, float power, float effect)
    {
        // A bot or replay routine may still fire after a forfeit; the lane stays as it was left.
        // One throw per ball: a release after the ball was used (thrown, or lost to the timer while the frame's
        // end waits to pass the turn) would be a ball the rules do not have.
        if (_finished || _ballUsed)
        {
            return;
        }
        _ballUsed = true;
        if (InGuidedTutorial)
        {
            _lane.Shoot(ballDirection, power, effect);
            TutorialController!.RegisterShot();
            return;
        }
        if (PlayerTurn)
        {
            _playerShotInfo = new ShotInfo(Ball!.Position, arrowDirection, power, effect) { StandsBefore = _lane.Stands };
            _inGameCanvas?.HideSuperBall();
        }
        _lane.Shoot(ballDirection, power, effect);
        _inGameCanvas?.PauseTimer(PlayerTurn);
    }

    public void BallHit()
    {
        if (_finished)
        {
            return;
        }
        if (!PlayerTurn && !_botEnabled)
        {
            StartRoutine(DropZombiePins());
        }
        if (InGuidedTutorial)
        {
            TutorialController!.RegisterHit();
        }
        StartRoutine(WaitNextBall());
    }

    private IEnumerator DropZombiePins()
    {
        yield return new WaitForSeconds(ZombieDelay);
        _lane.DropZombiePins();
    }

    private IEnumerator WaitNextBall()
    {
        yield return new WaitForSeconds(_calculationDelay);
        if (PlayerTurn)
        {
            _playerShotInfo.StandsAfter = _lane.Stands;
            RemoteEventsHandler.RegisterBallShot(_currentBall, _playerShotInfo);
        }
        if (InGuidedTutorial)
        {
            ResetBall(true);
            TutorialController!.RegisterTurn();
            yield break;
        }
        StartRoutine(NextBall());
    }

    private IEnumerator NextBall()
    {
        RemoteEventsHandler.FinishBall();
        // A replayed ball counts what stood on the thrower's lane: the local physics only tries to look the same,
        // and a pin that rocks back up after the zombie push must not split the two devices' sheets.
        var replayed = !PlayerTurn && !_botEnabled ? _remoteStands : null;
        _remoteStands = null;
        CurrentScoresheet.RegisterShot(replayed?.Count ?? _lane.Stands.Count);
        _currentBall += 1;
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
                yield return new WaitForSeconds(celebrated ? _animationDelay : _noAnimationDelay);
            }
            NextTurn();
        }
        else
        {
            ResetBall(false);
            if (replayed is { Count: 0 })
            {
                // The thrower got a fresh rack (last frame); a pin still rocking here must not keep this one.
                _lane.ClearPins(true);
            }
            else if (replayed is not null)
            {
                // The next ball is thrown at the thrower's rack, whatever the pins here did.
                _lane.KeepOnly(replayed);
            }
            if (_botEnabled && !PlayerTurn)
            {
                StartRoutine(BotThrow());
            }
        }
        _inGameCanvas?.SetCounter(_lane.Stands);
        _inGameCanvas?.ResetTimer(PlayerTurn, !IsOnline || PlayerTurn);
        if (AutoThrows && PlayerTurn && !_finished)
        {
            StartRoutine(ShotLikeBot());
        }
    }

    /// <summary>Ball, camera, shooting state and pins back for the next ball; a full clear starts a new turn.</summary>
    public void ResetBall(bool fullClear)
    {
        _ballUsed = false;
        _lane.ResetBall();
        CameraController?.Reset();
        ShootingController?.Reset();
        _lane.ClearPins(fullClear);
        if (fullClear)
        {
            _currentBall = 0;
        }
    }

    /// <summary>Change of turn, or the end of the match once both sheets are full.</summary>
    public void NextTurn()
    {
        if (_finished)
        {
            return;
        }
        var endedWasPlayer = PlayerTurn;
        ResetBall(true);
        if (!IsTutorial && !endedWasPlayer)
        {
            _inGameCanvas?.ShowSuperBall();
        }
        _superBall = false;
        if (endedWasPlayer)
        {
            // A turn lost to the timer never threw, so the button would otherwise stay out through the opponent's turn.
            _inGameCanvas?.HideSuperBall();
            _playerShotInfo = new ShotInfo();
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
        _lane.ShowBall(PlayerTurn);
        TurnBanner();
    }

    /// <summary>Forces a change of turn (a scene control may be bound to it).</summary>
    public void ResetClicked() => NextTurn();

    private void EndMatch()
    {
        CurrentScoresheet.NextFrame();
        var playerTotal = PlayerScoresheet.TotalResult();
        var opponentTotal = OpponentScoresheet.TotalResult();
        if (_levelData is null)
        {
            return;
        }
        // A tie goes to the local player.
        var won = playerTotal >= opponentTotal;
        var levelData = _levelData;
        Manager?.EndLevel(won, levelData);
        ShootingController?.Disable();
        OnMatchEnd?.Invoke(PlayerScoresheet, OpponentScoresheet, won);
        if (Simulate)
        {
            ResetSimulatedLevel();
        }
        else
        {
            _finished = true;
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
        if (_finished || !PlayerTurn || OnShot || !_ready || _ballUsed)
        {
            return;
        }
        _ballUsed = true;
        ShootingController?.TimeHasEnded();
        _playerShotInfo = new ShotInfo { StandsBefore = _lane.Stands };
        RemoteEventsHandler.RegisterBallShot(_currentBall, _playerShotInfo);
        StartRoutine(NextBall());
    }

    public void SuperBall()
    {
        if (_superBall || !PlayerTurn || !Positioning || _finished)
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
        RemoteEventsHandler.RegisterSuperBall(_currentBall);
        UpdateSuperBall?.Invoke(BallData!.Id);
        _superBall = true;
        _inGameCanvas?.HideSuperBall();
    }

    public void PlayerConnectionLost() => Forfeit(playerWon: false);

    public void OpponentConnectionLost() => Forfeit(playerWon: true);

    private void Forfeit(bool playerWon)
    {
        if (_finished)
        {
            return;
        }
        _finished = true;
        Manager?.EndLevel(playerWon, _levelData);
        ShootingController?.Disable();
        _inGameCanvas?.ShowResult(playerWon, !playerWon, playerWon);
    }

    /// <summary>The player confirmed leaving: a loss, back to the menus.</summary>
    public void Quit() => Manager?.QuitLevel();

    public void BackHome() => GameManager.BackHome();

    // --- throw statistics on screen ---

    private void ShowStats()
    {
        if (PlayerTurn && !IsTutorial)
        {
            _inGameCanvas?.ShowStats();
        }
    }

    private void HideStats()
    {
        if (PlayerTurn && !IsTutorial)
        {
            _inGameCanvas?.HideStats();
        }
    }

    private void CurrentSmoothPullUpdate(float smoothPull)
    {
        if (PlayerTurn && !IsTutorial && BallData is { } ball)
        {
            _inGameCanvas?.CurrentPowerUpdate(ball.Power * smoothPull);
        }
    }

    // --- the bot ---

    private void CheckBotShot()
    {
        if (_botEnabled && !OpponentScoresheet.HasFinished)
        {
            StartRoutine(BotThrow());
        }
    }

    private IEnumerator BotThrow()
    {
        yield return new WaitForSeconds(1f);
        if (Bot is null || _finished)
        {
            yield break;
        }
        var shot = Bot.CreateShot(_currentBall == 0);
        var p = shot.Position;
        while (Rng.Value < HesitationChance)
        {
            Ball!.SetPosition(Math.Clamp(Rng.Range(p - 0.1f, p + 0.1f), -MaxBallSide, MaxBallSide));
            yield return new WaitForSeconds(Rng.Range(1.5f, 2.5f));
        }
        Ball!.SetPosition(p);
        yield return new WaitForSeconds(Rng.Range(1.5f, 2.5f));
        if (!_finished)
        {
            ShootingController?.Shoot(shot.Direction, shot.Power, shot.Effect);
        }
    }

    /// <summary>The simulated player's throw: the bot's hand, recorded and sent as the player's.</summary>
    private IEnumerator ShotLikeBot()
    {
        yield return new WaitForSeconds(0.5f);
        if (Bot is null || _finished)
        {
            yield break;
        }
        var shot = Bot.CreateShot(_currentBall == 0);
        shot.StandsBefore = _lane.Stands;
        _playerShotInfo = shot;
        Ball!.SetPosition(shot.Position);
        yield return new WaitForSeconds(1f);
        if (!_finished)
        {
            ShootingController?.Shoot(shot.Direction, shot.Power, shot.Effect);
        }
    }

    /// <summary>Logs the bot's quality and the average ball of the match just played, then starts the next one.</summary>
    private void ResetSimulatedLevel()
    {
        Log.Info(SimulationLine(Bot?.IaQuality ?? 0f, PlayerScoresheet, OpponentScoresheet));
        PlayerScoresheet = new Scoresheet();
        OpponentScoresheet = new Scoresheet();
        _playerShotInfo = new ShotInfo();
        InitLevel();
    }

    /// <summary>"Bot quality: " q ", Score average:" and the mean raw value of the first two balls of frames 1 to 4.</summary>
    public static string SimulationLine(float quality, Scoresheet player, Scoresheet opponent)
    {
        var sum = 0;
        foreach (var sheet in new[] { player, opponent })
        {
            for (var frame = 0; frame < 4; frame++)
            {
                sum += sheet.GetScore(frame, 0) + sheet.GetScore(frame, 1);
            }
        }
        var average = sum * 0.125f;
        return "Bot quality: " + quality.ToString(CultureInfo.InvariantCulture) + ", Score average:" + average.ToString(CultureInfo.InvariantCulture);
    }

    // --- the opponent's events (online matches) ---

    protected override void Update()
    {
        if (!_ready || _botEnabled || _finished)
        {
            return;
        }
        if (PlayerTurn)
        {
            if (Positioning)
            {
                RemoteEventsHandler.RegisterBallPosition(_currentBall, Ball!.Position);
            }
            return;
        }
        var inGameEvent = RemoteEventsHandler.GetInGameEvent(_currentBall);
        if (inGameEvent is null)
        {
            return;
        }
        if (!_onOpponentThrow)
        {
            switch (inGameEvent.Type)
            {
                case InGameEvent.EventType.BallPosition:
                    Ball!.SmoothMode = true;
                    Ball.SetPosition(inGameEvent.BallPosition);
                    _inGameCanvas?.PlayTimer(false);
                    break;
                case InGameEvent.EventType.Shot:
                    Ball!.SmoothMode = false;
                    StartRoutine(OpponentThrow(inGameEvent.ShotInfo));
                    break;
            }
        }
        if (inGameEvent.Type == InGameEvent.EventType.SuperBall && _levelData is not null)
        {
            UpdateSuperBall?.Invoke(_levelData.Opponent.Ball.Id);
        }
    }

    private IEnumerator OpponentThrow(ShotInfo shotInfo)
    {
        _remoteStands = ReplayedRack.ThrowerStands(shotInfo, OpponentScoresheet.StandingPins, _lane.Stands, Log.Info);
        if (shotInfo.Missed)
        {
            StartRoutine(NextBall());
            yield break;
        }
        _onOpponentThrow = true;
        Ball!.SetPosition(shotInfo.Position);
        _lane.Freeze(_remoteStands);
        yield return new WaitForSeconds(ReplayDelay);
        ShootingController?.Shoot(shotInfo.Direction, shotInfo.Power, shotInfo.Effect);
        _onOpponentThrow = false;
    }

    // --- subscriptions ---

    private void Subscribe()
    {
        _subscribed = true;
        if (ShootingController is { } shooting)
        {
            shooting.OnShot += OnControllerShot;
            shooting.OnCurrentSmoothPullUpdate += CurrentSmoothPullUpdate;
            shooting.OnPulling += ShowStats;
            shooting.OnPullingEnd += HideStats;
        }
        SubscribeCanvas();
        if (Manager is { } manager)
        {
            manager.OnPlayerConnectionLost += PlayerConnectionLost;
            manager.OnOpponentConnectionLost += OpponentConnectionLost;
        }
        _lane.OnHit += BallHit;
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
        {
            return;
        }
        _subscribed = false;
        if (ShootingController is { } shooting)
        {
            shooting.OnShot -= OnControllerShot;
            shooting.OnCurrentSmoothPullUpdate -= CurrentSmoothPullUpdate;
            shooting.OnPulling -= ShowStats;
            shooting.OnPullingEnd -= HideStats;
        }
        UnsubscribeCanvas();
        if (GameManager.Instance is { } manager)
        {
            manager.OnPlayerConnectionLost -= PlayerConnectionLost;
            manager.OnOpponentConnectionLost -= OpponentConnectionLost;
        }
        _lane.OnHit -= BallHit;
    }

    private void SubscribeCanvas()
    {
        if (_inGameCanvas is { } canvas)
        {
            canvas.OnQuitPressed += Quit;
            canvas.OnBackHomePressed += BackHome;
            canvas.OnTimeEnd += EndTime;
            canvas.OnSuperBall += SuperBall;
        }
    }

    private void UnsubscribeCanvas()
    {
        if (_inGameCanvas is { } canvas)
        {
            canvas.OnQuitPressed -= Quit;
            canvas.OnBackHomePressed -= BackHome;
            canvas.OnTimeEnd -= EndTime;
            canvas.OnSuperBall -= SuperBall;
        }
    }
}
