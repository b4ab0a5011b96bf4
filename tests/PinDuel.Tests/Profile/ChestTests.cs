using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

public class ChestTests
{
    private static readonly DateTime T0 = ProgressionFixture.T0;
    private readonly ProgressionFixture _f = new();

    private void Variants(int rarityType, int costType)
    {
        _f.Record.rarityChestsType = rarityType;
        _f.Record.rarityChestsCostType = costType;
    }

    [Fact]
    public void TheFreeChestOpensAtOnceAndThenEverySixHours()
    {
        Assert.True(_f.Chests.CanOpenFreeChest(T0));
        _f.Chests.RegisterOpenFreeChest(T0);
        Assert.False(_f.Chests.CanOpenFreeChest(T0.AddHours(6).AddSeconds(-1)));
        Assert.False(_f.Chests.CanOpenFreeChest(T0.AddHours(5).AddMinutes(59)));
        Assert.True(_f.Chests.CanOpenFreeChest(T0.AddHours(6)));
        Assert.Equal(TimeSpan.FromMinutes(1), _f.Chests.TimeToFreeChest(T0.AddHours(5).AddMinutes(59)));
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(11, true)]
    public void TheVictoryChestNeedsEightWinsAndOpeningResetsTheCount(int victories, bool open)
    {
        _f.Record.chestVictories = victories;
        Assert.Equal(open, _f.Chests.CanOpenVictoryChest);
        _f.Chests.RegisterOpenVictoryChest();
        Assert.Equal(0, _f.Record.chestVictories);
    }

    [Fact]
    public void ChestsGoIntoTheFirstEmptySlotAndNowhereWhenAllAreTaken()
    {
        _f.Record.chestSlotState1!.EnumState = ChestSlotEnum.Locked;
        _f.Record.chestSlotState3!.EnumState = ChestSlotEnum.Opening;
        Assert.Equal(2, _f.Chests.EmptySlot);
        Assert.True(_f.Chests.IsOpeningSlot);
        _f.Chests.AddChestSlot();
        Assert.Equal(4, _f.Chests.EmptySlot);
        _f.Chests.AddChestSlot();
        Assert.Equal(0, _f.Chests.EmptySlot);
        var before = new[] { _f.Record.chestSlotState1, _f.Record.chestSlotState2, _f.Record.chestSlotState3, _f.Record.chestSlotState4 };
        _f.Chests.AddChestSlot();
        Assert.Equal(before, [_f.Record.chestSlotState1, _f.Record.chestSlotState2, _f.Record.chestSlotState3, _f.Record.chestSlotState4]);
    }

    [Theory]
    [InlineData(0f, ChestSlotRarity.Common)]
    [InlineData(0.79f, ChestSlotRarity.Common)]
    [InlineData(0.8f, ChestSlotRarity.Rare)]
    [InlineData(0.979f, ChestSlotRarity.Rare)]
    [InlineData(0.98f, ChestSlotRarity.Legendary)]
    public void ANewChestIsLockedWithADrawnRarity(float draw, ChestSlotRarity rarity)
    {
        var f = new ProgressionFixture(random: new ScriptedRandomSource([draw]));
        f.Record.rarityChestsType = 2; // drawn even without rarities
        f.Chests.AddChestSlot();
        var slot = f.Record.chestSlotState1!;
        Assert.Equal((ChestSlotEnum.Locked, rarity, 0L), (slot.EnumState, slot.Rarity, slot.UnlockTime.Ticks));
    }

    public static TheoryData<int, int, ChestSlotRarity, double, int> Costs => new()
    {
        // rarities on, cost variant, rarity, seconds since the timer started, gems
        { 1, 3, ChestSlotRarity.Rare, 900, 22 },        // 0.75 * 10 * 3 = 22.5 -> 22
        { 1, 1, ChestSlotRarity.Rare, 900, 8 },         // 7.5 -> 8
        { 1, 2, ChestSlotRarity.Legendary, 0, 40 },
        { 1, 1, ChestSlotRarity.Common, 1200, 0 },
        { 1, 1, ChestSlotRarity.Common, 5000, 0 },      // run out: not negative
        { 1, 1, ChestSlotRarity.Common, -5000, 5 },     // clock set back: not above the maximum
        { 2, 3, ChestSlotRarity.Legendary, 600, 10 },   // rarities off: 1200 s, 20 gems, multiplier 1
        { 2, 3, ChestSlotRarity.Common, 0, 20 },
        { 0, 0, ChestSlotRarity.Rare, 0, 20 },          // variant not assigned reads as off
    };

    [Theory]
    [MemberData(nameof(Costs))]
    public void SkipCostFallsWithTheTimer(int rarityType, int costType, ChestSlotRarity rarity, double elapsed, int gems)
    {
        Variants(rarityType, costType);
        Assert.Equal(gems, _f.Chests.ChestSlotCost(T0, rarity, T0.AddSeconds(elapsed)));
    }

