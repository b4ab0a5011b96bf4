using PinDuel.Profile;

namespace PinDuel.Tests.Profile.Oracle;

/// <summary>Copies between game records and their mirrors, keeping list capacities.</summary>
internal static class Mirror
{
    public static MirrorPlayerData From(PlayerData d) => new()
    {
        name = d.name,
        softCurrency = d.softCurrency,
        hardCurrency = d.hardCurrency,
        ballId = d.ballId,
        ownedBalls = Copy(d.ownedBalls, x => x),
        ownedBalls_v2 = Copy(d.ownedBalls_v2, b => new MirrorOwnedBall { Id = b.Id, Level = b.Level, Amount = b.Amount }),
        tutorialStep = d.tutorialStep,
        trainerDefeated = d.trainerDefeated,
        GDPRWasAccepted = d.GDPRWasAccepted,
        gameWasRated = d.gameWasRated,
        installed = d.installed,
        wins = d.wins,
        games = d.games,
        coinsEarned = d.coinsEarned,
        trophies = Copy(d.trophies, x => x),
        chestVictories = d.chestVictories,
        lastGames = Copy(d.lastGames, x => x),
        sortedShopBalls = Copy(d.sortedShopBalls, x => x),
        shopBallsAmounts = Copy(d.shopBallsAmounts, x => x),
        lastSortedShopBalls = d.lastSortedShopBalls,
        opponentQuality = d.opponentQuality,
        lastPlayedLeague = d.lastPlayedLeague,
        gdprMessageType = d.gdprMessageType,
        superBallCostType = d.superBallCostType,
        rarityChestsCostType = d.rarityChestsCostType,
        rarityChestsType = d.rarityChestsType,
        lastOpenFreeChest = d.lastOpenFreeChest,
        chestSlotState1 = From(d.chestSlotState1),
        chestSlotState2 = From(d.chestSlotState2),
        chestSlotState3 = From(d.chestSlotState3),
        chestSlotState4 = From(d.chestSlotState4),
        superBalls = d.superBalls,
    };

    public static PlayerData ToGame(MirrorPlayerData m) => new()
    {
        name = m.name,
        softCurrency = m.softCurrency,
        hardCurrency = m.hardCurrency,
        ballId = m.ballId,
        ownedBalls = Copy(m.ownedBalls, x => x),
        ownedBalls_v2 = Copy(m.ownedBalls_v2, b => new OwnedBall(b.Id, b.Amount) { Level = b.Level }),
        tutorialStep = m.tutorialStep,
        trainerDefeated = m.trainerDefeated,
        GDPRWasAccepted = m.GDPRWasAccepted,
        gameWasRated = m.gameWasRated,
        installed = m.installed,
        wins = m.wins,
        games = m.games,
        coinsEarned = m.coinsEarned,
        trophies = Copy(m.trophies, x => x),
        chestVictories = m.chestVictories,
        lastGames = Copy(m.lastGames, x => x),
        sortedShopBalls = Copy(m.sortedShopBalls, x => x),
        shopBallsAmounts = Copy(m.shopBallsAmounts, x => x),
        lastSortedShopBalls = m.lastSortedShopBalls,
        opponentQuality = m.opponentQuality,
        lastPlayedLeague = m.lastPlayedLeague,
        gdprMessageType = m.gdprMessageType,
        superBallCostType = m.superBallCostType,
        rarityChestsCostType = m.rarityChestsCostType,
        rarityChestsType = m.rarityChestsType,
        lastOpenFreeChest = m.lastOpenFreeChest,
        chestSlotState1 = ToGame(m.chestSlotState1),
        chestSlotState2 = ToGame(m.chestSlotState2),
        chestSlotState3 = ToGame(m.chestSlotState3),
        chestSlotState4 = ToGame(m.chestSlotState4),
        superBalls = m.superBalls,
    };

    private static MirrorSlot? From(ChestSlotState? s) => s is null
        ? null
        : new MirrorSlot { EnumState = (MirrorSlotEnum)s.EnumState, Rarity = (MirrorSlotRarity)s.Rarity, UnlockTime = s.UnlockTime };

    private static ChestSlotState? ToGame(MirrorSlot? s) => s is null
        ? null
        : new ChestSlotState((ChestSlotEnum)s.EnumState, (ChestSlotRarity)s.Rarity, s.UnlockTime);

    private static List<TOut>? Copy<TIn, TOut>(List<TIn>? list, Func<TIn, TOut> convert)
    {
        if (list is null)
        {
            return null;
        }

        var copy = new List<TOut>(list.Capacity);
        copy.AddRange(list.Select(convert));
        return copy;
    }
}
