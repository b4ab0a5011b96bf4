using PinDuel.Profile;
using static PinDuel.Profile.BallData;

namespace PinDuel.Tests.Profile;

public class CatalogTests
{
    private static BallData Ball(BallRarity rarity, int league = 1, int min = 250, int max = 350) => new()
    {
        Id = 1, Name = "Test", Rarity = rarity, UnlockedLeague = league,
        MinSize = min, MaxSize = max, MinAccuracy = 0, MaxAccuracy = 100,
        MinPower = 0, MaxPower = 50, MinCurl = 0, MaxCurl = 50,
    };

    [Theory]
    [InlineData(BallRarity.Common, 1, 250)]
    [InlineData(BallRarity.Common, 2, 261)]
    [InlineData(BallRarity.Common, 10, 350)]
    [InlineData(BallRarity.Rare, 5, 317)]
    [InlineData(BallRarity.Rare, 7, 350)]
    [InlineData(BallRarity.Legendary, 4, 300)]
    public void SizeFollowsTheLevel(BallRarity rarity, int level, int expected) =>
        Assert.Equal(expected, Ball(rarity).SizeAt(level));

    [Theory]
    [InlineData(2, 0)] // 0.5 -> 0
    [InlineData(4, 2)] // 1.5 -> 2
    [InlineData(6, 2)] // 2.5 -> 2
    public void StatisticsRoundHalvesToEven(int level, int expected) =>
        Assert.Equal(expected, Ball(BallRarity.Rare).StatAt(0, 3, level));

    [Fact]
    public void NextValueAtTheTopLevelIsTheCurrentValue()
    {
        var rare = Ball(BallRarity.Rare);
        Assert.Equal(rare.PowerAt(7), rare.NextValue(rare.MinPower, rare.MaxPower, 7));
        Assert.Equal(rare.PowerAt(4), rare.NextValue(rare.MinPower, rare.MaxPower, 3));
        Assert.Equal(7, rare.MaxLevel);
        Assert.Equal(10, Ball(BallRarity.Common).MaxLevel);
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(3, 20)]
    [InlineData(7, 400)]
    [InlineData(9, 2000)]
    [InlineData(10, int.MaxValue)]
    [InlineData(12, int.MaxValue)]
    public void NextAmountFollowsTheCardTable(int level, int expected) =>
        Assert.Equal(expected, NextAmountAt(level));

    [Fact]
    public void CurrentAmountCountsCardsAboveTheLevel() => Assert.Equal(6, CurrentAmountAt(3, 20));

    [Theory]
    [InlineData(BallRarity.Common, 1, 1, 800)]
    [InlineData(BallRarity.Common, 1, 2, 1100)]
    [InlineData(BallRarity.Common, 1, 3, 1700)]
    [InlineData(BallRarity.Rare, 3, 1, 5200)]
    [InlineData(BallRarity.Rare, 3, 2, 7900)]
    [InlineData(BallRarity.Legendary, 7, 1, 12000)]
    [InlineData(BallRarity.Legendary, 5, 6, 74000)]
    [InlineData(BallRarity.Rare, 2, 1, 9800)] // other leagues take the top term; 97.5 -> 98
    public void UpgradeCost(BallRarity rarity, int league, int level, int expected) =>
        Assert.Equal(expected, Ball(rarity, league).UpgradeCostAt(level));

    [Fact]
    public void LevelDependentPropertiesReadTheOwner()
    {
        var ball = Ball(BallRarity.Common);
        var owner = new FakeOwner { Level = 3, Amount = 20, Selected = 1 };
        var previous = Owner;
        Owner = owner;
        try
        {
            Assert.True(ball.Unlocked);
            Assert.True(ball.Selected);
            Assert.Equal(6, ball.CurrentAmount);
            Assert.Equal(20, ball.NextAmount);
            Assert.Equal(1700, ball.UpgradeCost);
            Assert.Equal(ball.SizeAt(4), ball.NextSize);
            owner.Level = 10;
            Assert.True(ball.IsMaxLevel);
            Assert.Equal(ball.Power, ball.NextPower);
            owner.Unlocked = false;
            Assert.Equal(0, ball.CurrentAmount);
            Assert.Equal(1, ball.Level);
        }
        finally
        {
            Owner = previous;
        }
    }

    [Fact]
    public void LookupsOfUnknownIdsGiveNoneOrTheLargestValue()
    {
        var catalog = CatalogLoader.Load(GameDataPaths.Catalog);
        Assert.Null(catalog.GetBall(-5));
        Assert.Null(catalog.GetLeague(99));
        Assert.Null(catalog.GetCoinsPack(99));
        Assert.Null(catalog.GetLeagueIcon(99));
        Assert.Equal(int.MaxValue, catalog.GetLeagueMinTrophies(99));
        Assert.Equal(int.MaxValue, catalog.GetLeagueTotalTrophies(99));
        Assert.Equal(0, catalog.GetBallOrStarting(999).Id);
        Assert.Equal(3, catalog.GetBallOrStarting(3).Id);
    }

    [Fact]
    public void LevelDataTakesThePrizeTextOfItsLeague()
    {
        var catalog = CatalogLoader.Load(GameDataPaths.Catalog);
        var ball = catalog.Balls[0];
        var data = new LevelData(2, true, new UserLevelData("id", "me", ball), new UserLevelData("bot", ball), false, catalog);
        Assert.Equal(catalog.GetLeague(2)!.PrizeText, data.Prize);
        Assert.Equal("", data.Opponent.Id);
        Assert.Equal("", new LevelData(42, true, data.Player, data.Opponent, false, catalog).Prize);
    }

    private sealed class FakeOwner : IBallOwner
    {
        public int Level { get; set; }
        public int Amount { get; set; }
        public int Selected { get; set; }
        public bool Unlocked { get; set; } = true;
        public int SelectedBallId => Selected;
        public int BallLevel(int id) => Unlocked ? Level : 1;
        public int BallAmount(int id) => Unlocked ? Amount : 0;
        public bool IsBallUnlocked(int id) => Unlocked;
    }
}
