using System.Diagnostics;
using System.Globalization;
using PinDuel.Engine;

namespace PinDuel.Profile;

/// <summary>
/// Holds the player's record and is its only way in: the accessors repair and migrate records of
/// earlier versions, assign the A/B variants once per player and keep the match statistics.
/// What it needs from the rest of the game (clock, random numbers, analytics, catalog, quitting)
/// comes in through the hooks below, so it runs without an engine.
/// </summary>
public sealed class PlayerInfo
{
    private PlayerData _playerData;

    public PlayerInfo(PlayerData? playerData = null)
    {
        _playerData = playerData ?? new PlayerData();
    }

    /// <summary>The one holder of the run; set by <see cref="TryBecomeInstance"/>.</summary>
    public static PlayerInfo? Instance { get; private set; }

    /// <summary>The device's local wall clock.</summary>
    public Func<DateTime> LocalNow { get; set; } = () => LocalClock.Now;

    /// <summary>A uniform random integer from the first argument (inclusive) to the second (exclusive).</summary>
    public Func<int, int, int> RandomRange { get; set; } = Rng.Range;

    /// <summary>Logs an analytics event: its name and its text parameters, in order.</summary>
    public Action<string, IReadOnlyList<KeyValuePair<string, string>>> LogEvent { get; set; } = (_, _) => { };

    /// <summary>The device's unique identifier, sent with the A/B variants.</summary>
    public Func<string> DeviceId { get; set; } = () => Application.DeviceUniqueIdentifier;

    /// <summary>The ids of every ball of the ball catalog, in catalog order; set by whoever loads the catalog.</summary>
    public Func<IEnumerable<int>> BallCatalogIds { get; set; } = () => [];

    /// <summary>Writes the record to disk now; used before a restart so the new process reads it.</summary>
    public Action SaveNow { get; set; } = () => Persistence.Instance?.Save();

    /// <summary>Plain log lines.</summary>
    public Action<string> Log { get; set; } = ProfileLog.Write;

    /// <summary>Quits the application.</summary>
    public Action Quit { get; set; } = Application.Quit;

    /// <summary>Starts a process; false when it could not be started.</summary>
    public Func<ProcessStartInfo, bool> StartProcess { get; set; } = DefaultStartProcess;

