using System.Diagnostics;
using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

public class PlayerInfoTests
{
    private static readonly DateTime Now = new(2025, 3, 14, 15, 9, 26, DateTimeKind.Local);

    public static TheoryData<int[]?, (int, int, int)[]?, (int, int, int)[]> OwnedBallCases() => new()
    {
        // legacy ids, owned balls before, owned balls read
        { [3, 5], [(0, 1, 1)], [(3, 1, 1), (5, 1, 1)] },
        { [], [], [(0, 1, 1)] },
        { null, null, [(0, 1, 1)] },
        { [], [(4, 3, 12)], [(4, 3, 12)] },
        { null, [(4, 3, 12), (6, 2, 2)], [(4, 3, 12), (6, 2, 2)] },
        { [7, 7], [(4, 3, 12)], [(7, 1, 1), (7, 1, 1)] },
    };

    [Theory]
    [MemberData(nameof(OwnedBallCases))]
    public void Reading_owned_balls_migrates_the_legacy_list(int[]? legacy, (int, int, int)[]? before, (int, int, int)[] expected)
    {
        var record = new PlayerData
        {
            ownedBalls = legacy?.ToList(),
            ownedBalls_v2 = before?.Select(b => new OwnedBall(b.Item1, b.Item3) { Level = b.Item2 }).ToList(),
        };
        var info = new PlayerInfo(record);

        var first = info.OwnedBalls;

        Assert.Equal(expected, first.Select(b => (b.Id, b.Level, b.Amount)));
        Assert.True(record.ownedBalls is null or { Count: 0 });
        Assert.Same(first, info.OwnedBalls);
    }

    [Theory]
    [InlineData(-1, 15, true)]
    [InlineData(0, 15, true)]
    [InlineData(9, 15, true)]
    [InlineData(10, 10, false)]
    [InlineData(15, 15, false)]
    [InlineData(20, 20, false)]
    public void Trophies_of_nine_or_fewer_leagues_start_again(int stored, int readCount, bool zeroed)
    {
        var record = new PlayerData { trophies = stored < 0 ? null : [.. Enumerable.Range(1, stored)] };

        var trophies = new PlayerInfo(record).Trophies;

        Assert.Equal(readCount, trophies.Count);
        Assert.Equal(zeroed, trophies.All(t => t == 0));
    }

    [Fact]
    public void Absent_slot_is_created_empty_and_stamped_once()
    {
        var record = PlayerData.CreateReset();
        record.chestSlotState3 = null;
        var clock = Now;
        var info = new PlayerInfo(record) { LocalNow = () => clock };

        var slot = info.ChestSlotState3;
        clock = clock.AddHours(5);

        Assert.Equal((ChestSlotEnum.Empty, ChestSlotRarity.Common, Now), (slot.EnumState, slot.Rarity, slot.UnlockTime));
        Assert.Same(slot, info.ChestSlotState3);
        Assert.Same(record.chestSlotState3, slot);
        Assert.Equal(default, info.ChestSlotState1.UnlockTime);
    }

    // games before, lastGames before, quality before, won, prize → lastGames after, quality after, coinsEarned after
    public static TheoryData<int, bool[], float, bool, long, bool[], float, long> RegisterGameCases() => new()
    {
        { 3, [false, false, true, true], 0.5f, true, 0, [false, true, true, true], 0.6f, 0 },
        { 2, [false, false, true, true], 0.5f, true, 0, [false, true, true, true], 0.5f, 0 },
        { 10, [true, false, true, false], 0.5f, false, 100, [false, true, false, false], 0.4f, 0 },
        { 10, [false, true, false, true], 0.5f, true, 100, [true, false, true, true], 0.6f, 50 },
        { 10, [true, true, false, false], 0.5f, true, 75, [true, false, false, true], 0.5f, 37 },
        { 10, [true, true, true, true], 0.95f, true, 0, [true, true, true, true], 1f, 0 },
        { 10, [false, false, false, false], 0.05f, false, 80, [false, false, false, false], 0f, 0 },
        { 10, [false], 0.5f, true, 0, [false, true, false, true], 0.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(RegisterGameCases))]
    public void Register_game_counts_and_retunes_the_opponent(
        int games, bool[] last, float quality, bool won, long prize, bool[] lastAfter, float qualityAfter, long coinsAfter)
    {
        var record = new PlayerData { games = games, wins = 1, lastGames = [.. last], opponentQuality = quality };
        var events = new List<(string, string)>();
        var info = new PlayerInfo(record) { LogEvent = (name, p) => events.Add((name, string.Join(";", p.Select(x => $"{x.Key}={x.Value}")))) };

        info.RegisterGame(won, prize);

        Assert.Equal(games + 1, info.Games);
        Assert.Equal(won ? 2 : 1, info.Wins);
        Assert.Equal(coinsAfter, info.CoinsEarned);
        Assert.Equal(lastAfter, record.lastGames);
        Assert.Equal(qualityAfter, info.OpponentQuality, 5);
        Assert.Equal([("PlayerPerformance", $"Games={games + 1};Wins={(won ? 2 : 1)}")], events);
    }

