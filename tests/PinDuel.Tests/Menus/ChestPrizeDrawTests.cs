/*
 * Checks what a chest holds, without a scene: coins, gems, the ball and its number of cards. Draw
 * fills in neutral defaults, so each test names just the inputs it is about. Ranges are tested
 * over many seeded sources through Seeds, while exact thresholds and formulas use a scripted
 * source whose values are handed out in order, which ties those tests to the order in which the
 * draw asks for numbers.
 */
using PinDuel.Menus;
using PinDuel.Profile;
using PinDuel.Tests.Profile;
using static PinDuel.Profile.BallData;

namespace PinDuel.Tests.Menus;

/// <summary>
/// Each test builds its own random source, so the outcome does not depend on which tests ran
/// before.
/// </summary>
public sealed class ChestPrizeDrawTests
{
    private static readonly IReadOnlyList<BallData> Balls = ProgressionFixture.SmallCatalog().Balls;

    /// <summary>
    /// The reach is the highest league the player can enter, so the default of 1 leaves higher
    /// leagues closed. The next function gives the card amount a ball needs for its next level, 4
    /// unless a test says otherwise.
    /// </summary>
    private static ChestPrize Draw(IRandomSource random, ChestType type, ChestSlotRarity rarity = ChestSlotRarity.None, bool first = false,
        long coins = 0, int gems = 0, bool rarityChests = true, int reach = 1, Func<BallData, int>? next = null) =>
        new ChestPrizeDraw(random).Draw(type, rarity, first, coins, gems, rarityChests, league => league <= reach, Balls, next ?? (_ => 4));

    /// <summary>
    /// Seeds 0 to 399 make a failure repeatable. The sequence is lazy, so enumerating it twice
    /// draws everything twice; callers that need several passes store it in a list first.
    /// </summary>
    private static IEnumerable<ChestPrize> Seeds(Func<IRandomSource, ChestPrize> draw) =>
        Enumerable.Range(0, 400).Select(seed => draw(new SeededRandomSource(seed)));

    /// <summary>
    /// The prize is 1100 minus the balance: 300 gives +800, 1500 gives -400, and 1100 gives 0.
    /// Every seed must agree, so nothing in this chest is left to chance.
    /// </summary>
    [Theory]
    [InlineData(300L, 800L)]
    [InlineData(1500L, -400L)]
    [InlineData(1100L, 0L)]
    public void The_first_tutorial_chest_brings_the_balance_to_1100_with_three_cards_of_ball_0(long coins, long expected)
    {
        foreach (var prize in Seeds(r => Draw(r, ChestType.Free, first: true, coins: coins, gems: 0)))
        {
            Assert.Equal(expected, prize.Soft);
            Assert.Equal(0, prize.BallId);
            Assert.Equal(3, prize.BallAmount);
            Assert.Equal(1, prize.Hard);
        }
    }

