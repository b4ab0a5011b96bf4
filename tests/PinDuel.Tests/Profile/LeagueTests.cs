using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

public class LeagueTests
{
    private readonly ProgressionFixture _f = new();

    private LevelData Setup(int league)
    {
        var ball = _f.Catalog.GetBall(0)!;
        return new LevelData(league, true, new UserLevelData("me", "Guest", ball), new UserLevelData("Bot", ball), false, _f.Catalog);
    }

    [Theory]
    [InlineData(50, 0, 1, true)]   // coins exactly the entry
    [InlineData(49, 0, 1, false)]
    [InlineData(100, 59, 2, false)] // one trophy short
    [InlineData(100, 60, 2, true)]
    [InlineData(10000, 10000, 9, false)] // not in the catalog
    public void EnteringNeedsTheEntryAndTheTrophies(long coins, int trophies, int league, bool can)
    {
        _f.Record.softCurrency = coins;
        _f.Record.trophies![0] = trophies;
        Assert.Equal(can, _f.Leagues.CanEntry(league));
    }

    [Theory]
    [InlineData(40, 500, 1)]  // too few coins even for league 1
    [InlineData(500, 0, 1)]
    [InlineData(500, 100, 2)]
    [InlineData(500, 160, 3)]
    [InlineData(150, 160, 2)] // league 3 costs more than is held
    public void MaxEntryLeagueIsTheHighestOpenLeague(long coins, int trophies, int expected)
    {
        _f.Record.softCurrency = coins;
        _f.Record.trophies![1] = trophies;
        Assert.Equal(expected, _f.Leagues.MaxEntryLeague);
    }

    [Fact]
    public void SetLeagueTrophiesReportsTheTotalsAndTellsTheServer()
    {
        var changes = new List<(int, int)>();
        var reports = new List<(int, string)>();
        _f.Leagues.OnPlayerTrophiesChange += (o, n) => changes.Add((o, n));
        _f.Leagues.UpdatePlayerTrophies = (total, name) => reports.Add((total, name));
        _f.Record.trophies![0] = 30;
        _f.Leagues.SetLeagueTrophies(2, 12);
        Assert.Equal([(30, 42)], changes);
        Assert.Equal([(42, "Guest")], reports);
        Assert.Equal(12, _f.Leagues.GetLeagueTrophies(2));

        _f.Record.trophies = [1, 2, 3]; // an old layout: read as 15 zeros
        Assert.Equal(0, _f.Leagues.Trophies);
        Assert.Equal(15, _f.Record.trophies.Count);
        Assert.Equal(0, _f.Leagues.GetLeagueTrophies(20));
    }

    [Fact]
    public void StartMatchPaysTheEntryThenLoadsAndLogsGameStarted()
    {
        var order = new List<string>();
        _f.Analytics.Events.Clear();
        _f.Economy.OnSoftCurrencyChange += (_, _) => order.Add("paid");
        Assert.True(_f.Leagues.StartMatch(Setup(1), () => order.Add("go")));
        Assert.Equal(["paid", "go"], order);
        Assert.Equal(450, _f.Record.softCurrency);
        Assert.Equal(1, _f.Leagues.LastPlayedLeague);
        var started = _f.Analytics.Events.Single(e => e.Name == AnalyticsEvents.GameStarted).Parameters;
        Assert.Equal(["1", "450", "30", "0", "1"], started.Select(p => p.Value));
    }

    [Fact]
    public void AMatchThatCannotStartRefundsItsEntry()
    {
        Assert.False(_f.Leagues.StartMatch(Setup(1), () => throw new InvalidOperationException("no match scene")));
        Assert.Equal(500, _f.Record.softCurrency);
        Assert.Equal(0, _f.Leagues.LastPlayedLeague);
    }

    [Fact]
    public void StartMatchWithoutSetupOrMeansDoesNothing()
    {
        bool went = false;
        Assert.False(_f.Leagues.StartMatch(null, () => went = true));
        _f.Record.softCurrency = 49;
        Assert.False(_f.Leagues.StartMatch(Setup(1), () => went = true));
        Assert.False(went);
        Assert.Equal(49, _f.Record.softCurrency);
        Assert.Equal(0, _f.Leagues.LastPlayedLeague);
        Assert.Empty(_f.Analytics.Events);
    }

