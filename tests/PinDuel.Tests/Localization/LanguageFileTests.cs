using System.Text.RegularExpressions;
using PinDuel.Localization;
using PinDuel.Profile;
using PinDuel.Tests.Profile;

namespace PinDuel.Tests.Localization;

public class LanguageFileTests
{
    private static Dictionary<string, string> Read(string file)
    {
        var data = LocalizationData.Parse(File.ReadAllText(Path.Combine(GameDataPaths.Localization, file)));
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in data.Items)
            Assert.True(map.TryAdd(item.Key, item.Value), $"{file}: duplicate key {item.Key}");
        return map;
    }

    [Fact]
    public void AllThreeFilesHoldTheSameKeys()
    {
        var english = Read(LanguageChoice.English);
        foreach (string file in LanguageChoice.Files)
        {
            var texts = Read(file);
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), texts.Keys.Order(StringComparer.Ordinal));
            foreach (var (key, text) in texts)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{file}: empty text for {key}");
                Assert.True(Placeholders(english[key]) == Placeholders(text), $"{file}: {key} has a different number of {{}}");
            }
        }
    }

    [Fact]
    public void EveryKeyTheGameAsksForExists()
    {
        var catalog = CatalogLoader.Load(GameDataPaths.Catalog);
        var needed = LocalizationKeys.All.Concat(catalog.CoinsPacks.Select(p => p.TitleKey)).ToList();
        Assert.Contains("no_trophies_up", needed);
        foreach (string file in LanguageChoice.Files)
        {
            var manager = new LocalizationManager(GameDataPaths.Localization);
            manager.LoadLocalizedText(file);
            Assert.True(manager.IsReady, file);
            var missing = needed.Where(k => !manager.Has(k)).ToList();
            Assert.True(missing.Count == 0, $"{file} lacks: {string.Join(", ", missing)}");
        }
    }

    [Fact]
    public void KeysAreLowerCaseWithUnderscores() =>
        Assert.All(Read(LanguageChoice.English).Keys, k => Assert.Matches("^[a-z][a-z0-9_]*$", k));

    private static int Placeholders(string text) => Regex.Count(text, Regex.Escape("{}"));
}
