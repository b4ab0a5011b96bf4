using System.Collections;
using System.Reflection;
using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

/// <summary>Sample records and a member-by-member comparison that follows the record's fields.</summary>
internal static class Records
{
    public static readonly DateTime LocalMoment = new(2024, 11, 3, 1, 30, 15, 250, DateTimeKind.Local);
    public static readonly DateTime UtcMoment = new(2025, 2, 28, 23, 59, 59, DateTimeKind.Utc);

    /// <summary>Every member set to something other than its default, lists with spare capacity.</summary>
    public static PlayerData Full()
    {
        var ownedBalls = new List<OwnedBall>(8);
        for (var i = 0; i < 5; i++)
        {
            ownedBalls.Add(new OwnedBall(i * 3, 10 + i) { Level = 1 + i });
        }

        var trophies = new List<int>(16);
        trophies.AddRange(Enumerable.Range(0, 15).Select(i => i * 17 - 3));

        return new PlayerData
        {
            name = "Zoë \"Strike\" Ωmega 🎳",
            softCurrency = 5_000_000_000L,
            hardCurrency = 1234,
            ballId = 9,
            ownedBalls = new List<int>(4),
            ownedBalls_v2 = ownedBalls,
            tutorialStep = 2,
            trainerDefeated = true,
            GDPRWasAccepted = true,
            gameWasRated = true,
            installed = true,
            wins = 77,
            games = 130,
            coinsEarned = -42,
            trophies = trophies,
            chestVictories = 3,
            lastGames = [true, false, true, true],
            sortedShopBalls = [2, 5, -1],
            shopBallsAmounts = [99, 0, 20],
            lastSortedShopBalls = LocalMoment,
            opponentQuality = 0.7f,
            lastPlayedLeague = 6,
            gdprMessageType = 1,
            superBallCostType = 4,
            rarityChestsCostType = 3,
            rarityChestsType = 2,
            lastOpenFreeChest = UtcMoment,
            chestSlotState1 = new ChestSlotState(ChestSlotEnum.Locked, ChestSlotRarity.Rare, default),
            chestSlotState2 = new ChestSlotState(ChestSlotEnum.Opening, ChestSlotRarity.Legendary, LocalMoment.AddHours(-3)),
            chestSlotState3 = new ChestSlotState(ChestSlotEnum.Openable, ChestSlotRarity.Common, UtcMoment),
            chestSlotState4 = new ChestSlotState(ChestSlotEnum.Empty, ChestSlotRarity.None, new DateTime(637_000_000_000_000_000L, DateTimeKind.Unspecified)),
            superBalls = 11,
        };
    }

    public static PlayerData WithOwnedBalls(int count)
    {
        var record = Full();
        record.ownedBalls_v2 = [.. Enumerable.Range(0, count).Select(i => new OwnedBall(i, i % 50) { Level = 1 + i % 9 })];
        return record;
    }

    /// <summary>Asserts two records equal in every field, list capacity and date-time kind included.</summary>
    public static void AssertEqual(PlayerData expected, PlayerData actual)
    {
        foreach (var field in typeof(PlayerData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            AssertValue(field.Name, field.GetValue(expected), field.GetValue(actual));
        }
    }

    private static void AssertValue(string path, object? expected, object? actual)
    {
        switch (expected)
        {
            case null:
                Assert.True(actual is null, $"{path}: expected absent, got {actual}");
                break;
            case DateTime e:
                var a = Assert.IsType<DateTime>(actual);
                Assert.True(e.Ticks == a.Ticks && e.Kind == a.Kind, $"{path}: expected {e:O} ({e.Kind}), got {a:O} ({a.Kind})");
                break;
            case IList e:
                var list = Assert.IsAssignableFrom<IList>(actual);
                Assert.True(e.Count == list.Count, $"{path}: expected {e.Count} entries, got {list.Count}");
                var capacity = (int)expected.GetType().GetProperty("Capacity")!.GetValue(expected)!;
                Assert.Equal(capacity, (int)actual!.GetType().GetProperty("Capacity")!.GetValue(actual)!);
                for (var i = 0; i < e.Count; i++)
                {
                    AssertValue($"{path}[{i}]", e[i], list[i]);
                }

                break;
            case OwnedBall or ChestSlotState:
                Assert.NotNull(actual);
                foreach (var field in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    AssertValue($"{path}.{field.Name}", field.GetValue(expected), field.GetValue(actual));
                }

                break;
            default:
                Assert.True(Equals(expected, actual), $"{path}: expected {expected}, got {actual}");
                break;
        }
    }
}
