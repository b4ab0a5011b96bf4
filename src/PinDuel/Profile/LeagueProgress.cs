namespace PinDuel.Profile;

/// <summary>
/// Trophies per league, entering a league, and settling a match. Coins and trophies of a win are held
/// here uncredited until the menus show them (<see cref="AnimatePrizes"/>); the trophies of a loss are
/// taken at once.
/// </summary>
public sealed class LeagueProgress
{
    private readonly PlayerInfo _player;
    private readonly GameCatalog _catalog;
    private readonly Economy _economy;
    private readonly Chests _chests;
    private readonly IAnalyticsLog _analytics;
    private long _unclaimedSoftPrize;
    private int _unclaimedTrophyLeaguePrize;
    private int _unclaimedTrophyPrize;

    public LeagueProgress(PlayerInfo player, GameCatalog catalog, Economy economy, Chests chests, IAnalyticsLog analytics)
    {
        _player = player;
        _catalog = catalog;
        _economy = economy;
        _chests = chests;
        _analytics = analytics;
    }

    /// <summary>Old and new total trophies.</summary>
    public event Action<int, int>? OnPlayerTrophiesChange;

    /// <summary>Coins, trophies, league, first empty chest slot (0: none) and the action that fills it.</summary>
    public event Action<long, int, int, int, Action>? OnPrizeEarned;

    internal void RaisePlayerTrophiesChange(int old, int value) => OnPlayerTrophiesChange?.Invoke(old, value);

    /// <summary>Sends the new total with the player's name to the server; set by the game manager.</summary>
    public Action<int, string> UpdatePlayerTrophies { get; set; } = (_, _) => { };

    public long UnclaimedSoftPrize => _unclaimedSoftPrize;

    public int UnclaimedTrophyLeaguePrize => _unclaimedTrophyLeaguePrize;

    public int UnclaimedTrophyPrize => _unclaimedTrophyPrize;

    /// <summary>The sum over all leagues.</summary>
    public int Trophies
    {
        get
        {
            long sum = 0;
            foreach (int t in _player.Trophies)
                sum += t;
            return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        }
    }

    /// <summary>Trophies held in a league; 0 for a league the list does not cover.</summary>
    public int GetLeagueTrophies(int league)
    {
        var list = _player.Trophies;
        return league >= 1 && league <= list.Count ? list[league - 1] : 0;
    }

    /// <summary>Stores a league's trophies, raises the change and reports the new total to the server.</summary>
    public void SetLeagueTrophies(int league, int trophies)
    {
        if (league < 1)
            return;
        int oldTotal = Trophies;
        var list = _player.Trophies;
        while (list.Count < league)
            list.Add(0);
        list[league - 1] = trophies;
        int newTotal = Trophies;
        OnPlayerTrophiesChange?.Invoke(oldTotal, newTotal);
        UpdatePlayerTrophies(newTotal, _player.PlayerName);
    }

    /// <summary>Enough coins for the entry and enough trophies in total; false for a league not in the catalog.</summary>
    public bool CanEntry(int league)
    {
        var data = _catalog.GetLeague(league);
        return data is not null && _economy.SoftCurrency >= data.Entry && Trophies >= data.MinTrophies;
    }

    /// <summary>The highest league the player may enter; 1 when not even league 1 can be entered.</summary>
    public int MaxEntryLeague
    {
        get
        {
            if (!CanEntry(1))
                return 1;
            int max = 1;
            foreach (var league in _catalog.Leagues)
            {
                if (league.League > max && CanEntry(league.League))
                    max = league.League;
            }
            return max;
        }
    }

    /// <summary>League of the last match started; 0 before the first.</summary>
    public int LastPlayedLeague => _player.LastPlayedLeague;

    /// <summary>
    /// Pays the entry of the setup's league and starts the match (<paramref name="goInGame"/> tells the
    /// server and loads the match scene). False, with nothing paid, when there is no setup or the player
    /// can no longer enter; the caller then drops the setup.
    /// </summary>
    public bool StartMatch(LevelData? levelData, Action? goInGame = null)
    {
        if (levelData is null || !CanEntry(levelData.League))
            return false;
        var league = _catalog.GetLeague(levelData.League)!;
        var lastLeague = _player.LastPlayedLeague;
        _economy.SoftCurrency -= league.Entry;
        _player.LastPlayedLeague = levelData.League;
        try
        {
            goInGame?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // No match to play: the entry goes back.
            _economy.SoftCurrency += league.Entry;
            _player.LastPlayedLeague = lastLeague;
            _player.Log("The match could not start, its entry was refunded: " + e.Message);
            return false;
        }
        var ball = _economy.Ball;
        _analytics.LogEvent(AnalyticsEvents.GameStarted, new AnalyticsParameters
        {
            { "League", levelData.League },
            { "Soft", _economy.SoftCurrency },
            { "Hard", _economy.HardCurrency },
            { "BallId", ball.Id },
            { "BallLevel", _economy.BallLevel(ball.Id) },
        });
        return true;
    }

    /// <summary>
    /// Settles a finished match (also one ended by a lost connection or a quit): a win's prize and
    /// trophies wait for the menus, a loss's trophies are taken now; the statistics count the match.
    /// </summary>
    public void EndLevel(bool won, LevelData? levelData)
    {
        long prize = 0;
        var league = levelData is null ? null : _catalog.GetLeague(levelData.League);
        if (levelData is not null)
        {
            if (won)
            {
                _unclaimedSoftPrize += league?.Prize ?? 0;
                _player.ChestVictories += 1;
                _unclaimedTrophyPrize = league?.WinTrophies ?? 0;
            }
            else
            {
                EarnTrophyPrize(-(league?.LossTrophies ?? 0), levelData.League);
            }
            _unclaimedTrophyLeaguePrize = levelData.League;
            prize = league?.Prize ?? 0;
        }
        // The menus tutorial is not finished yet.
        if (_player.TutorialStep < 2)
            _player.TrainerDefeated = won;
        _player.RegisterGame(won, prize);
    }

    /// <summary>Hands the uncredited prizes of the last match to the menus, once.</summary>
    public void AnimatePrizes()
    {
        if (_unclaimedSoftPrize == 0 && _unclaimedTrophyPrize <= 0)
            return;
        OnPrizeEarned?.Invoke(_unclaimedSoftPrize, _unclaimedTrophyPrize, _unclaimedTrophyLeaguePrize,
            _chests.EmptySlot, _chests.AddChestSlot);
        _unclaimedSoftPrize = 0;
        _unclaimedTrophyPrize = 0;
        _unclaimedTrophyLeaguePrize = 0;
    }

    public void EarnSoftPrize(long coins) => _economy.SoftCurrency += coins;

    /// <summary>Credits (or, when negative, removes) trophies, kept between 0 and the league's cap.</summary>
    public void EarnTrophyPrize(int trophies, int league)
    {
        long value = (long)trophies + GetLeagueTrophies(league);
        value = Math.Max(0, value);
        var data = _catalog.GetLeague(league);
        if (data is not null)
            value = Math.Min(value, data.TotalTrophies);
        SetLeagueTrophies(league, (int)Math.Min(value, int.MaxValue));
    }
}