    public PlayerData PlayerData
    {
        get => _playerData;
        set => _playerData = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string PlayerName
    {
        get => _playerData.name ?? string.Empty;
        set => _playerData.name = value;
    }

    public int CurrentBall
    {
        get => _playerData.ballId;
        set => _playerData.ballId = value;
    }

    public List<OwnedBall> OwnedBalls
    {
        get
        {
            CheckOnwedBallsUpdate();
            if (_playerData.ownedBalls_v2 is not { Count: > 0 })
            {
                _playerData.ownedBalls_v2 = [new OwnedBall(0, 1)];
            }

            return _playerData.ownedBalls_v2;
        }

        set => _playerData.ownedBalls_v2 = value;
    }

    public long SoftCurrency
    {
        get => _playerData.softCurrency;
        set => _playerData.softCurrency = value;
    }

    public int HardCurrency
    {
        get => _playerData.hardCurrency;
        set => _playerData.hardCurrency = value;
    }

    public List<int>? SortedShopBalls
    {
        get => _playerData.sortedShopBalls;
        set => _playerData.sortedShopBalls = value;
    }

    public List<int>? ShopBallsAmounts
    {
        get => _playerData.shopBallsAmounts;
        set => _playerData.shopBallsAmounts = value;
    }

    public DateTime LastSortedShopBalls
    {
        get => _playerData.lastSortedShopBalls;
        set => _playerData.lastSortedShopBalls = value;
    }

    public DateTime LastOpenFreeChest
    {
        get => _playerData.lastOpenFreeChest;
        set => _playerData.lastOpenFreeChest = value;
    }

    public ChestSlotState ChestSlotState1
    {
        get => _playerData.chestSlotState1 ??= NewSlot();
        set => _playerData.chestSlotState1 = value;
    }

    public ChestSlotState ChestSlotState2
    {
        get => _playerData.chestSlotState2 ??= NewSlot();
        set => _playerData.chestSlotState2 = value;
    }

    public ChestSlotState ChestSlotState3
    {
        get => _playerData.chestSlotState3 ??= NewSlot();
        set => _playerData.chestSlotState3 = value;
    }

    public ChestSlotState ChestSlotState4
    {
        get => _playerData.chestSlotState4 ??= NewSlot();
        set => _playerData.chestSlotState4 = value;
    }

    public int TutorialStep
    {
        get => _playerData.tutorialStep;
        set => _playerData.tutorialStep = value;
    }

    public bool TrainerDefeated
    {
        get => _playerData.trainerDefeated;
        set => _playerData.trainerDefeated = value;
    }

    public bool GDPRWasAccepted
    {
        get => _playerData.GDPRWasAccepted;
        set => _playerData.GDPRWasAccepted = value;
    }

    public bool GameWasRated
    {
        get => _playerData.gameWasRated;
        set => _playerData.gameWasRated = value;
    }

    public bool Installed
    {
        get => _playerData.installed;
        set => _playerData.installed = value;
    }

    public int ChestVictories
    {
        get => _playerData.chestVictories;
        set => _playerData.chestVictories = value;
    }

    public int LastPlayedLeague
    {
        get => _playerData.lastPlayedLeague;
        set => _playerData.lastPlayedLeague = value;
    }

    public int SuperBalls
    {
        get => _playerData.superBalls;
        set => _playerData.superBalls = value;
    }

    public List<int> Trophies
    {
        get
        {
            // Nine or fewer leagues is an older layout whose counts do not carry over: start again at zero.
            if (_playerData.trophies is not { Count: >= 10 })
            {
                _playerData.trophies = [.. new int[PlayerData.TrophyLeagues]];
            }

            return _playerData.trophies;
        }

        set => _playerData.trophies = value;
    }

    public int Games => _playerData.games;

    public int Wins => _playerData.wins;

    public long CoinsEarned => _playerData.coinsEarned;

    public float OpponentQuality => _playerData.opponentQuality;

    public int GDPRMessageType => _playerData.gdprMessageType;

    public int SuperBallCostType => _playerData.superBallCostType;

    public int RarityChestsCostType => _playerData.rarityChestsCostType;

    public int RarityChestsType => _playerData.rarityChestsType;

    /// <summary>Makes this holder the run's <see cref="Instance"/> unless one exists already.</summary>
    public bool TryBecomeInstance()
    {
        if (Instance is not null)
        {
            return ReferenceEquals(Instance, this);
        }

        Instance = this;
        return true;
    }

    /// <summary>Forgets the run's holder; for hosts that start the game again in one process.</summary>
    public static void ClearInstance() => Instance = null;

    /// <summary>Assigns every A/B variant that is still unassigned, each logged once with the device id.</summary>
    public void CheckABTests()
    {
        if (_playerData.gdprMessageType == 0)
        {
            _playerData.gdprMessageType = 1;
            LogVariant("GDPRMessageType", _playerData.gdprMessageType);
        }

        if (_playerData.superBallCostType == 0)
        {
            _playerData.superBallCostType = RandomRange(1, 5);
            LogVariant("SuperBallCostType", _playerData.superBallCostType);
        }

        if (_playerData.rarityChestsCostType == 0)
        {
            _playerData.rarityChestsCostType = RandomRange(1, 4);
            LogVariant("RarityChestsCostType", _playerData.rarityChestsCostType);
        }

        if (_playerData.rarityChestsType == 0)
        {
            _playerData.rarityChestsType = RandomRange(1, 3);
            LogVariant("RarityChestsType", _playerData.rarityChestsType);
        }
    }

    /// <summary>Counts a finished match and retunes the simulated opponent from the last four results.</summary>
    public void RegisterGame(bool won, long prize)
    {
        var d = _playerData;
        d.games++;
        if (won)
        {
            d.wins++;
            d.coinsEarned += prize / 2;
        }

        LogEvent("PlayerPerformance",
        [
            new("Games", d.games.ToString(CultureInfo.InvariantCulture)),
            new("Wins", d.wins.ToString(CultureInfo.InvariantCulture)),
        ]);

        var last = RepairedLastGames();
        last[0] = last[1];
        last[1] = last[2];
        last[2] = last[3];
        last[3] = won;

        if (d.games < 4)
        {
            return;
        }

        var recentWins = last.Count(x => x);
        if (recentWins > 2)
        {
            d.opponentQuality += 0.1f;
        }
        else if (recentWins < 2)
        {
            d.opponentQuality -= 0.1f;
        }

        d.opponentQuality = Math.Clamp(d.opponentQuality, 0f, 1f);
    }

    /// <summary>Writes the statistics that tune the simulated opponent to the log.</summary>
    public void ShowInfo()
    {
        var d = _playerData;
        Log("Games: " + d.games.ToString(CultureInfo.InvariantCulture));
        Log("Wins: " + d.wins.ToString(CultureInfo.InvariantCulture));
        Log("Trophies: " + string.Join(", ", Trophies));
        Log("IA: " + d.opponentQuality.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Moves ball ids of the legacy list into the owned-ball list, replacing what it held.</summary>
    public void CheckOnwedBallsUpdate()
    {
        var legacy = _playerData.ownedBalls;
        if (legacy is not { Count: > 0 })
        {
            return;
        }

        var balls = new List<OwnedBall>(legacy.Count);
        foreach (var id in legacy)
        {
            balls.Add(new OwnedBall(id, 1));
        }

        _playerData.ownedBalls_v2 = balls;
        _playerData.ownedBalls = [];
    }

    /// <summary>Gives the player every catalog ball at level 1 with one card, from the next read on.</summary>
    public void UnlockBalls() => _playerData.ownedBalls = [.. BallCatalogIds()];

    /// <summary>Writes the reset values into the held record and starts the game again.</summary>
    public void Reset()
    {
        _playerData.ApplyResetValues();
        Restart();
    }

    /// <summary>
    /// Starts this same executable again with the same arguments and quits. The record is saved
    /// first: the new process loads the file at once and must not find the old one.
    /// </summary>
    public void Restart()
    {
        var start = RestartStartInfo();
        if (start is null)
        {
            Log("Restart: the executable of this process is not known.");
            return;
        }

        SaveNow();
        if (!StartProcess(start))
        {
            Log("Restart: could not start " + start.FileName);
            return;
        }

        Quit();
    }

    /// <summary>How this process was started: its own executable and arguments, or none when unknown.</summary>
    public static ProcessStartInfo? RestartStartInfo()
    {
        var executable = Environment.ProcessPath;
        if (string.IsNullOrEmpty(executable))
        {
            return null;
        }

        var start = new ProcessStartInfo(executable) { UseShellExecute = false };
        var args = Environment.GetCommandLineArgs();

        // Under the shared host the first argument is the game's own assembly, which the host needs again.
        var skip = IsSharedHost(executable) ? 0 : 1;
        foreach (var arg in args.Skip(skip))
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    private static bool IsSharedHost(string executable) =>
        string.Equals(Path.GetFileNameWithoutExtension(executable), "dotnet", StringComparison.OrdinalIgnoreCase);

    private static bool DefaultStartProcess(ProcessStartInfo start)
    {
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            ProfileLog.Write("Restart: " + ex.Message);
            return false;
        }
    }

    // The counting below needs four results; older or damaged records may hold fewer.
    private List<bool> RepairedLastGames()
    {
        var last = _playerData.lastGames;
        if (last is { Count: >= 4 })
        {
            return last;
        }

        List<bool> repaired = [false, false, true, true];
        if (last is not null)
        {
            // Keep the results there are as the most recent ones.
            for (var i = 0; i < last.Count; i++)
            {
                repaired[4 - last.Count + i] = last[i];
            }
        }

        _playerData.lastGames = repaired;
        return repaired;
    }

    private ChestSlotState NewSlot() => new(ChestSlotEnum.Empty, ChestSlotRarity.Common, LocalNow());

    private void LogVariant(string eventName, int value) =>
        LogEvent(eventName, [new("Type", value.ToString(CultureInfo.InvariantCulture) + "|" + DeviceId())]);
}
