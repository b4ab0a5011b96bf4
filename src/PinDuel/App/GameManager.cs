using System.Collections;
using PinDuel.Engine;
using PinDuel.Localization;
using PinDuel.Match;
using PinDuel.Profile;

namespace PinDuel.App;

/// <summary>
/// The one long-lived object: loads the record, waits for analytics and texts, opens the first scene, and is the
/// front door of the record, the catalogs, the economy and the online session for every screen.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component: the session and the back end it started are released in OnDestroy.")]
public sealed partial class GameManager : Singleton<GameManager>
{
    public const int StartupFrameRate = 45;

    private bool _ready;
    private bool _mustLoadMultiplayer;
    private LevelData? _levelData;
    private PlayerInfo _playerInfo = null!;
    private Persistence _persistence = null!;
    private AnalyticsManager _analytics = null!;
    private LocalizationManager _localization = null!;
    private bool _damaged;
    private Progression _progression = null!;

    /// <summary>Scene data: the chest intervals and costs.</summary>
    public ChestSettings ChestSettings { get; set; } = new();

    /// <summary>Scene data: write the player's statistics to the log at start and whenever the menus open.</summary>
    public bool LogPlayerInfo { get; set; }

    /// <summary>Where the catalogs and texts are read from; defaults to the shipped data folder.</summary>
    public string? DataFolder { get; set; }

    public bool Ready => _ready;

    public bool MustLoadMultiplayer => _mustLoadMultiplayer;

    public LevelData? LevelData => _levelData;

    /// <summary>The match controller of the match scene while one exists (it registers itself).</summary>
    public LevelController? LevelController { get; set; }

    public PlayerInfo PlayerInfo => _playerInfo;

    public GameCatalog Catalog => _progression.Catalog;

    public Economy Economy => _progression.Economy;

    public Chests Chests => _progression.Chests;

    public LeagueProgress Leagues => _progression.Leagues;

    public AnalyticsManager Analytics => _analytics;

    public LocalizationManager Localization => _localization;

    public Persistence Persistence => _persistence;

    // --- profile and feature gates ---

    public string PlayerName
    {
        get => _playerInfo.PlayerName;
        set
        {
            var renamed = value != _playerInfo.PlayerName;
            _playerInfo.PlayerName = value;
            OnPlayerNameChange?.Invoke(value);
            _analytics.LogEvent(AnalyticsEvents.NameChanged, new AnalyticsParameters { { "Name", value } });
            // The ranking shows the name sent with the last trophy report: a session that has reported sends it again
            // under the new name (without one, the next report carries it).
            if (renamed && _session is not null)
                ReportTrophies(value, Leagues.Trophies);
        }
    }

    public int Games => _playerInfo.Games;

    public int Wins => _playerInfo.Wins;

    public long CoinsEarned => _playerInfo.CoinsEarned;

    public float OpponentQuality => _playerInfo.OpponentQuality;

    public bool Installed
    {
        get => _playerInfo.Installed;
        set => _playerInfo.Installed = value;
    }

    public bool IsTutorial => _playerInfo.TutorialStep < 2;

    public bool IsInGameTutorial => _playerInfo.TutorialStep <= 0;

    public bool IsTrainerDefeated => _playerInfo.TrainerDefeated;

    public bool GDPRWasAccepted => _playerInfo.GDPRWasAccepted;

    public bool GameWasRated => _playerInfo.GameWasRated;

    public int GDPRMessageType => _playerInfo.GDPRMessageType;

    public bool IsGDPRAvailable => true;

    public bool CanShowRate => Games > 3;

    public bool IsStoreEnabled => Games > 4;

    public bool HasBallsShop => Games > 6;

    public bool HasSuperBall => Economy.HasSuperBall;

    public void FinishInGameTutorial() => _playerInfo.TutorialStep = 1;

    public void FinishTutorial() => _playerInfo.TutorialStep = 2;

    public void AcceptGDPR() => _playerInfo.GDPRWasAccepted = true;

    public void Rate() => _playerInfo.GameWasRated = true;

    public void SetTrainerDefeated() => _playerInfo.TrainerDefeated = true;

    /// <summary>A text in the player's language.</summary>
    public string Text(string key, params string[] inserts) => _localization.Get(key, inserts);

    // --- scenes ---

    public static void GoInGame(int league) => SceneManager.LoadScene(SceneNames.InGame);

    public static void BackHome() => SceneManager.LoadScene(SceneNames.Menus);

    public void MenuHasStarted()
    {
        var economy = Economy;
        RaiseSoft(-1, economy.SoftCurrency);
        RaiseHard(-1, economy.HardCurrency);
        OnPlayerNameChange?.Invoke(PlayerName);
        RaiseTrophies(-1, Leagues.Trophies);
        RaiseBall(economy.Ball);
        RaiseBalls();
        RaiseBallsShop();
        if (LogPlayerInfo)
        {
            _playerInfo.ShowInfo();
        }
    }

    public void LevelHasStarted() => RaiseSuperBalls(_playerInfo.SuperBalls);

    public void LoadMultiplayer()
    {
        StartRoutine(OnlineMatchRoutine());
        _mustLoadMultiplayer = false;
    }

    // --- economy and match forwarding ---

