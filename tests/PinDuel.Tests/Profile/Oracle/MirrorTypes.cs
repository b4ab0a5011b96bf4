#pragma warning disable SA1649, SA1402, CA1051
namespace PinDuel.Tests.Profile.Oracle;

// Plain copies of the record's shape, serialised by the real formatter under the stored class names.
// They are the tests' own objects: the formatter never sees a game type.

[Serializable]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "Mirrors the game's ChestSlotEnum.")]
public enum MirrorSlotEnum
{
    Empty = 0,
    Locked = 1,
    Opening = 2,
    Openable = 3,
}

[Serializable]
public enum MirrorSlotRarity
{
    None = 0,
    Common = 1,
    Rare = 2,
    Legendary = 3,
}

[Serializable]
public sealed class MirrorOwnedBall
{
    public int Id;
    public int Level;
    public int Amount;
}

[Serializable]
public sealed class MirrorSlot
{
    public MirrorSlotEnum EnumState;
    public MirrorSlotRarity Rarity;
    public DateTime UnlockTime;
}

/// <summary>The current record, member for member in the stored order.</summary>
[Serializable]
public sealed class MirrorPlayerData
{
    public string? name;
    public long softCurrency;
    public int hardCurrency;
    public int ballId;
    public List<int>? ownedBalls;
    public List<MirrorOwnedBall>? ownedBalls_v2;
    public int tutorialStep;
    public bool trainerDefeated;
    public bool GDPRWasAccepted;
    public bool gameWasRated;
    public bool installed;
    public int wins;
    public int games;
    public long coinsEarned;
    public List<int>? trophies;
    public int chestVictories;
    public List<bool>? lastGames;
    public List<int>? sortedShopBalls;
    public List<int>? shopBallsAmounts;
    public DateTime lastSortedShopBalls;
    public float opponentQuality;
    public int lastPlayedLeague;
    public int gdprMessageType;
    public int superBallCostType;
    public int rarityChestsCostType;
    public int rarityChestsType;
    public DateTime lastOpenFreeChest;
    public MirrorSlot? chestSlotState1;
    public MirrorSlot? chestSlotState2;
    public MirrorSlot? chestSlotState3;
    public MirrorSlot? chestSlotState4;
    public int superBalls;
}

/// <summary>A record as an early version wrote it: legacy ball list, no slots, no shop, no variants.</summary>
[Serializable]
public sealed class MirrorEarlyPlayerData
{
    public string? name;
    public long softCurrency;
    public int hardCurrency;
    public int ballId;
    public List<int>? ownedBalls;
    public int tutorialStep;
    public int wins;
    public int games;
    public List<int>? trophies;
    public string? retiredField;
}
