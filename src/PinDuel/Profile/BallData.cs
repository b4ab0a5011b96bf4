namespace PinDuel.Profile;

/// <summary>One ball of the catalog, with the rules that turn a level into playing statistics.</summary>
public sealed class BallData
{
    public enum BallRarity
    {
        Common = 0,
        Rare = 1,
        Legendary = 2,
    }

    /// <summary>Total cards at which levels 1 to 10 are reached.</summary>
    public static IReadOnlyList<int> CardsOnLevel { get; } = [0, 4, 14, 34, 84, 184, 384, 784, 1784, 3784];

    /// <summary>
    /// Where the level-dependent properties read the player's collection; set by the game manager.
    /// Without an owner every ball reads as not owned, level 1.
    /// </summary>
    public static IBallOwner? Owner { get; set; }

    public int Id { get; init; }
    public string Name { get; init; } = "";
    public BallRarity Rarity { get; init; }
    public int UnlockedLeague { get; init; } = 1;
    public int MinSize { get; init; }
    public int MaxSize { get; init; }
    public int MinAccuracy { get; init; }
    public int MaxAccuracy { get; init; }
    public int MinPower { get; init; }
    public int MaxPower { get; init; }
    public int MinCurl { get; init; }
    public int MaxCurl { get; init; }

    /// <summary>The ball's look; stands in for the picture, which is generated from it.</summary>
    public BallLook Look { get; init; } = new("solid", "#FFFFFF", "#FFFFFF", "#FFFFFF");

    /// <summary>Cell of the ball skin atlas (5 columns by 10 rows, row-major).</summary>
    public int AtlasCell => Id;

    public int MaxLevel => MaxLevelOf(Rarity);

    // Player-dependent values.
    public int Level => Owner?.BallLevel(Id) ?? 1;
    public bool Unlocked => Owner?.IsBallUnlocked(Id) ?? false;
    public bool Selected => Owner is not null && Owner.SelectedBallId == Id;
    public bool IsMaxLevel => Level == MaxLevel;

    public int Size => SizeAt(Level);
    public int Accuracy => AccuracyAt(Level);
    public int Power => PowerAt(Level);
    public int Curl => CurlAt(Level);

    public int NextSize => NextValue(MinSize, MaxSize, Level);
    public int NextAccuracy => NextValue(MinAccuracy, MaxAccuracy, Level);
    public int NextPower => NextValue(MinPower, MaxPower, Level);
    public int NextCurl => NextValue(MinCurl, MaxCurl, Level);

    public int CurrentAmount => Unlocked ? CurrentAmountAt(Level, Owner?.BallAmount(Id) ?? 0) : 0;
    public int NextAmount => NextAmountAt(Level);
    public int UpgradeCost => UpgradeCostAt(Level);

    public static int MaxLevelOf(BallRarity rarity) => rarity == BallRarity.Common ? 10 : 7;

    public int SizeAt(int level) => StatAt(MinSize, MaxSize, level);
    public int AccuracyAt(int level) => StatAt(MinAccuracy, MaxAccuracy, level);
    public int PowerAt(int level) => StatAt(MinPower, MaxPower, level);
    public int CurlAt(int level) => StatAt(MinCurl, MaxCurl, level);

    /// <summary>A statistic at a level, in 32-bit floats, halves to even.</summary>
    public int StatAt(int min, int max, int level)
    {
        float steps = Rarity == BallRarity.Common ? 9f : 6f;
        float value = (level - 1) / steps * (max - min) + min;
        return (int)MathF.Round(value, MidpointRounding.ToEven);
    }

    /// <summary>The statistic one level higher; at the top level the current value.</summary>
    public int NextValue(int min, int max, int level) =>
        level >= MaxLevel ? StatAt(min, max, level) : StatAt(min, max, level + 1);

    /// <summary>Cards counted towards the next level for a card total.</summary>
    public static int CurrentAmountAt(int level, int amount) => amount - CardsOnLevel[TableIndex(level)];

    /// <summary>Cards from this level to the next; unbounded from level 10.</summary>
    public static int NextAmountAt(int level)
    {
        if (level >= CardsOnLevel.Count)
            return int.MaxValue;
        int index = TableIndex(level);
        return CardsOnLevel[index + 1] - CardsOnLevel[index];
    }

    /// <summary>Coins for the upgrade from <paramref name="level"/>.</summary>
    public int UpgradeCostAt(int level)
    {
        int rarityTerm = Rarity switch
        {
            BallRarity.Common => 0,
            BallRarity.Rare => 1,
            _ => 2,
        };
        int leagueTerm = UnlockedLeague switch
        {
            1 => 0,
            3 => 1,
            5 => 2,
            _ => 3,
        };
        // 1.5^level by repeated products stays exact in a float for every level a ball can have.
        float power = 1f;
        for (int i = 0; i < level; i++)
            power *= 1.5f;
        float hundreds = power * ((rarityTerm + leagueTerm) * 1500 + 500) / 100f;
        if (!(hundreds < int.MaxValue / 100))
            return int.MaxValue; // only reachable with a damaged level
        return (int)MathF.Round(hundreds, MidpointRounding.ToEven) * 100;
    }

    // A damaged record may hold a level outside 1..10; read the nearest table entry.
    private static int TableIndex(int level) => Math.Clamp(level - 1, 0, CardsOnLevel.Count - 1);

    public override string ToString() => $"{Name} ({Id}, {Rarity})";
}
