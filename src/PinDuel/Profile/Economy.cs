namespace PinDuel.Profile;

/// <summary>
/// Coins, gems, balls and their cards, the daily ball shop and super balls. Balances are not checked
/// here: the screens check that the player can pay before they call.
/// </summary>
public sealed class Economy : IBallOwner
{
    public const int ShopOffers = 3;
    public const double ShopRedrawSeconds = 86400;

    private static readonly int[] FreshStock = [100, 50, 20];

    private readonly PlayerInfo _player;
    private readonly GameCatalog _catalog;
    private readonly IAnalyticsLog _analytics;
    private readonly IRandomSource _random;

    public Economy(PlayerInfo player, GameCatalog catalog, IAnalyticsLog analytics, IRandomSource random)
    {
        _player = player;
        _catalog = catalog;
        _analytics = analytics;
        _random = random;
    }

    public event Action<long, long>? OnSoftCurrencyChange;
    public event Action<int, int>? OnHardCurrencyChange;
    public event Action<BallData>? OnBallChange;
    public event Action? OnBallsChange;
    public event Action? OnBallsShopChange;
    public event Action<int>? OnSuperBallsChange;

    // The menus' start re-announces the current values to freshly created screens.
    internal void RaiseSoftCurrencyChange(long old, long value) => OnSoftCurrencyChange?.Invoke(old, value);

    internal void RaiseHardCurrencyChange(int old, int value) => OnHardCurrencyChange?.Invoke(old, value);

    internal void RaiseBallChange(BallData ball) => OnBallChange?.Invoke(ball);

    internal void RaiseBallsChange() => OnBallsChange?.Invoke();

    internal void RaiseBallsShopChange() => OnBallsShopChange?.Invoke();

    internal void RaiseSuperBallsChange(int count) => OnSuperBallsChange?.Invoke(count);

    /// <summary>Coins. Every coin change of the game goes through here; writing always raises the event.</summary>
    public long SoftCurrency
    {
        get => _player.SoftCurrency;
        set
        {
            long old = _player.SoftCurrency;
            _player.SoftCurrency = value;
            OnSoftCurrencyChange?.Invoke(old, value);
        }
    }

    /// <summary>Gems. A decrease is logged as spending.</summary>
    public int HardCurrency
    {
        get => _player.HardCurrency;
        set
        {
            int old = _player.HardCurrency;
            _player.HardCurrency = value;
            OnHardCurrencyChange?.Invoke(old, value);
            if (value < old)
                _analytics.LogEvent(AnalyticsEvents.SpentHardCurrency, new AnalyticsParameters { { "Amount", (long)old - value } });
        }
    }

    /// <summary>
    /// The ball in use. A record naming a ball the catalog does not hold (damaged, or from another
    /// version) reads as the starting ball rather than none.
    /// </summary>
    public BallData Ball
    {
        get => _catalog.GetBallOrStarting(_player.CurrentBall);
        set
        {
            _player.CurrentBall = value.Id;
            OnBallChange?.Invoke(value);
            OnBallsChange?.Invoke();
        }
    }

    public int SelectedBallId => _player.CurrentBall;

    public bool HasBall(BallData ball) => IsBallUnlocked(ball.Id);

    public bool IsBallUnlocked(int id) => GetOwnedBall(id) is not null;

    public OwnedBall? GetOwnedBall(int id)
    {
        foreach (var owned in _player.OwnedBalls)
        {
            if (owned is not null && owned.Id == id)
                return owned;
        }
        return null;
    }

    public int BallLevel(int id) => GetOwnedBall(id)?.Level ?? 1;

    public int BallAmount(int id) => GetOwnedBall(id)?.Amount ?? 0;

    /// <summary>Adds cards of a ball; a ball not owned yet is added at level 1.</summary>
    public void AddBall(BallData ball, int amount)
    {
        var owned = GetOwnedBall(ball.Id);
        if (owned is not null)
            owned.Amount += amount;
        else
            _player.OwnedBalls.Add(new OwnedBall(ball.Id, amount));
        OnBallsChange?.Invoke();
    }

    /// <summary><see cref="AddBall"/> of the catalog ball with that id; an unknown id adds nothing.</summary>
    public void AddBallCards(int ballId, int quantity)
    {
        var ball = _catalog.GetBall(ballId);
        if (ball is not null)
            AddBall(ball, quantity);
    }

    /// <summary>Raises an owned ball's level by one and takes its cost in coins. False for a ball not owned.</summary>
    public bool UpgradeBall(BallData ballData)
    {
        var owned = GetOwnedBall(ballData.Id);
        if (owned is null)
            return false;
        SoftCurrency -= ballData.UpgradeCostAt(owned.Level);
        _analytics.LogEvent(AnalyticsEvents.BallUpgrade,
            new AnalyticsParameters { { "BallId", ballData.Id }, { "NewLevel", owned.Level + 1 } });
        owned.Level += 1;
        OnBallsChange?.Invoke();
        return true;
    }