    [Fact]
    public void ALossTakesTrophiesAtOnceDownToZeroAndShowsNoPrize()
    {
        _f.Record.trophies![1] = 3;
        _f.Record.tutorialStep = 2;
        _f.Leagues.EndLevel(false, Setup(2));
        Assert.Equal(0, _f.Leagues.GetLeagueTrophies(2));
        Assert.Equal(1, _f.Record.games);
        Assert.Equal(0, _f.Record.chestVictories);
        int shown = 0;
        _f.Leagues.OnPrizeEarned += (_, _, _, _, _) => shown++;
        _f.Leagues.AnimatePrizes();
        Assert.Equal(0, shown);
        Assert.Equal("1", _f.Analytics.Single(AnalyticsEvents.PlayerPerformance, "Games"));
    }

    [Fact]
    public void AWinIsCreditedOnlyWhenTheMenusShowItAndOnlyOnce()
    {
        _f.Record.trophies![0] = 95;
        _f.Record.chestSlotState1!.EnumState = ChestSlotEnum.Locked;
        _f.Leagues.EndLevel(true, Setup(1));
        Assert.Equal(500, _f.Record.softCurrency);
        Assert.Equal(95, _f.Leagues.GetLeagueTrophies(1));
        Assert.Equal(1, _f.Record.chestVictories);
        Assert.Equal(50, _f.Record.coinsEarned);

        var shown = new List<(long Coins, int Trophies, int League, int Slot, Action AddChest)>();
        _f.Leagues.OnPrizeEarned += (c, t, l, s, a) => shown.Add((c, t, l, s, a));
        _f.Leagues.AnimatePrizes();
        _f.Leagues.AnimatePrizes();
        var prize = Assert.Single(shown);
        Assert.Equal((100L, 10, 1, 2), (prize.Coins, prize.Trophies, prize.League, prize.Slot));

        // What the menus do as each animation ends.
        _f.Leagues.EarnSoftPrize(prize.Coins);
        _f.Leagues.EarnTrophyPrize(prize.Trophies, prize.League);
        prize.AddChest();
        Assert.Equal(600, _f.Record.softCurrency);
        Assert.Equal(100, _f.Leagues.GetLeagueTrophies(1)); // capped at the league's total
        Assert.Equal(ChestSlotEnum.Locked, _f.Record.chestSlotState2!.EnumState);
    }

    [Fact]
    public void PrizesOfTwoWinsAddUpButTheirTrophiesDoNot()
    {
        _f.Leagues.EndLevel(true, Setup(1));
        _f.Leagues.EndLevel(true, Setup(2));
        Assert.Equal((300L, 12, 2), (_f.Leagues.UnclaimedSoftPrize, _f.Leagues.UnclaimedTrophyPrize, _f.Leagues.UnclaimedTrophyLeaguePrize));
    }

    [Fact]
    public void TheTrainerFlagFollowsTheResultOnlyDuringTheMenusTutorial()
    {
        _f.Record.tutorialStep = 1;
        _f.Leagues.EndLevel(true, Setup(1));
        Assert.True(_f.Record.trainerDefeated);
        _f.Leagues.EndLevel(false, Setup(1));
        Assert.False(_f.Record.trainerDefeated);
        _f.Record.tutorialStep = 2;
        _f.Leagues.EndLevel(true, Setup(1));
        Assert.False(_f.Record.trainerDefeated);
    }

    [Fact]
    public void AMatchWithoutSetupCountsWithoutPrize()
    {
        _f.Leagues.EndLevel(true, null);
        Assert.Equal((1, 1, 0L), (_f.Record.games, _f.Record.wins, _f.Record.coinsEarned));
        Assert.Equal(0, _f.Leagues.UnclaimedSoftPrize);
    }

    [Theory]
    [InlineData(3, -5, 1, 0)]
    [InlineData(90, 20, 1, 100)]
    [InlineData(90, 20, 12, 110)] // a league the catalog does not hold has no cap
    public void TrophyPrizesStayBetweenZeroAndTheCap(int held, int change, int league, int expected)
    {
        _f.Record.trophies![league - 1] = held;
        _f.Leagues.EarnTrophyPrize(change, league);
        Assert.Equal(expected, _f.Leagues.GetLeagueTrophies(league));
    }
}