    [Theory]
    // kind, rarity, rarity chests, coins, gems, coins min/max, gems min/max
    [InlineData(ChestType.Victory, ChestSlotRarity.None, true, 100_000L, 0, 400L, 1000L, 2, 3)]
    [InlineData(ChestType.Victory, ChestSlotRarity.None, true, 0L, 1000, 400L, 599L, 2, 10)]
    [InlineData(ChestType.Free, ChestSlotRarity.None, true, 0L, 10, 200L, 299L, 1, 1)]
    [InlineData(ChestType.Free, ChestSlotRarity.None, true, 10_000_000L, 100_000, 200L, 5000L, 1, 10)]
    [InlineData(ChestType.Slot2, ChestSlotRarity.Common, true, 1000L, 0, 200L, 299L, 1, 1)]
    [InlineData(ChestType.Slot3, ChestSlotRarity.Rare, true, 0L, 0, 200L, 299L, 3, 3)]
    [InlineData(ChestType.Slot4, ChestSlotRarity.Legendary, true, 1_000_000L, 1000, 200L, 5000L, 4, 10)]
    [InlineData(ChestType.Slot1, ChestSlotRarity.Legendary, false, 40_000L, 500, 200L, 300L, 4, 5)]
    public void Coins_and_gems_stay_between_their_floors_and_caps(ChestType type, ChestSlotRarity rarity, bool rarityChests, long coins, int gems,
        long softMin, long softMax, int hardMin, int hardMax)
    {
        // With no coins the prize is the floor roll alone, which is why those rows end at 599 or
        // 299: the upper bound of the roll is exclusive. Large balances run into the caps instead.
        var prizes = Seeds(r => Draw(r, type, rarity, coins: coins, gems: gems, rarityChests: rarityChests)).ToList();
        Assert.All(prizes, p => Assert.InRange(p.Soft, softMin, softMax));
        Assert.All(prizes, p => Assert.InRange(p.Hard, hardMin, hardMax));
        // The ranges are really used, not just respected.
        Assert.True(prizes.Max(p => p.Soft) - prizes.Min(p => p.Soft) >= (softMax - softMin) / 2);
        // At least half the width must be covered: 400 to 1000 needs a spread of 300 or more,
        // while a fixed amount such as 3 to 3 needs none.
        Assert.True(prizes.Max(p => p.Hard) - prizes.Min(p => p.Hard) >= (hardMax - hardMin) / 2);
    }

    [Fact]
    public void The_victory_floor_is_drawn_first_and_bounds_the_coins()
    {
        // Floor 599, cap 1000 with 100 000 coins: the coins land at 599 + 0.5 × 401.
        var random = new ScriptedRandomSource(values: [0.5f, 0f, 0f], integers: [599, 2, 0, 3]);
        // The scripted integer 599 answers the first range call, so it becomes the floor. The
        // coins come to 799.5 and the fraction is dropped, giving 799.
        var prize = Draw(random, ChestType.Victory, coins: 100_000, gems: 0);
        Assert.Equal(799, prize.Soft);
        Assert.Equal((400, 600), random.RangeCalls[0]);
    }

    /// <summary>
    /// Both thresholds are strict: a roll must be above 0.95 for Legendary and above 0.75 for Rare,
    /// so the exact values 0.95 and 0.75 fall to the lower rarity.
    /// </summary>
    [Theory]
    [InlineData(0.96f, BallRarity.Legendary)]
    [InlineData(0.95f, BallRarity.Rare)]
    [InlineData(0.7501f, BallRarity.Rare)]
    [InlineData(0.75f, BallRarity.Common)]
    [InlineData(0f, BallRarity.Common)]
    public void The_rarity_roll_picks_the_ball_rarity(float roll, BallRarity expected)
    {
        // With no coins or gems the only float drawn is the rarity roll.
        var prize = Draw(new ScriptedRandomSource(values: [roll]), ChestType.Free);
        Assert.Equal(expected, prize.Ball!.Rarity);
    }

    [Fact]
    public void Balls_of_higher_leagues_come_only_once_the_player_can_enter_them()
    {
        // Balls 1 and 3 must be missing from all 400 draws when only league 1 is open, and must
        // both turn up once leagues up to 4 are.
        var reach1 = Seeds(r => Draw(r, ChestType.Slot1, ChestSlotRarity.Common, reach: 1)).Select(p => p.BallId).ToHashSet();
        var reach3 = Seeds(r => Draw(r, ChestType.Slot1, ChestSlotRarity.Common, reach: 4)).Select(p => p.BallId).ToHashSet();
        Assert.DoesNotContain(1, reach1);
        Assert.DoesNotContain(3, reach1);
        Assert.Contains(1, reach3);
        Assert.Contains(3, reach3);
    }