    [Theory]
    [InlineData(1, ChestSlotRarity.Common, 1200, 5)]
    [InlineData(1, ChestSlotRarity.Rare, 3600, 10)]
    [InlineData(1, ChestSlotRarity.Legendary, 21600, 20)]
    [InlineData(1, ChestSlotRarity.None, 21600, 20)]
    [InlineData(2, ChestSlotRarity.Legendary, 1200, 20)]
    [InlineData(2, ChestSlotRarity.Common, 1200, 20)]
    public void IntervalsAndMaximumCostsFollowTheRarityVariant(int rarityType, ChestSlotRarity rarity, int seconds, int maxCost)
    {
        Variants(rarityType, 1);
        Assert.Equal(seconds, _f.Chests.ChestSlotInterval(rarity));
        Assert.Equal(maxCost, _f.Chests.MaxSlotHardCost(rarity));
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 2, 2)]
    [InlineData(1, 3, 3)]
    [InlineData(1, 0, 3)]
    [InlineData(2, 3, 1)]
    public void TheCostMultiplierNeedsRarities(int rarityType, int costType, int multiplier)
    {
        Variants(rarityType, costType);
        Assert.Equal(multiplier, _f.Chests.RarityChestsMultiplier);
    }

    [Fact]
    public void ASlotGoesFromEmptyThroughOpeningToOpenableAndBack()
    {
        Variants(1, 1);
        _f.Chests.AddChestSlot(); // draw 0: common
        _f.Chests.UnlockChestSlot(2, T0); // empty: nothing
        Assert.Equal(ChestSlotEnum.Empty, _f.Record.chestSlotState2!.EnumState);
        _f.Chests.UnlockChestSlot(1, T0);
        var slot = _f.Record.chestSlotState1!;
        Assert.Equal((ChestSlotEnum.Opening, T0), (slot.EnumState, slot.UnlockTime));
        _f.Chests.UnlockChestSlot(1, T0.AddMinutes(5)); // already opening: the timer is not restarted
        Assert.Equal(T0, slot.UnlockTime);

        _f.Chests.CheckChests(T0.AddSeconds(1199));
        Assert.Equal(ChestSlotEnum.Opening, slot.EnumState);
        _f.Chests.CheckChests(T0.AddSeconds(1200));
        Assert.Equal(ChestSlotEnum.Openable, slot.EnumState);

        _f.Chests.OpenChestSlot(1);
        Assert.Equal((ChestSlotEnum.Empty, ChestSlotRarity.Common, 0L), (slot.EnumState, slot.Rarity, slot.UnlockTime.Ticks));
        _f.Chests.UpdateChestSlotState(5, ChestSlotEnum.Openable, T0); // no such slot: nothing
        Assert.Null(_f.Chests.Slot(5));
    }

    [Fact]
    public void TheFrameUpdateReportsTheFreeChestVictoriesAndSlots()
    {
        _f.Record.chestVictories = 3;
        _f.Chests.RegisterOpenFreeChest(T0);
        (TimeSpan free, int victories, ChestSlotState s1)? seen = null;
        _f.Chests.OnChestsUpdate += (free, v, s1, _, _, _) => seen = (free, v, s1);
        _f.Chests.CheckChests(T0.AddHours(1));
        Assert.Equal((TimeSpan.FromHours(5), 3, _f.Record.chestSlotState1!), seen);
    }

    [Fact]
    public void ADamagedTimeStampDoesNotThrow()
    {
        Variants(1, 1);
        _f.Record.chestSlotState1 = new ChestSlotState(ChestSlotEnum.Opening, ChestSlotRarity.Legendary, DateTime.MaxValue);
        _f.Record.lastOpenFreeChest = DateTime.MaxValue;
        _f.Chests.CheckChests(T0);
        Assert.Equal(20, _f.Chests.ChestSlotCost(DateTime.MaxValue, ChestSlotRarity.Legendary, T0));
        Assert.False(_f.Chests.CanOpenFreeChest(T0));
    }

    [Fact]
    public void TimersRunWhileTheGameIsClosed()
    {
        string folder = Path.Combine(Path.GetTempPath(), "pinduel-chests-" + Guid.NewGuid().ToString("N"));
        try
        {
            // First run: a rare chest is unlocked, then the game is closed (the record is saved).
            var first = new ProgressionFixture(random: new ScriptedRandomSource([0.9f]));
            first.Record.rarityChestsType = 1;
            first.Chests.AddChestSlot();
            first.Chests.UnlockChestSlot(1, T0);
            first.Chests.CheckChests(T0.AddMinutes(10));
            Assert.Equal(ChestSlotEnum.Opening, first.Record.chestSlotState1!.EnumState);
            Assert.True(new Persistence(folder, () => first.Record).Save());

            // An hour and a bit later the game starts again: the first frame finds the chest openable.
            var loaded = new Persistence(folder).Load();
            Assert.NotNull(loaded);
            var second = new ProgressionFixture(loaded);
            ChestSlotState? reported = null;
            second.Chests.OnChestsUpdate += (_, _, s1, _, _, _) => reported = s1;
            second.Progression.Update(T0.AddMinutes(61));
            Assert.Equal(ChestSlotRarity.Rare, reported!.Rarity);
            Assert.Equal(ChestSlotEnum.Openable, reported.EnumState);
            Assert.Equal(0, second.Chests.ChestSlotCost(reported.UnlockTime, reported.Rarity, T0.AddMinutes(61)));
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }
}