    /// <summary>Buys <paramref name="amount"/> coins for <paramref name="cost"/> gems.</summary>
    public void BuyCoins(long amount, int cost)
    {
        SoftCurrency += amount;
        HardCurrency -= cost;
        _analytics.LogEvent(AnalyticsEvents.BuyCoins, new AnalyticsParameters { { "Amount", amount } });
    }

    /// <summary>The three offers, in order.</summary>
    public IReadOnlyList<BallShopOffer> BallsShop =>
        [new(BallShopData(1), BallShopCost(1)), new(BallShopData(2), BallShopCost(2)), new(BallShopData(3), BallShopCost(3))];

    /// <summary>The ball of offer 1 to 3, or none when the offer is empty or sold out.</summary>
    public BallData? BallShopData(int shopIndex)
    {
        if (shopIndex is < 1 or > ShopOffers)
            return null;
        int id = ShopEntry(_player.SortedShopBalls, shopIndex, -1);
        if (id == -1 || ShopEntry(_player.ShopBallsAmounts, shopIndex, 0) <= 0)
            return null;
        return _catalog.GetBall(id);
    }

    /// <summary>Price of offer 1 to 3: it rises by 1, 4 or 10 gems with each card sold.</summary>
    public int BallShopCost(int shopIndex)
    {
        int stock = ShopEntry(_player.ShopBallsAmounts, shopIndex, 0);
        return shopIndex switch
        {
            1 => 101 - stock,
            2 => 210 - 4 * stock,
            3 => 300 - 10 * stock,
            _ => 0,
        };
    }

    /// <summary>Buys one card from an offer. An empty offer sells nothing.</summary>
    public bool BuyBall(int shopIndex)
    {
        var ball = BallShopData(shopIndex);
        if (ball is null)
            return false;
        int price = BallShopCost(shopIndex);
        HardCurrency -= price;
        _player.ShopBallsAmounts![shopIndex - 1] -= 1;
        AddBall(ball, 1);
        OnBallsChange?.Invoke();
        _analytics.LogEvent(AnalyticsEvents.BuyBall, new AnalyticsParameters { { "Id", ball.Id } });
        return true;
    }

    /// <summary>
    /// Per frame: redraws the offers once 24 hours have passed since the last draw (or at once when
    /// there never was one). The shop sells only more cards of balls the player owns and can still level.
    /// </summary>
    public void CheckShopBalls(DateTime now)
    {
        var last = _player.LastSortedShopBalls;
        bool listsWhole = _player.SortedShopBalls is { Count: >= ShopOffers } && _player.ShopBallsAmounts is { Count: >= ShopOffers };
        // Damaged lists are redrawn at once rather than read past their end.
        if (listsWhole && last.Ticks > 0 && (now.Ticks - last.Ticks) / (double)TimeSpan.TicksPerSecond < ShopRedrawSeconds)
            return;

        var pool = _catalog.Balls.Where(b => GetOwnedBall(b.Id) is { } owned && owned.Level < b.MaxLevel).ToList();
        int Pick(BallData.BallRarity rarity)
        {
            var candidates = pool.Where(b => b.Rarity == rarity).ToList();
            return candidates.Count == 0 ? -1 : candidates[_random.Range(0, candidates.Count)].Id;
        }
        int common = Pick(BallData.BallRarity.Common);
        int rare = Pick(BallData.BallRarity.Rare);
        int legendary = Pick(BallData.BallRarity.Legendary);
        _player.SortedShopBalls = [common, rare, legendary];
        _player.ShopBallsAmounts = [.. FreshStock];
        _player.LastSortedShopBalls = now;
        OnBallsShopChange?.Invoke();
    }

    /// <summary>Price of a super ball by the player's price variant.</summary>
    public int SuperBallCost => _player.SuperBallCostType switch
    {
        1 => 2,
        2 => 5,
        3 => 7,
        _ => 10,
    };

    public int SuperBalls => _player.SuperBalls;

    public bool HasSuperBall => _player.SuperBalls > 0;

    public void AddSuperBall()
    {
        _player.SuperBalls += 1;
        OnSuperBallsChange?.Invoke(_player.SuperBalls);
    }

    public void BuySuperBall(int cost)
    {
        AddSuperBall();
        HardCurrency -= cost;
        _analytics.LogEvent(AnalyticsEvents.BuySuperBall, new AnalyticsParameters { { "Cost", cost } });
    }

    /// <summary>Uses one super ball; false when there is none.</summary>
    public bool ConsumeSuperBall()
    {
        if (_player.SuperBalls <= 0)
            return false;
        _player.SuperBalls -= 1;
        OnSuperBallsChange?.Invoke(_player.SuperBalls);
        _analytics.LogEvent(AnalyticsEvents.UseSuperBall);
        return true;
    }

    private static int ShopEntry(List<int>? list, int shopIndex, int missing) =>
        list is not null && shopIndex >= 1 && shopIndex <= list.Count ? list[shopIndex - 1] : missing;
}
