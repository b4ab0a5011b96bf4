using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

public class EconomyTests
{
    private readonly ProgressionFixture _f = new();

    [Fact]
    public void SpendingGemsIsLoggedAndGainingIsNot()
    {
        var changes = new List<(int, int)>();
        _f.Economy.OnHardCurrencyChange += (o, n) => changes.Add((o, n));
        _f.Economy.HardCurrency = 42;
        _f.Economy.HardCurrency = 35;
        Assert.Equal([(30, 42), (42, 35)], changes);
        Assert.Equal("7", _f.Analytics.Single(AnalyticsEvents.SpentHardCurrency, "Amount"));
    }

    [Fact]
    public void SettingTheSameCoinsStillRaisesTheChange()
    {
        var changes = new List<(long, long)>();
        _f.Economy.OnSoftCurrencyChange += (o, n) => changes.Add((o, n));
        _f.Economy.SoftCurrency = 500;
        Assert.Equal([(500L, 500L)], changes);
    }

    [Fact]
    public void AddBallCreatesANewBallAtLevelOneOrAddsCards()
    {
        int raised = 0;
        _f.Economy.OnBallsChange += () => raised++;
        _f.Economy.AddBallCards(2, 3);
        _f.Economy.AddBallCards(2, 4);
        _f.Economy.AddBallCards(0, 2);
        _f.Economy.AddBallCards(99, 1); // not in the catalog: nothing
        var owned = _f.Economy.GetOwnedBall(2)!;
        Assert.Equal((1, 7), (owned.Level, owned.Amount));
        Assert.Equal(3, _f.Economy.BallAmount(0));
        Assert.Equal(3, raised);
        Assert.Equal(1, _f.Economy.BallLevel(4));
        Assert.Equal(0, _f.Economy.BallAmount(4));
        Assert.False(_f.Economy.IsBallUnlocked(4));
    }

    [Fact]
    public void UpgradeTakesTheCostAtTheCurrentLevelAndLogsTheNewLevel()
    {
        var ball = _f.Catalog.GetBall(0)!;
        _f.Economy.SoftCurrency = 5000;
        Assert.True(_f.Economy.UpgradeBall(ball));
        Assert.True(_f.Economy.UpgradeBall(ball));
        Assert.Equal(5000 - 800 - 1100, _f.Economy.SoftCurrency);
        Assert.Equal(3, _f.Economy.BallLevel(0));
        var upgrades = _f.Analytics.Events.Where(e => e.Name == AnalyticsEvents.BallUpgrade).ToList();
        Assert.Equal(["2", "3"], upgrades.Select(e => e.Parameters["NewLevel"]));
        Assert.Equal("0", upgrades[0].Parameters["BallId"]);

        // A ball that is not owned cannot be upgraded, and nothing is charged.
        Assert.False(_f.Economy.UpgradeBall(_f.Catalog.GetBall(4)!));
        Assert.Equal(3100, _f.Economy.SoftCurrency);
    }

    [Fact]
    public void BuyCoinsAddsCoinsTakesGemsAndLogsBoth()
    {
        _f.Economy.BuyCoins(1500, 25);
        Assert.Equal(2000, _f.Economy.SoftCurrency);
        Assert.Equal(5, _f.Economy.HardCurrency);
        Assert.Equal([AnalyticsEvents.SpentHardCurrency, AnalyticsEvents.BuyCoins], _f.Analytics.Names);
        Assert.Equal("1500", _f.Analytics.Single(AnalyticsEvents.BuyCoins, "Amount"));
    }

    [Theory]
    [InlineData(1, 100, 1)]
    [InlineData(1, 1, 100)]
    [InlineData(2, 50, 10)]
    [InlineData(2, 1, 206)]
    [InlineData(3, 20, 100)]
    [InlineData(3, 1, 290)]
    public void ShopPricesRiseAsTheStockFalls(int offer, int stock, int price)
    {
        _f.Record.shopBallsAmounts![offer - 1] = stock;
        Assert.Equal(price, _f.Economy.BallShopCost(offer));
    }

    [Fact]
    public void BuyingFromAnOfferTakesGemsLowersStockAndTheLastCardEndsTheOffer()
    {
        _f.Economy.AddBallCards(2, 1);
        _f.Record.sortedShopBalls = [0, 2, -1];
        _f.Record.hardCurrency = 1000;
        Assert.True(_f.Economy.BuyBall(2));
        Assert.Equal(990, _f.Economy.HardCurrency);
        Assert.Equal(49, _f.Record.shopBallsAmounts![1]);
        Assert.Equal(14, _f.Economy.BallShopCost(2));
        Assert.Equal(2, _f.Economy.BallAmount(2));
        Assert.Equal("2", _f.Analytics.Single(AnalyticsEvents.BuyBall, "Id"));

        _f.Record.shopBallsAmounts[0] = 1;
        Assert.True(_f.Economy.BuyBall(1));
        Assert.Null(_f.Economy.BallShopData(1));
        Assert.Null(_f.Economy.BallShopData(3)); // id -1: no offer
        Assert.False(_f.Economy.BuyBall(1));
        Assert.False(_f.Economy.BuyBall(3));
        Assert.Equal(990 - 100, _f.Economy.HardCurrency);
        Assert.Equal(new BallData?[] { null, _f.Catalog.GetBall(2), null }, _f.Economy.BallsShop.Select(o => o.Ball));
    }