    [Fact]
    public void AB_variants_are_assigned_once_with_the_device_id()
    {
        var record = new PlayerData { superBallCostType = 2 };
        var events = new List<string>();
        var ranges = new List<(int, int)>();
        var info = new PlayerInfo(record)
        {
            RandomRange = (min, max) => { ranges.Add((min, max)); return max - 1; },
            DeviceId = () => "dev-42",
            LogEvent = (name, p) => events.Add(name + ":" + string.Join(";", p.Select(x => $"{x.Key}={x.Value}"))),
        };

        info.CheckABTests();

        Assert.Equal((1, 2, 3, 2), (info.GDPRMessageType, info.SuperBallCostType, info.RarityChestsCostType, info.RarityChestsType));
        Assert.Equal([(1, 4), (1, 3)], ranges);
        Assert.Equal(["GDPRMessageType:Type=1|dev-42", "RarityChestsCostType:Type=3|dev-42", "RarityChestsType:Type=2|dev-42"], events);

        events.Clear();
        info.CheckABTests();
        Assert.Empty(events);
    }

    [Fact]
    public void Show_info_logs_the_opponent_statistics()
    {
        var lines = new List<string>();
        var record = new PlayerData { games = 12, wins = 7, opponentQuality = 0.75f, trophies = [.. Enumerable.Range(0, 15)] };

        new PlayerInfo(record) { Log = lines.Add }.ShowInfo();

        Assert.Equal(["Games: 12", "Wins: 7", "Trophies: " + string.Join(", ", Enumerable.Range(0, 15)), "IA: 0.75"], lines);
    }

    [Fact]
    public void Unlock_balls_replaces_the_owned_balls_with_the_catalog()
    {
        var record = PlayerData.CreateReset();
        record.ownedBalls = [];
        record.ownedBalls_v2 = [new OwnedBall(2, 40) { Level = 6 }];
        var info = new PlayerInfo(record) { BallCatalogIds = () => [0, 1, 2, 10] };

        info.UnlockBalls();

        Assert.Equal([(0, 1, 1), (1, 1, 1), (2, 1, 1), (10, 1, 1)], info.OwnedBalls.Select(b => (b.Id, b.Level, b.Amount)));
    }

    [Fact]
    public void Reset_writes_the_starting_profile_saves_then_restarts_this_executable()
    {
        var record = Records.Full();
        var steps = new List<string>();
        ProcessStartInfo? started = null;
        var info = new PlayerInfo(record)
        {
            SaveNow = () => steps.Add("save " + record.softCurrency),
            StartProcess = start => { started = start; steps.Add("start"); return true; },
            Quit = () => steps.Add("quit"),
        };

        info.Reset();

        Records.AssertEqual(PlayerData.CreateReset(), record);
        Assert.Equal(["save 500", "start", "quit"], steps);
        Assert.Equal(Environment.ProcessPath, started!.FileName);
        Assert.False(started.UseShellExecute);
        var args = Environment.GetCommandLineArgs();
        Assert.Equal(args.Skip(args.Length - started.ArgumentList.Count), started.ArgumentList);
    }

    [Fact]
    public void Restart_that_cannot_start_the_process_does_not_quit()
    {
        var quit = false;
        var lines = new List<string>();
        var info = new PlayerInfo { SaveNow = () => { }, StartProcess = _ => false, Quit = () => quit = true, Log = lines.Add };

        info.Restart();

        Assert.False(quit);
        Assert.Single(lines);
    }

    [Fact]
    public void Reset_values_are_the_starting_profile()
    {
        var d = PlayerData.CreateReset();

        Assert.Equal(("Guest", 500L, 30, 0, 0, 4, 0.5f), (d.name, d.softCurrency, d.hardCurrency, d.ballId, d.tutorialStep, d.superBalls, d.opponentQuality));
        Assert.Equal([0], d.ownedBalls);
        Assert.Equal([(0, 1, 1)], d.ownedBalls_v2!.Select(b => (b.Id, b.Level, b.Amount)));
        Assert.Equal(new int[15], d.trophies);
        Assert.Equal([false, false, true, true], d.lastGames);
        Assert.Equal([-1, -1, -1], d.sortedShopBalls);
        Assert.Equal([100, 50, 20], d.shopBallsAmounts);
        foreach (var slot in new[] { d.chestSlotState1, d.chestSlotState2, d.chestSlotState3, d.chestSlotState4 })
        {
            Assert.Equal((ChestSlotEnum.Empty, ChestSlotRarity.Common, 0L), (slot!.EnumState, slot.Rarity, slot.UnlockTime.Ticks));
        }

        var constructed = new PlayerData();
        Assert.Equal(("Guest", 0L, null, null), (constructed.name, constructed.softCurrency, (object?)constructed.trophies, (object?)constructed.chestSlotState1));
    }
}
