using PinDuel.Engine;
using PinDuel.Online;
using PinDuel.Profile;

namespace PinDuel.App;

// The online session side of the manager; everything the menus and the match ask of the server goes through here.
public sealed partial class GameManager : IServerListener, IInGameEventChannel
{
    private IMatchSession? _session;
    private Lambda? _lambda;
    private LocalBackend? _localBackend;
    private int _searchRequest;
    private OnlineSettings? _onlineSettings;

    /// <summary>
    /// Scene data: where and how to reach the cloud functions; none to read data/online.json and the environment.
    /// A session already made from other settings is dropped, so the next search uses these.
    /// </summary>
    public OnlineSettings? OnlineSettings
    {
        get => _onlineSettings;
        set
        {
            _onlineSettings = value;
            if (_lambda is not null)
            {
                DestroySession();
            }
        }
    }

    /// <summary>Scene data: start a back end of our own when the default local address has none.</summary>
    public bool StartLocalBackend { get; set; } = true;

    /// <summary>The session, made on first use from the settings.</summary>
    public IMatchSession Session => _session ??= CreateSession();

    // Without a session (the tutorial match, a match opened directly) nothing travels; the tick only paces the handler.
    public float ServerTick => _session?.Tick ?? (_onlineSettings ?? new OnlineSettings()).LocalTick;

    /// <summary>Cloud requests whose answer has not been handled yet.</summary>
    public int RequestsInFlight => _lambda?.RequestsInFlight ?? 0;

    /// <summary>Replaces the session (tests and tools); the default is made on first use.</summary>
    internal void UseSession(IMatchSession session)
    {
        DestroySession();
        _session = session;
    }

    public void StartMatchmaking(int league)
    {
        var ball = Economy.Ball;
        var player = new UserLevelData(Server.PlayerId, PlayerName, ball);
        var session = Session;
        var backend = _localBackend?.EnsureRunningAsync();
        if (backend is null || backend.IsCompleted)
        {
            session.StartMatchmaking(league, player, StartMatchmakingSuccess, StartMatchmakingFail, CheckingSuccess);
            return;
        }

        // The first search of a run may have to wait for the back end we are starting; asking before it
        // listens would fail and leave this player unmatchable.
        var request = ++_searchRequest;
        backend.ContinueWith(_ => MainThread.Post(() =>
        {
            if (request == _searchRequest && _session == session)
            {
                session.StartMatchmaking(league, player, StartMatchmakingSuccess, StartMatchmakingFail, CheckingSuccess);
            }
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// Reports a new trophy total. The back end we start for searches is started for reports too, and the session
    /// keeps sending the newest total until it is taken, so a report made before the first search is not lost.
    /// </summary>
    public void ReportTrophies(string playerName, int trophies)
    {
        var session = Session;
        _ = _localBackend?.EnsureRunningAsync();
        session.UpdateUserTrophies(playerName, trophies);
    }

    /// <summary>Online play is switched on: a failed search offers the bot instead of taking it at once.</summary>
    public bool IsServerEnabled => Session is not Server server || server.Enable;

    public void PlayOffline() => Session.PlayOffline();

    public void CancelMatchmaking()
    {
        _searchRequest++;
        Session.CancelMatchmaking();
    }

    // A match's notices need no session of their own: an online match always has one from its search, and a
    // match without one (the tutorial) must not make one from settings that a later search would not use.
    public void StartPlayerTurn() => _session?.StartPlayerTurn();

    public void StartOpponentTurn() => _session?.StartOpponentTurn();

    public void FinishBall() => _session?.FinishBall();

    public void SendInGameEvent(InGameEvent inGameEvent) => _session?.AddInGameEvent(inGameEvent);

    public InGameEvent? GetInGameEvent(int shotIndex, int currentTick) => _session?.ConsumeInGameEvent(shotIndex, currentTick);

    public void LoadRanking(Action<System.Text.Json.Nodes.JsonNode?> onComplete)
    {
        var session = Session;
        var backend = _localBackend?.EnsureRunningAsync();
        if (backend is null || backend.IsCompleted)
        {
            session.LoadRanking(onComplete);
            return;
        }
        // A profile opened first thing in a run asks once the back end we are starting listens.
        backend.ContinueWith(_ => MainThread.Post(() =>
        {
            if (_session == session)
            {
                session.LoadRanking(onComplete);
            }
        }), TaskScheduler.Default);
    }

    public void PlayerConnectionLost() => OnPlayerConnectionLost?.Invoke();

    public void OpponentConnectionLost() => OnOpponentConnectionLost?.Invoke();

    private void StartMatchmakingSuccess(LevelData levelData)
    {
        _levelData = levelData;
        StartRoutine(OnlineMatchRoutine());
    }

    private void StartMatchmakingFail(LevelData levelData, float responseTime)
    {
        _levelData = levelData;
        StartRoutine(FailRoutine(MathF.Max(0f, 1.5f - responseTime)));
    }

    private void CheckingSuccess(LevelData levelData, bool resetLevel)
    {
        _levelData = levelData;
        if (!resetLevel)
        {
            StartRoutine(OnlineMatchRoutine());
            return;
        }
        BackHome();
        _mustLoadMultiplayer = true;
    }

    private Server CreateSession()
    {
        var settings = OnlineSettings ?? LoadOnlineSettings();
        Log.Info("Online settings: " + settings);
        _lambda = Lambda.ForEngine(settings, _analytics);
        if (StartLocalBackend && LocalBackend.Applies(settings))
        {
            _localBackend = new LocalBackend(settings.LambdaUri, Path.Combine(Application.PersistentDataPath, "backend"),
                settings.BackendPath, Log.Info);
        }

        return new Server(settings.Enabled, _lambda, this, () => GameTime.Time, Catalog, settings.LocalTick,
            analytics: _analytics, random: new Random(Rng.Range(0, int.MaxValue)))
        {
            UserIdRenewed = _ => OnlineUserIdRenewed(),
        };
    }

    /// <summary>Raised with the localization key of a notice about online play that the player should read.</summary>
    public event Action<string>? OnOnlineNotice;

    /// <summary>The notice not shown yet (it came while no screen could show it), taken once.</summary>
    public string? TakeOnlineNotice()
    {
        var notice = _pendingOnlineNotice;
        _pendingOnlineNotice = null;
        return notice;
    }

    private string? _pendingOnlineNotice;

    // The back end knows the player again under a new user id: it needs the name and trophies, and the player should
    // know why the last search may have fallen back to the bot.
    private void OnlineUserIdRenewed()
    {
        Session.UpdateUserTrophies(_playerInfo.PlayerName, Leagues.Trophies);
        const string notice = PinDuel.Localization.LocalizationKeys.OnlineIdentityRenewed;
        if (OnOnlineNotice is null)
        {
            _pendingOnlineNotice = notice;
            return;
        }
        OnOnlineNotice(notice);
    }

    private OnlineSettings LoadOnlineSettings()
    {
        var settings = PinDuel.Online.OnlineSettings.Load(Path.Combine(DataFolder ?? Application.DataPath, "online.json"), log: Log.Info);
        return GameRun.Options.Backend is { } backend ? settings.WithBackend(backend, Log.Info) : settings;
    }

    private void DestroySession()
    {
        _session?.Dispose();
        _session = null;
        _lambda?.Dispose();
        _lambda = null;
        _localBackend?.Dispose();
        _localBackend = null;
    }
}
