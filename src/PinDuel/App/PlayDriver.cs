using System.Collections;
using System.Text.Json;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Match;
using PinDuel.Profile;

namespace PinDuel.App;

/// <summary>
/// Stands in for the menus in `pinduel play`: searches in the chosen league (by default the best one the player can
/// enter) through the same game-manager calls as the league screen, takes the bot when nobody has joined
/// within the search time, follows a guest who joins during the bot match into the online match, and when one
/// match has ended prints its result as one JSON line and quits.
/// </summary>
public sealed class PlayDriver : Component
{
    public const string SceneName = "Play";

    /// <summary>Exit code of a run whose match cannot start (the league is closed to this profile).</summary>
    public const int CannotEnterExitCode = 4;

    // The menus start a match this long after it is announced.
    private const float StartDelay = 3.5f;

    // Queued requests (the last throw, the end of the match) must leave before the process does.
    private const float DrainSeconds = 5f;

    private const float ResultShotDelay = 3f;

    private GameManager? _manager;
    private bool _found;
    private bool _offered;
    private bool? _forfeitWon;
    private (Scoresheet Player, Scoresheet Opponent, bool Won)? _ended;
    private LevelController? _controller;
    private LevelData? _started;

    /// <summary>Look for an online opponent; otherwise the bot is taken at once.</summary>
    public bool Online { get; set; }

    /// <summary>The league to play in; none for the best league the player can enter.</summary>
    public int? League { get; set; }

    /// <summary>Seconds of game time the host waits for a guest before taking the bot.</summary>
    public float SearchSeconds { get; set; } = 20f;

    /// <summary>Where the result line goes.</summary>
    public TextWriter Output { get; set; } = Console.Out;

    /// <summary>The result line once the match has ended.</summary>
    public string? Result { get; private set; }

    /// <summary>The scene of a `play` run: this driver and the game manager, which starts up without opening a scene.</summary>
    public static void Register(GameOptions options, TextWriter? output = null) => SceneManager.Register(SceneName, () =>
    {
        var driverObject = new GameObject("PlayDriver");
        DontDestroyOnLoad(driverObject);
        var driver = driverObject.AddComponent<PlayDriver>();
        driver.Online = options.Online;
        driver.SearchSeconds = options.SearchSeconds ?? driver.SearchSeconds;
        driver.League = options.League;
        driver.Output = output ?? Console.Out;
        if (GameManager.Instance is null)
        {
            GameLoader.CreateGameManager();
        }
    });

    /// <summary>{"online", "player": {"name", "total"}, "opponent": {"name", "total"}, "won", "forfeit"}.</summary>
    public static string ResultLine(bool online, string playerName, int playerTotal, string opponentName, int opponentTotal, bool won, bool forfeit)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteBoolean("online", online);
            w.WriteStartObject("player");
            w.WriteString("name", playerName);
            w.WriteNumber("total", playerTotal);
            w.WriteEndObject();
            w.WriteStartObject("opponent");
            w.WriteString("name", opponentName);
            w.WriteNumber("total", opponentTotal);
            w.WriteEndObject();
            w.WriteBoolean("won", won);
            w.WriteBoolean("forfeit", forfeit);
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    protected override void Start() => StartRoutine(Play());

    protected override void OnDestroy()
    {
        if (_manager is { } manager)
        {
            manager.OnMatchmakingSuccess -= Found;
            manager.OnMatchmakingFail -= Offered;
            manager.OnPlayerConnectionLost -= PlayerLost;
            manager.OnOpponentConnectionLost -= OpponentLost;
        }

        Follow(null);
    }