    public bool CanEntry(int league) => Leagues.CanEntry(league);

    /// <summary>Pays the entry and opens the match for the prepared setup; drops a setup the player can no longer afford.</summary>
    public void StartMatch()
    {
        if (_levelData is null)
        {
            return;
        }
        if (!Leagues.StartMatch(_levelData, () =>
            {
                _session?.GoInGame();
                GoInGame(_levelData.League);
            }))
        {
            _levelData = null;
        }
    }

    public void EndLevel(bool won, LevelData? levelData)
    {
        _session?.EndLevel();
        Leagues.EndLevel(won, levelData);
        _levelData = null;
        SaveProgress();
    }

    public void QuitLevel()
    {
        _session?.QuitLevel();
        EndLevel(false, _levelData);
        BackHome();
    }

    public void AnimatePrizes() => Leagues.AnimatePrizes();

    public bool ConsumeSuperBall() => Economy.ConsumeSuperBall();

    /// <summary>Sets up a match for tests and tools without matchmaking.</summary>
    public void SetLevelData(LevelData? levelData) => _levelData = levelData;

    // --- lifecycle ---

    protected override void OnSingletonAwake()
    {
        var dataFolder = DataFolder ?? Application.DataPath;
        GameCatalog catalog;
        try
        {
            catalog = CatalogLoader.Load(Path.Combine(dataFolder, "catalog"));
        }
        catch (CatalogException e)
        {
            DataFileDamaged(e.Message);
            return;
        }
        StaticHandles.MakeRoomForNewManager();

        // The manager's template holds a record at its reset values: that is what a first run starts from.
        _playerInfo = new PlayerInfo(PlayerData.CreateReset())
        {
            BallCatalogIds = () => catalog.Balls.Select(b => b.Id),
        };
        _persistence = new Persistence(Application.PersistentDataPath, RecordToSave);

        _analytics = new AnalyticsManager(new JsonLinesAnalyticsSink(Application.PersistentDataPath), Application.DeviceUniqueIdentifier, clock: () => LocalClock.Now);
        _playerInfo.LogEvent = (name, parameters) => _analytics.LogEvent(name, new AnalyticsParameters(parameters));

        _localization = new LocalizationManager(Path.Combine(dataFolder, "localization"));

        _progression = new Progression(_playerInfo, catalog, _analytics, EngineRandomSource.Shared, ChestSettings);
        StaticHandles.Install(catalog, _playerInfo, _persistence, _progression.Economy);
        WatchForSaves();
        Leagues.UpdatePlayerTrophies = (total, name) => ReportTrophies(name, total);

        StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        Application.TargetFrameRate = StartupFrameRate;
        var loaded = _persistence.Load();
        if (loaded is not null)
        {
            _playerInfo.PlayerData = loaded;
        }
        _analytics.Start(_playerInfo.PlayerData, LanguageChoice.LanguageName(Application.SystemLanguage), EngineRandomSource.Shared);
        while (!_analytics.IsReady)
        {
            yield return null;
        }
        _playerInfo.CheckABTests();
        _localization.LoadLocalizedText(LanguageChoice.FileFor(Application.SystemLanguage));
        while (!_localization.IsReady)
        {
            if (_localization.LoadError is { } damaged)
            {
                DataFileDamaged(damaged);
                yield break;
            }
            yield return null;
        }
        if (LogPlayerInfo)
        {
            _playerInfo.ShowInfo();
        }
        if (SceneManager.ActiveScene == SceneNames.Loader)
        {
            SceneManager.LoadScene(IsInGameTutorial ? SceneNames.InGame : SceneNames.Menus);
        }
        _ready = true;
    }

    /// <summary>
    /// The game cannot run without its shipped data: one clear line naming the file and the problem, then the run ends
    /// with its own exit status instead of the manager failing on every frame.
    /// </summary>
    private void DataFileDamaged(string problem)
    {
        Log.Error("A data file of the game is damaged, the game cannot start: " + problem);
        _damaged = true;
        Enabled = false;
        Application.Quit(ExitCodes.DataError);
    }

    protected override void Update()
    {
        if (!_ready)
        {
            _analytics.Update(GameTime.Time);
            return;
        }
        _progression.Update(LocalClock.Now);
        NoteChestChanges();
        _analytics.Update(GameTime.Time);
        // No session before the first search or report; nothing to send or poll.
        _session?.Update();
        // The S key: the record is written as it goes down, a chest is added as it comes up.
        if (Input.GetKeyDown(Key.S))
        {
            _persistence.Save();
        }
        if (Input.GetKeyUp(Key.S))
        {
            Chests.AddChestSlot();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !_damaged)
        {
            _persistence.Save();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (_damaged)
        {
            // Nothing was loaded, so nothing may be written over the player's save.
            return;
        }
        _analytics.Quit(GameTime.Time);
        _persistence.Save();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnwatchForSaves();
        StaticHandles.Release(_playerInfo, _persistence);
        DestroySession();
    }

    private IEnumerator OnlineMatchRoutine()
    {
        OnMatchmakingSuccess?.Invoke();
        yield return null;
    }

    private IEnumerator FailRoutine(float delay)
    {
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
        }
        OnMatchmakingFail?.Invoke();
    }
}