    [Fact]
    public void ANeverDrawnShopIsDrawnAtOnceFromOwnedBallsOnly()
    {
        int redraws = 0;
        _f.Economy.OnBallsShopChange += () => redraws++;
        _f.Economy.CheckShopBalls(ProgressionFixture.T0);
        Assert.Equal([0, -1, -1], _f.Record.sortedShopBalls);
        Assert.Equal([100, 50, 20], _f.Record.shopBallsAmounts);
        Assert.Equal(ProgressionFixture.T0, _f.Record.lastSortedShopBalls);
        Assert.Equal(1, redraws);
    }

    [Fact]
    public void TheShopIsRedrawnOnlyAfterTwentyFourHoursAndNeverOffersATopLevelBall()
    {
        var random = new ScriptedRandomSource(integers: [0, 0, 1]);
        var f = new ProgressionFixture(random: random);
        f.Economy.AddBallCards(1, 1);
        f.Economy.AddBallCards(2, 1);
        f.Economy.CheckShopBalls(ProgressionFixture.T0);
        Assert.Equal([0, 2, -1], f.Record.sortedShopBalls);
        f.Record.shopBallsAmounts![0] = 3;

        f.Economy.CheckShopBalls(ProgressionFixture.T0.AddHours(24).AddSeconds(-1));
        Assert.Equal(3, f.Record.shopBallsAmounts[0]);

        f.Economy.GetOwnedBall(2)!.Level = 7; // rare top level
        f.Economy.CheckShopBalls(ProgressionFixture.T0.AddHours(24));
        Assert.Equal([1, -1, -1], f.Record.sortedShopBalls); // second common of the pool, no rare left
        Assert.Equal(100, f.Record.shopBallsAmounts![0]);
        Assert.Equal([(0, 2), (0, 1), (0, 2)], random.RangeCalls);
    }

    [Fact]
    public void DamagedShopListsAreRedrawnNotReadPastTheirEnd()
    {
        _f.Record.lastSortedShopBalls = ProgressionFixture.T0;
        _f.Record.sortedShopBalls = null;
        _f.Record.shopBallsAmounts = [5];
        Assert.Null(_f.Economy.BallShopData(2));
        Assert.Equal(0, _f.Economy.BallShopCost(4));
        _f.Economy.CheckShopBalls(ProgressionFixture.T0.AddMinutes(1));
        Assert.Equal(3, _f.Record.sortedShopBalls!.Count);
        Assert.Equal(3, _f.Record.shopBallsAmounts.Count);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 5)]
    [InlineData(3, 7)]
    [InlineData(4, 10)]
    [InlineData(0, 10)]
    public void SuperBallPriceFollowsTheVariant(int variant, int cost)
    {
        _f.Record.superBallCostType = variant;
        Assert.Equal(cost, _f.Economy.SuperBallCost);
    }

    [Fact]
    public void SuperBallsAreBoughtAndUsedOneAtATime()
    {
        var counts = new List<int>();
        _f.Economy.OnSuperBallsChange += counts.Add;
        _f.Record.superBalls = 0;
        Assert.False(_f.Economy.ConsumeSuperBall());
        Assert.Empty(_f.Analytics.Events);
        _f.Economy.BuySuperBall(7);
        Assert.True(_f.Economy.HasSuperBall);
        Assert.True(_f.Economy.ConsumeSuperBall());
        Assert.False(_f.Economy.HasSuperBall);
        Assert.Equal([1, 0], counts);
        Assert.Equal(23, _f.Economy.HardCurrency);
        Assert.Equal([AnalyticsEvents.SpentHardCurrency, AnalyticsEvents.BuySuperBall, AnalyticsEvents.UseSuperBall], _f.Analytics.Names);
        Assert.Equal("7", _f.Analytics.Single(AnalyticsEvents.BuySuperBall, "Cost"));
    }

    [Fact]
    public void TheBallInUseIsSetWithBothEventsAndAnUnknownIdReadsAsTheStartingBall()
    {
        var seen = new List<string>();
        _f.Economy.OnBallChange += b => seen.Add("ball " + b.Id);
        _f.Economy.OnBallsChange += () => seen.Add("balls");
        _f.Economy.Ball = _f.Catalog.GetBall(2)!;
        Assert.Equal(["ball 2", "balls"], seen);
        Assert.Equal(2, _f.Record.ballId);
        _f.Record.ballId = 99;
        Assert.Equal(0, _f.Economy.Ball.Id);
    }
}
