using PinDuel.Localization;
using PinDuel.Tests.Profile;

namespace PinDuel.Tests.Localization;

/// <summary>Counted words and grouped numbers from the shipped language files.</summary>
public class CountedWordsTests
{
    private static LocalizationManager Load(string file)
    {
        var texts = new LocalizationManager(GameDataPaths.Localization);
        texts.LoadLocalizedText(file);
        Assert.True(texts.IsReady);
        return texts;
    }

    [Theory]
    [InlineData("en.json", "0 gems|1 gem|2 gems|5 gems|11 gems|21 gems|22 gems")]
    [InlineData("br.json", "0 gema|1 gema|2 gemas|5 gemas|11 gemas|21 gemas|22 gemas")]
    [InlineData("kz.json", "0 кристаллов|1 кристалл|2 кристалла|5 кристаллов|11 кристаллов|21 кристалл|22 кристалла")]
    public void CountedWordsAgreeWithTheirNumber(string file, string expected)
    {
        var texts = Load(file);
        long[] counts = [0, 1, 2, 5, 11, 21, 22];
        Assert.Equal(expected, string.Join('|', counts.Select(n => texts.GetCount("gems_count", n))));
    }

    [Theory]
    [InlineData("ru", 111, PluralRules.Many)]
    [InlineData("ru", 112, PluralRules.Many)]
    [InlineData("ru", 101, PluralRules.One)]
    [InlineData("ru", 1004, PluralRules.Few)]
    [InlineData("ru", -3, PluralRules.Few)]
    [InlineData("pt", 1000000, PluralRules.Other)]
    [InlineData("en", -1, PluralRules.One)]
    public void TheRulesHoldBeyondTheSmallNumbers(string language, long n, string form) =>
        Assert.Equal(form, PluralRules.Category(language, n));

    [Theory]
    [InlineData("en.json", "1,234,567", "1,500 coins")]
    [InlineData("br.json", "1.234.567", "1.500 moedas")]
    [InlineData("kz.json", "1\u00A0234\u00A0567", "1\u00A0500 монет")]
    public void AmountsAreGroupedTheLanguagesWay(string file, string number, string coins)
    {
        var texts = Load(file);
        Assert.Equal(number, texts.FormatNumber(1234567));
        Assert.Equal(coins, texts.GetCount("coins_count", 1500));
        Assert.Equal("-400", texts.FormatNumber(-400));
    }

    [Fact]
    public void EveryFileHasTheSameCountedWordsWithTheFormsItsLanguageNeeds()
    {
        string[] keys = ["cards_count", "coins_count", "gems_count", "trophies_count"];
        foreach (var (file, forms) in new[] { ("en.json", new[] { "one", "other" }), ("br.json", ["one", "other"]), ("kz.json", ["one", "few", "many", "other"]) })
        {
            var data = LocalizationData.Parse(File.ReadAllText(Path.Combine(GameDataPaths.Localization, file)));
            Assert.Equal(keys, data.Plurals.Keys.Order(StringComparer.Ordinal));
            Assert.All(data.Plurals.Values, f => Assert.Equal(forms.Order(), f.Keys.Order()));
            Assert.All(data.Plurals.Values.SelectMany(f => f.Values), t => Assert.Contains("{}", t));
        }
    }

    [Fact]
    public void AKeyWithoutCountedFormsStillShowsTheNumberAndAFileWithoutThemLoads()
    {
        var data = LocalizationData.Parse("""{"_items": [{"_key": "coins", "_value": "coins"}], "_plurals": [{"_key": "x", "one": "{} x"}, 7]}""");
        Assert.Empty(data.Plurals);
        var texts = Load("en.json");
        Assert.Equal("3 coins", texts.GetCount("coins", 3));
    }
}
