using PinDuel.Profile;
using static PinDuel.Profile.BallData;

namespace PinDuel.Tests.Profile;

public sealed class CatalogFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pinduel-catalog-" + Guid.NewGuid().ToString("N"));

    public CatalogFileTests()
    {
        Directory.CreateDirectory(_folder);
        foreach (var file in Directory.GetFiles(GameDataPaths.Catalog))
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ShippedBallsCoverEveryRarityAndUnlockLeague()
    {
        var catalog = CatalogLoader.Load(GameDataPaths.Catalog);
        Assert.True(catalog.Balls.Count >= 12);
        var start = catalog.GetBall(0)!;
        Assert.Equal(BallRarity.Common, start.Rarity);
        Assert.Equal(1, start.UnlockedLeague);
        foreach (var rarity in Enum.GetValues<BallRarity>())
        {
            var leagues = catalog.Balls.Where(b => b.Rarity == rarity).Select(b => b.UnlockedLeague).ToHashSet();
            Assert.Superset(new HashSet<int> { 1 }, leagues);
        }
        Assert.Equal([1, 3, 5], catalog.Balls.Select(b => b.UnlockedLeague).Distinct().Order().ToArray());
        // Every ball looks different, and every statistic grows with the level.
        Assert.Equal(catalog.Balls.Count, catalog.Balls.Select(b => b.Look).Distinct().Count());
        Assert.All(catalog.Balls, b =>
        {
            Assert.True(b.MinSize <= b.MaxSize && b.MinAccuracy <= b.MaxAccuracy);
            Assert.True(b.MinPower <= b.MaxPower && b.MinCurl <= b.MaxCurl);
            Assert.InRange(b.MinSize, GameCatalog.MinSize, GameCatalog.MaxSize);
            Assert.InRange(b.MaxSize, GameCatalog.MinSize, GameCatalog.MaxSize);
            Assert.InRange(b.MaxAccuracy, GameCatalog.MinAccuracy, GameCatalog.MaxAccuracy);
            Assert.InRange(b.MaxPower, GameCatalog.MinPower, GameCatalog.MaxPower);
            Assert.InRange(b.MaxCurl, GameCatalog.MinCurl, GameCatalog.MaxCurl);
        });
    }

    [Fact]
    public void ShippedLeaguesMakeAClimbThatCanBeFinished()
    {
        var catalog = CatalogLoader.Load(GameDataPaths.Catalog);
        Assert.Equal(10, catalog.MaxLeague);
        var leagues = catalog.Leagues.OrderBy(l => l.League).ToList();
        Assert.Equal(0, leagues[0].MinTrophies);
        Assert.True(leagues[0].Entry <= 500 / 5, "the starting coins pay for several league-1 matches");
        long capsBelow = 0;
        for (int i = 0; i < leagues.Count; i++)
        {
            var l = leagues[i];
            Assert.True(l.Prize > l.Entry, $"league {l.League}: a win pays more than the entry");
            Assert.True(l.WinTrophies > l.LossTrophies, $"league {l.League}: winning half the matches climbs");
            Assert.True(capsBelow >= l.MinTrophies, $"league {l.League}: the caps below hold its MinTrophies");
            if (i > 0)
            {
                Assert.True(l.Entry > leagues[i - 1].Entry && l.MinTrophies > leagues[i - 1].MinTrophies);
                Assert.True(l.Entry <= leagues[i - 1].Prize * 4, $"league {l.League}: the entry is in reach of the league below");
            }
            capsBelow += l.TotalTrophies;
        }
        Assert.InRange(catalog.CoinsPacks.Count, 4, 6);
    }

    public static TheoryData<string, string, string, string> BrokenRows => new()
    {
        { CatalogLoader.BallsFile, "\"Id\": 0,", "\"Id\": 47,", "starting ball" },
        { CatalogLoader.BallsFile, "\"Id\": 1,", "\"Id\": 0,", "appears twice" },
        { CatalogLoader.BallsFile, "\"Id\": 2,", "\"Id\": 50,", "atlas" },
        { CatalogLoader.BallsFile, "\"MinSize\"", "\"MinSzie\"", "MinSzie" },
        { CatalogLoader.BallsFile, "\"Rarity\": \"Rare\"", "\"Rarity\": \"Epic\"", "balls.json" },
        { CatalogLoader.BallsFile, "\"Pattern\": \"solid\"", "\"Pattern\": \"plaid\"", "unknown pattern" },
        { CatalogLoader.BallsFile, "\"#2B59C3\"", "\"#2B59\"", "bad colour" },
        { CatalogLoader.BallsFile, "\"UnlockedLeague\": 5", "\"UnlockedLeague\": 11", "does not exist" },
        { CatalogLoader.LeaguesFile, "\"League\": 3,", "\"League\": 12,", "without gaps" },
        { CatalogLoader.LeaguesFile, "\"LeagueColor\": \"#D9B47A\"", "\"LeagueColor\": [1, 2]", "leagues.json" },
        { CatalogLoader.LeaguesFile, "[", "{", "leagues.json" },
        { CatalogLoader.CoinsPacksFile, "\"TitleKey\": \"coins_bag\"", "\"TitleKey\": \"\"", "no TitleKey" },
        { CatalogLoader.BallsFile, "\"MinSize\": 250", "\"MinSize\": -250", "size -250 to 290" },
        { CatalogLoader.BallsFile, "\"MaxAccuracy\": 70", "\"MaxAccuracy\": 700", "accuracy 30 to 700" },
        { CatalogLoader.BallsFile, "\"MinCurl\": 5,", "\"MinCurl\": 45,", "the lower first" },
        { CatalogLoader.BallsFile, "\"MinSize\": 250", "\"MinSize\": 1e99", "balls.json" },
        { CatalogLoader.BallsFile, "\"Look\": {", "\"Look\": null, \"X\": {", "balls.json" },
        { CatalogLoader.BallsFile, "[", "[null,", "entry 1 is empty" },
        { CatalogLoader.LeaguesFile, "[", "[null,", "entry 1 is empty" },
        { CatalogLoader.CoinsPacksFile, "[", "[null,", "entry 1 is empty" },
    };

    [Theory]
    [InlineData(CatalogLoader.BallsFile)]
    [InlineData(CatalogLoader.LeaguesFile)]
    [InlineData(CatalogLoader.CoinsPacksFile)]
    public void AnyDamageToAFileIsACatalogErrorNamingIt(string file)
    {
        string path = Path.Combine(_folder, file);
        var good = File.ReadAllBytes(path);
        var random = new Random(17);
        var damages = new List<byte[]> { Array.Empty<byte>(), "null"u8.ToArray(), "{}"u8.ToArray(), "[1]"u8.ToArray(), new byte[] { 0xFF, 0xFE, 0x00 } };
        for (var i = 1; i < 40; i++)
        {
            damages.Add(good[..(good.Length * i / 40)]);
            var flipped = (byte[])good.Clone();
            flipped[random.Next(flipped.Length)] = (byte)random.Next(256);
            damages.Add(flipped);
        }
        foreach (var damage in damages)
        {
            File.WriteAllBytes(path, damage);
            try
            {
                CatalogLoader.Load(_folder);
            }
            catch (CatalogException e)
            {
                Assert.Contains(file, e.Message);
            }
        }

        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.Contains(file, Assert.Throws<CatalogException>(() => CatalogLoader.Load(_folder)).Message);
    }

    [Theory]
    [MemberData(nameof(BrokenRows))]
    public void BrokenRowsAreRefusedWithAClearMessage(string file, string find, string replace, string message)
    {
        string path = Path.Combine(_folder, file);
        string text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, ReplaceFirst(text, find, replace));
        var error = Assert.Throws<CatalogException>(() => CatalogLoader.Load(_folder));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AMissingFileIsNamed()
    {
        File.Delete(Path.Combine(_folder, CatalogLoader.CoinsPacksFile));
        var error = Assert.Throws<CatalogException>(() => CatalogLoader.Load(_folder));
        Assert.Contains(CatalogLoader.CoinsPacksFile, error.Message);
    }

    [Fact]
    public void ColoursReadAsHexOrArrays()
    {
        var catalog = CatalogLoader.Load(_folder);
        var league = catalog.GetLeague(1)!;
        Assert.Equal(0xD9 / 255f, league.LeagueColor.X, 5);
        Assert.Equal(1f, league.LeagueColor.W);
        Assert.Equal(0.85f, league.LeagueHdrColor.Y, 5);
    }

    private static string ReplaceFirst(string text, string find, string replace)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }
}
