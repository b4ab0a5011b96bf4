using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>
/// Decides what a chest holds from its kind, its rarity and the player's balances, collection and league reach.
/// The draws come in a fixed order from one random source, so a seed gives the same chest every time.
/// </summary>
public sealed class ChestPrizeDraw
{
    /// <summary>The first tutorial chest brings the coin balance to exactly this.</summary>
    public const long FirstChestBalance = 1100;

    private const float CoinsCap = 5000f;
    private const float GemsCap = 10f;

    private readonly IRandomSource _random;

    public ChestPrizeDraw(IRandomSource random) => _random = random;

    /// <param name="chestType">Which chest is opened.</param>
    /// <param name="rarity">The rarity of a slot chest.</param>
    /// <param name="firstChest">The tutorial's first chest.</param>
    /// <param name="coins">The player's coins now.</param>
    /// <param name="gems">The player's gems now.</param>
    /// <param name="rarityChests">Which table of chest contents the player's variant uses.</param>
    /// <param name="balls">The catalogue's balls.</param>
    /// <param name="canEntry">Whether the player may enter a league (trophies and entry fee).</param>
    /// <param name="nextAmount">Cards a ball still needs for its next level; the ball's own value by default.</param>
    public ChestPrize Draw(ChestType chestType, ChestSlotRarity rarity, bool firstChest, long coins, int gems,
        bool rarityChests, Func<int, bool> canEntry, IReadOnlyList<BallData> balls, Func<BallData, int>? nextAmount = null)
    {
        bool victory = chestType == ChestType.Victory;
        bool free = chestType == ChestType.Free;

        int low = victory ? RandInt(400, 600) : RandInt(200, 300);
        float fs = free ? 0.004f
            : victory ? 0.01f
            : !rarityChests ? 0.0075f
            : rarity switch { ChestSlotRarity.Common => 0.006f, ChestSlotRarity.Rare => 0.0075f, _ => 0.012f };
        float cap = MathF.Min(MathF.Max(fs * coins, low), CoinsCap);
        long soft = firstChest ? FirstChestBalance - coins : (long)RandFloat(low, cap);

        int h = free ? RandInt(1, 2)
            : victory ? RandInt(2, 4)
            : rarity switch { ChestSlotRarity.Common => 1, ChestSlotRarity.Rare => 3, _ => 4 };
        float fh = free ? 0.005f
            : victory ? 0.02f
            : !rarityChests ? 0.01f
            : rarity switch { ChestSlotRarity.Common => 0.007f, ChestSlotRarity.Rare => 0.01f, _ => 0.02f };
        int hard = (int)RandFloat(h, MathF.Min(MathF.Max(fh * gems, h), GemsCap));

        float r = RandFloat(0f, 20f);
        var ballRarity = r > 19f ? BallData.BallRarity.Legendary : r > 15f ? BallData.BallRarity.Rare : BallData.BallRarity.Common;
        int reach = canEntry(5) ? 5 : canEntry(3) ? 3 : 1;
        var ball = PickBall(balls, ballRarity, reach);
        int ballId = firstChest || ball is null ? 0 : ball.Id;

        long n = ball is null ? 0 : (nextAmount ?? (b => b.NextAmount))(ball);
        int cards;
        if (ball is null)
            cards = 0;
        else if (victory)
            cards = RandInt(3, Math.Min(2 * n, 10));
        else if (free)
            cards = firstChest ? 3 : RandInt(1, Math.Min(n / 2, 5));
        else if (!rarityChests)
            cards = RandInt(2, Math.Min(n, 5));
        else
            cards = rarity switch
            {
                ChestSlotRarity.Common => RandInt(1, Math.Min(n / 2, 5)),
                ChestSlotRarity.Rare => RandInt(2, Math.Min(n, 5)),
                _ => RandInt(3, Math.Min(2 * n, 10)),
            };
        return new ChestPrize(soft, hard, ballId, cards, ball);
    }

    // The catalog is meant to hold a ball of every rarity in league 1; if it does not, any reachable ball will
    // do, then any ball at all, rather than handing out cards of nothing.
    private BallData? PickBall(IReadOnlyList<BallData> balls, BallData.BallRarity rarity, int reach)
    {
        var candidates = balls.Where(b => b.UnlockedLeague <= reach && b.Rarity == rarity).ToList();
        if (candidates.Count == 0)
            candidates = [.. balls.Where(b => b.UnlockedLeague <= reach)];
        if (candidates.Count == 0)
            candidates = [.. balls];
        return candidates.Count == 0 ? null : candidates[RandInt(0, candidates.Count)];
    }

    private int RandInt(long a, long b) => b <= a ? (int)a : _random.Range((int)a, (int)b);

    private float RandFloat(float a, float b) => b <= a ? a : a + _random.Value * (b - a);
}
