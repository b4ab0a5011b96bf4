using PinDuel.Localization;

namespace PinDuel.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pinduel-texts-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = [];
    private readonly List<string> _lines = [];

    public LocalizationTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private LocalizationManager Load(string json)
    {
        File.WriteAllText(Path.Combine(_folder, "t.json"), json);
        var manager = new LocalizationManager(_folder, _lines.Add, _errors.Add);
        manager.LoadLocalizedText("t.json");
        return manager;
    }

    private const string Table = """
        { "_items": [
            { "_key": "no_trophies_up", "_value": "You need {} more" },
            { "_key": "two", "_value": "{} and {}" },
            { "_key": "plain", "_value": "Plain", "extra": 1 }
        ], "other": true }
        """;

    public static TheoryData<string, string[]?, string> Inserts => new()
    {
        { "no_trophies_up", ["120"], "You need 120 more" },
        { "no_trophies_up", ["120", "7"], "You need 120 more" },
        { "no_trophies_up", [], "You need {} more" },
        { "no_trophies_up", null, "You need {} more" },
        { "two", ["a{}b", "X"], "aXb and {}" },
        { "two", ["$1", "\\o/"], "$1 and \\o/" },
        { "two", ["$&{0}", "{}"], "$&{0} and {}" },
        { "plain", ["ignored"], "Plain" },
        { "absent", ["x"], LocalizationManager.MissingText },
    };

    [Theory]
    [MemberData(nameof(Inserts))]
    public void InsertsFillPlaceholdersInOrderAndLiterally(string key, string[]? inserts, string expected) =>
        Assert.Equal(expected, Load(Table).Get(key, inserts));

    [Fact]
    public void BeforeLoadingAKeyReadsAsItself()
    {
        var manager = new LocalizationManager(_folder);
        Assert.False(manager.IsReady);
        Assert.Equal("no_gems", manager.Get("no_gems", "x"));
    }

    [Fact]
    public void AMissingFileLogsTheErrorLineAndStaysNotReady()
    {
        var manager = new LocalizationManager(_folder, _lines.Add, _errors.Add);
        manager.LoadLocalizedText("nope.json");
        Assert.False(manager.IsReady);
        Assert.Equal(["Cannot load localization file!"], _errors);
        Assert.Equal("info", manager.Get("info"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{ \"items\": [] }")]
    [InlineData("[1, 2]")]
    public void AMalformedFileIsRefusedTheSameWay(string json)
    {
        var manager = Load(json);
        Assert.False(manager.IsReady);
        Assert.Equal(["Cannot load localization file!"], _errors);
    }

    [Fact]
    public void DuplicateAndKeylessItemsDoNotBreakTheLoad()
    {
        var manager = Load("""{ "_items": [ {"_key": "a", "_value": "first"}, {"_value": "orphan"}, {"_key": "a", "_value": "second"} ] }""");
        Assert.True(manager.IsReady);
        Assert.Equal(1, manager.Count);
        Assert.Equal("first", manager.Get("a"));
        Assert.Single(_lines, l => l.Contains("Duplicate"));
    }

    [Fact]
    public void LocalizedTextSetsItsLabelOnceAndLeavesAMissingLabelAlone()
    {
        var manager = Load(Table);
        var label = new Label { Text = "before" };
        new LocalizedText("plain").Start(label, manager);
        Assert.Equal("Plain", label.Text);
        new LocalizedText("plain").Start(null, manager); // nothing to do, nothing thrown
    }

    [Theory]
    [InlineData("Russian", "kz.json")]
    [InlineData("ru-RU", "kz.json")]
    [InlineData("Portuguese", "br.json")]
    [InlineData("pt-BR", "br.json")]
    [InlineData("pt_PT", "br.json")]
    [InlineData("German", "en.json")]
    [InlineData("English", "en.json")]
    [InlineData("prussian", "en.json")]
    [InlineData("", "en.json")]
    [InlineData(null, "en.json")]
    public void TheFileFollowsTheSystemLanguage(string? language, string file) =>
        Assert.Equal(file, LanguageChoice.FileFor(language));

    [Theory]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("ru", "Russian")]
    [InlineData("en-US", "English")]
    [InlineData("", "Unknown")]
    public void TheLanguageIsNamedInEnglish(string culture, string name) =>
        Assert.Equal(name, LanguageChoice.LanguageName(culture));

    private sealed class Label : ITextLabel
    {
        public string Text { get; set; } = "";
    }
}
