using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Localization;
using PinDuel.Menus;
using PinDuel.Menus.Ads;
using PinDuel.Menus.Popups;
using PinDuel.Profile;
using PinDuel.Tests.App;
using PinDuel.Tests.Profile;

namespace PinDuel.Tests.Menus;

/// <summary>
/// The real game on the headless host, opened on the menus scene for a player past both tutorials whose record the
/// test shapes. No notice, rating request or advert interrupts the visit.
/// </summary>
internal sealed class EquipmentRig : IDisposable
{
    public EquipmentRig(Action<PlayerData>? shape = null, string? dataDir = null)
    {
        LocalizationManager.ResetInstance();
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("pinduel-menus-").FullName;
        _ownsFolder = dataDir is null;
        if (dataDir is null)
        {
            TestSaves.WritePlayerPastTutorials(DataDir, r =>
            {
                r.GDPRWasAccepted = true;
                r.gameWasRated = true;
                // A record of this version: its owned balls are in the current list only.
                r.ownedBalls = [];
                shape?.Invoke(r);
            });
        }
        Game = Open();
        Canvas = FindCanvas()!;
    }

    private readonly bool _ownsFolder;

    public GameHost Game { get; private set; }

    public HeadlessHost Host => Game.Host;

    public string DataDir { get; }

    public GameManager Manager => Game.Manager;

    public Economy Economy => Manager.Economy;

    public MenusCanvas Canvas { get; private set; }

    public PopupsController Popups => Canvas.Popups!;

    public BallData Ball(int id) => Manager.Catalog.GetBall(id)!;

    /// <summary>The record as the save file holds it now (not what is in memory).</summary>
    public PlayerData Saved() => Persistence.ReadFile(Path.Combine(DataDir, "PlayerData.dat"));

    /// <summary>Whether an analytics event of that name with that parameter has been written.</summary>
    public bool Logged(string name, string parameter) => Events().Any(e => e.StartsWith(name + " ", StringComparison.Ordinal) && e.Contains(" " + parameter, StringComparison.Ordinal));

    /// <summary>The analytics events written so far, as "Name Key=Value ..." lines.</summary>
    public List<string> Events()
    {
        var path = Path.Combine(DataDir, JsonLinesAnalyticsSink.FileName);
        if (!File.Exists(path))
            return [];
        return [.. File.ReadAllLines(path).Select(line =>
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var e = doc.RootElement;
            var parameters = e.GetProperty("parameters").EnumerateObject().Select(p => $" {p.Name}={p.Value.GetString()}");
            return e.GetProperty("name").GetString() + string.Concat(parameters);
        })];
    }

    /// <summary>Lets a popup that was just shown finish growing in, so its buttons answer.</summary>
    public void Settle() => Host.RunFor(0.4f);

    /// <summary>Quits the game (as a player closing it) and starts it again on the same save folder.</summary>
    public void Restart()
    {
        Game.Dispose();
        LocalizationManager.ResetInstance();
        Game = Open();
        Canvas = FindCanvas()!;
    }

    private GameHost Open()
    {
        // No advert may cover the screens under test.
        AdServices.Configure(new MenusSettings { AdService = MenusSettings.NoService });
        var game = new GameHost(dataDir: DataDir).Start();
        Assert.True(game.Host.RunUntil(() => FindCanvas() is { StartUpDone: true }, 5f), "the menus never finished starting");
        return game;
    }

    private static MenusCanvas? FindCanvas() => GameObject.Find("MenusCanvas")?.GetComponent<MenusCanvas>();

    public void Dispose()
    {
        Game.Dispose();
        LocalizationManager.ResetInstance();
        AdServices.Configure(MenusSettings.Load(Path.Combine(GameDataPaths.Root, MenusSettings.FileName)));
        if (_ownsFolder)
            Directory.Delete(DataDir, true);
    }
}
