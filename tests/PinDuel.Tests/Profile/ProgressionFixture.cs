using PinDuel.Profile;
using static PinDuel.Profile.BallData;

namespace PinDuel.Tests.Profile;

/// <summary>A small catalog and a reset record wired into the progression rules.</summary>
internal sealed class ProgressionFixture
{
    public static readonly DateTime T0 = new(2024, 3, 10, 12, 0, 0, DateTimeKind.Local);

    public ProgressionFixture(PlayerData? record = null, IRandomSource? random = null)
    {
        Catalog = SmallCatalog();
        Random = random ?? new ScriptedRandomSource();
        Player = new PlayerInfo(record ?? PlayerData.CreateReset())
        {
            LogEvent = Analytics.Log,
            LocalNow = () => Now,
        };
        Progression = new Progression(Player, Catalog, Analytics, Random);
    }

    public DateTime Now { get; set; } = T0;
    public GameCatalog Catalog { get; }
    public IRandomSource Random { get; }
    public RecordingAnalyticsLog Analytics { get; } = new();
    public PlayerInfo Player { get; }
    public PlayerData Record => Player.PlayerData;
    public Progression Progression { get; }
    public Economy Economy => Progression.Economy;
    public Chests Chests => Progression.Chests;
    public LeagueProgress Leagues => Progression.Leagues;

    public static GameCatalog SmallCatalog()
    {
        static BallData Ball(int id, BallRarity rarity, int league) => new()
        {
            Id = id, Name = "Ball " + id, Rarity = rarity, UnlockedLeague = league,
            MinSize = 250, MaxSize = 300, MinAccuracy = 10, MaxAccuracy = 60,
            MinPower = 10, MaxPower = 30, MinCurl = 5, MaxCurl = 25,
        };
        static LeagueData League(int n, long entry, long prize, int win, int loss, int total, int min) => new()
        {
            League = n, Entry = entry, EntryText = entry.ToString(System.Globalization.CultureInfo.InvariantCulture), Prize = prize, PrizeText = prize.ToString(System.Globalization.CultureInfo.InvariantCulture),
            WinTrophies = win, LossTrophies = loss, TotalTrophies = total, MinTrophies = min, Icon = "league_" + n,
        };
        var catalog = new GameCatalog(
            [Ball(0, BallRarity.Common, 1), Ball(1, BallRarity.Common, 3), Ball(2, BallRarity.Rare, 1),
             Ball(3, BallRarity.Rare, 3), Ball(4, BallRarity.Legendary, 1)],
            [League(1, 50, 100, 10, 5, 100, 0), League(2, 100, 200, 12, 6, 150, 60), League(3, 200, 400, 14, 7, 200, 160)],
            [new CoinsPackData { Id = 1, Prize = 500, Cost = 10, TitleKey = "coins_handful" }]);
        CatalogLoader.Validate(catalog);
        return catalog;
    }
}