    [Theory]
    [InlineData(ChestType.Victory, ChestSlotRarity.None, true, 3, 9)]
    [InlineData(ChestType.Free, ChestSlotRarity.None, true, 1, 4)]
    [InlineData(ChestType.Slot1, ChestSlotRarity.Common, true, 1, 4)]
    [InlineData(ChestType.Slot1, ChestSlotRarity.Rare, true, 2, 4)]
    [InlineData(ChestType.Slot1, ChestSlotRarity.Legendary, true, 3, 9)]
    [InlineData(ChestType.Slot1, ChestSlotRarity.Rare, false, 2, 4)]
    public void A_ball_at_its_last_level_gets_the_capped_card_range(ChestType type, ChestSlotRarity rarity, bool rarityChests, int min, int max)
    {
        // The last level has no next amount and reports int.MaxValue instead, so the draw must cap
        // the cards rather than scale them with that number.
        var last = BallData.NextAmountAt(10);
        Assert.Equal(int.MaxValue, last);
        var cards = Seeds(r => Draw(r, type, rarity, rarityChests: rarityChests, next: _ => last)).Select(p => p.BallAmount).ToList();
        Assert.All(cards, c => Assert.InRange(c, min, max));
        // Both ends must really occur, so the range is inclusive at the top as well as at the
        // bottom.
        Assert.Equal(min, cards.Min());
        Assert.Equal(max, cards.Max());
    }

    [Fact]
    public void No_next_amount_gives_cards_below_the_floor_or_above_the_cap()
    {
        // Small amounts probe the floors and caps. Those around half of int.MaxValue and at its
        // end probe arithmetic that would wrap to a negative number if such an amount were doubled
        // or increased. With 14 amounts, 6 kinds and 40 seeds this makes 3360 draws.
        int[] amounts = [0, 1, 2, 3, 4, 5, 9, 10, 11, 400, int.MaxValue / 2, int.MaxValue / 2 + 1, int.MaxValue - 1, int.MaxValue];
        (ChestType Type, ChestSlotRarity Rarity, bool On, int Floor, int Cap)[] kinds =
        [
            (ChestType.Victory, ChestSlotRarity.None, true, 3, 9), (ChestType.Free, ChestSlotRarity.None, true, 1, 4),
            (ChestType.Slot1, ChestSlotRarity.Common, true, 1, 4), (ChestType.Slot2, ChestSlotRarity.Rare, true, 2, 4),
            (ChestType.Slot3, ChestSlotRarity.Legendary, true, 3, 9), (ChestType.Slot4, ChestSlotRarity.Common, false, 2, 4),
        ];
        foreach (var n in amounts)
        {
            foreach (var k in kinds)
            {
                for (var seed = 0; seed < 40; seed++)
                {
                    var cards = Draw(new SeededRandomSource(seed), k.Type, k.Rarity, rarityChests: k.On, next: _ => n).BallAmount;
                    Assert.InRange(cards, k.Floor, k.Cap);
                }
            }
        }
    }

    [Fact]
    public void A_catalog_without_the_drawn_rarity_still_gives_a_reachable_ball()
    {
        var commons = Balls.Where(b => b.Rarity == BallRarity.Common).ToList();
        // A roll of 0.99 asks for a Legendary ball, the list has only commons, and the predicate
        // refuses every league. With nothing matching, the draw must still fall back to ball 0
        // instead of failing on an empty choice.
        var prize = new ChestPrizeDraw(new ScriptedRandomSource(values: [0.99f])).Draw(ChestType.Free, ChestSlotRarity.None, false, 0, 0, true,
            _ => false, commons, _ => 4);
        Assert.Equal(0, prize.BallId);
    }

    /// <summary>
    /// Zero takes the plus sign, so only a real loss shows a minus.
    /// </summary>
    [Theory]
    [InlineData(250L, "+250")]
    [InlineData(0L, "+0")]
    [InlineData(-400L, "-400")]
    public void A_loss_reads_as_a_loss(long amount, string text) => Assert.Equal(text, OpenChest.SignedAmount(amount));
}