    private IEnumerator Play()
    {
        while (GameManager.Instance is not { Ready: true })
        {
            yield return null;
        }

        var manager = _manager = GameManager.Instance;
        if (!Online)
        {
            manager.OnlineSettings ??= new PinDuel.Online.OnlineSettings { Enabled = false };
        }

        // The league screen's rule: a league the player cannot enter never starts a search.
        var league = League ?? manager.Leagues.MaxEntryLeague;
        if (!manager.CanEntry(league))
        {
            Fail(CannotEnter(manager, league));
            yield break;
        }

        manager.OnMatchmakingSuccess += Found;
        manager.OnMatchmakingFail += Offered;
        manager.OnPlayerConnectionLost += PlayerLost;
        manager.OnOpponentConnectionLost += OpponentLost;
        manager.StartMatchmaking(league);

        while (!_found && !_offered)
        {
            yield return null;
        }

        // The host keeps checking for a guest while the bot is on offer.
        var until = GameTime.Time + SearchSeconds;
        while (Online && !_found && GameTime.Time < until)
        {
            yield return null;
        }

        if (!_found)
        {
            manager.PlayOffline();
        }

        yield return new WaitForSeconds(StartDelay);
        StartMatch(manager);
        while (true)
        {
            while (!MatchOver && !manager.MustLoadMultiplayer)
            {
                Follow(manager.LevelController);
                yield return null;
            }

            if (MatchOver)
            {
                break;
            }

            // A guest joined during the bot match: the manager has left it for the menus, which present the players
            // and start the online match themselves, as they do for a player.
            Follow(null);
            while (manager.LevelController is not LevelController { LevelData.IsOnline: true })
            {
                yield return null;
            }
        }

        Result = MakeResult();
        Output.WriteLine(Result);
        Output.Flush();
        if (!Application.IsHeadless && GameRun.Options.Screenshot is { } screenshot)
        {
            // The result as the player sees it, once the panel is in.
            yield return new WaitForSeconds(ResultShotDelay);
            ScreenCapture.CaptureScreenshot(screenshot);
            yield return null;
            yield return null;
        }

        var drainUntil = GameTime.Time + DrainSeconds;
        while (manager.RequestsInFlight > 0 && GameTime.Time < drainUntil)
        {
            yield return null;
        }

        if (manager.Session is PinDuel.Online.Server server)
        {
            Log.Info($"Events sent: {server.EventsSent}, events received: {server.EventsReceived}");
        }

        Application.Quit();
    }

    /// <summary>Why a league is closed: the catalog has no such league, trophies are missing, or coins are.</summary>
    public static string CannotEnter(GameManager manager, int league)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (manager.Catalog.GetLeague(league) is not { } data)
        {
            return $"There is no league {league.ToString(inv)} (leagues 1 to {manager.Catalog.MaxLeague.ToString(inv)}).";
        }
        var trophies = manager.Leagues.Trophies;
        return trophies < data.MinTrophies
            ? $"League {league.ToString(inv)} needs {data.MinTrophies.ToString(inv)} trophies; this profile has {trophies.ToString(inv)}."
            : $"League {league.ToString(inv)} costs {data.Entry.ToString(inv)} coins to enter; this profile has {manager.Economy.SoftCurrency.ToString(inv)}.";
    }

    private static void Fail(string message)
    {
        Console.Error.WriteLine("pinduel: " + message);
        Log.Warning(message);
        GameRun.ExitCode = CannotEnterExitCode;
        Application.Quit();
    }

    private bool MatchOver => _ended is not null || _forfeitWon is not null;

    private void StartMatch(GameManager manager)
    {
        if (manager.LevelData is not { } setup)
        {
            return;
        }

        _started = setup;
        manager.StartMatch();
        if (manager.LevelData is null)
        {
            // The entry fee could not be paid; there is no match to wait for.
            Fail("Cannot pay the entry fee of league " + setup.League);
        }
    }

    private string MakeResult()
    {
        var setup = _controller?.LevelData ?? _started;
        var player = _ended?.Player ?? _controller?.PlayerScoresheet ?? new Scoresheet();
        var opponent = _ended?.Opponent ?? _controller?.OpponentScoresheet ?? new Scoresheet();
        var won = _forfeitWon ?? _ended!.Value.Won;
        // Ball by ball, so that two sides of one match can be compared (soak runs, tests).
        Log.Info("Scoresheets: player " + Balls(player) + " / opponent " + Balls(opponent));
        return ResultLine(setup?.IsOnline ?? false, setup?.Player.Name ?? string.Empty, player.TotalResult(),
            setup?.Opponent.Name ?? string.Empty, opponent.TotalResult(), won, _forfeitWon is not null);
    }

    /// <summary>The pins of every ball, frame by frame ("9,1 10,-1 …"); -1 is a ball not thrown.</summary>
    public static string Balls(Scoresheet sheet)
    {
        var frames = new List<string>();
        const int frameCount = 5;
        for (var frame = 0; frame < frameCount; frame++)
        {
            var balls = frame == frameCount - 1 ? 3 : 2;
            frames.Add(string.Join(",", Enumerable.Range(0, balls).Select(b => sheet.GetScore(frame, b).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        }

        return string.Join(" ", frames);
    }

    private void Follow(LevelController? controller)
    {
        if (ReferenceEquals(controller, _controller))
        {
            return;
        }

        if (_controller is not null)
        {
            _controller.OnMatchEnd -= MatchEnded;
        }

        _controller = controller;
        if (controller is not null)
        {
            controller.OnMatchEnd += MatchEnded;
        }
    }

    private void MatchEnded(Scoresheet player, Scoresheet opponent, bool won) => _ended ??= (player, opponent, won);

    private void Found() => _found = true;

    private void Offered() => _offered = true;

    private void PlayerLost() => _forfeitWon ??= false;

    private void OpponentLost() => _forfeitWon ??= true;
}
