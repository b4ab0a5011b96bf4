namespace PinDuel.Profile;

/// <summary>
/// The player's whole progress. Field names and their order are those of the save file, so they
/// keep the casing older versions wrote. Date-times use tick 0 (<c>default</c>) for "never" and
/// local kind for moments the game stamps. Lists and slots may be absent (null) in records written
/// by earlier versions; the accessors of PlayerInfo repair them.
/// </summary>
[Serializable]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "The save file's member names: the record is written and read field by field.")]
public sealed class PlayerData
{
    public const string DefaultName = "Guest";
    public const int TrophyLeagues = 15;

    public string? name;
    public long softCurrency;
    public int hardCurrency;
    public int ballId;

    /// <summary>Owned ball ids in the layout of earlier versions; emptied by the owned-ball migration.</summary>
    public List<int>? ownedBalls;
    public List<OwnedBall>? ownedBalls_v2;

    /// <summary>0 = in-match tutorial not finished, 1 = it is finished, 2 = menus tutorial finished.</summary>
    public int tutorialStep;
    public bool trainerDefeated;
    public bool GDPRWasAccepted;
    public bool gameWasRated;
    public bool installed;
    public int wins;
    public int games;
    public long coinsEarned;

    /// <summary>Trophies per league; entry i is league i+1.</summary>
    public List<int>? trophies;
    public int chestVictories;

    /// <summary>Results of the last four matches, oldest first, true = won.</summary>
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
    public ChestSlotState? chestSlotState1;
    public ChestSlotState? chestSlotState2;
    public ChestSlotState? chestSlotState3;
    public ChestSlotState? chestSlotState4;
    public int superBalls;

    /// <summary>Only the name is set; every other member starts at zero, false or absent.</summary>
    public PlayerData()
    {
        name = DefaultName;
    }

    /// <summary>A new record holding the reset values, the one complete starting profile.</summary>
    public static PlayerData CreateReset()
    {
        var data = new PlayerData();
        data.ApplyResetValues();
        return data;
    }

    /// <summary>Writes the reset value of every member into this record.</summary>
    public void ApplyResetValues()
    {
        name = DefaultName;
        softCurrency = 500;
        hardCurrency = 30;
        ballId = 0;
        ownedBalls = [0];
        ownedBalls_v2 = [new OwnedBall(0, 1)];
        tutorialStep = 0;
        trainerDefeated = false;
        GDPRWasAccepted = false;
        gameWasRated = false;
        installed = false;
        wins = 0;
        games = 0;
        coinsEarned = 0;
        trophies = [.. new int[TrophyLeagues]];
        chestVictories = 0;
        lastGames = [false, false, true, true];
        sortedShopBalls = [-1, -1, -1];
        shopBallsAmounts = [100, 50, 20];
        lastSortedShopBalls = default;
        opponentQuality = 0.5f;
        lastPlayedLeague = 0;
        gdprMessageType = 0;
        superBallCostType = 0;
        rarityChestsCostType = 0;
        rarityChestsType = 0;
        lastOpenFreeChest = default;
        chestSlotState1 = EmptySlot();
        chestSlotState2 = EmptySlot();
        chestSlotState3 = EmptySlot();
        chestSlotState4 = EmptySlot();
        superBalls = 4;
    }

    private static ChestSlotState EmptySlot() => new(ChestSlotEnum.Empty, ChestSlotRarity.Common, default);
}
