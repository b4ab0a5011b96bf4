using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Menus;
using PinDuel.Profile;
using PinDuel.Tests.App;
using PinDuel.Tests.InGameUi;

namespace PinDuel.Tests.Menus;

/// <summary>The real game started headless from the loader on a saved record, landing in the menus scene.</summary>
internal sealed class MenusRig : IDisposable
{
    private readonly string _dir;

    private MenusRig(string dir, GameHost game)
    {
        _dir = dir;
        Game = game;
        Mouse = new MousePlayer(game.Host);
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public GameManager Manager => Game.Manager;

    public MousePlayer Mouse { get; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Read through the rig like its other parts.")]
    public MenusCanvas Canvas => Component.FindObjectOfType<MenusCanvas>() ?? throw new InvalidOperationException("no menus");

    public string Analytics => File.Exists(Path.Combine(_dir, JsonLinesAnalyticsSink.FileName))
        ? File.ReadAllText(Path.Combine(_dir, JsonLinesAnalyticsSink.FileName)) : "";

    /// <summary>A player past both tutorials (the record then changed by <paramref name="edit"/>).</summary>
    public static MenusRig Open(Action<PlayerData>? edit = null, bool start = true)
    {
        var dir = SaveFolder(edit);
        var game = new GameHost(dataDir: dir);
        var rig = new MenusRig(dir, game);
        if (start)
        {
            game.Start();
            game.Manager.OnlineSettings = new PinDuel.Online.OnlineSettings { Enabled = false };
        }
        return rig;
    }

    /// <summary>A fresh data folder holding the save of a player past both tutorials who answered the data notice.</summary>
    public static string SaveFolder(Action<PlayerData>? edit = null)
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-menus-").FullName;
        TestSaves.WritePlayerPastTutorials(dir, r =>
        {
            r.GDPRWasAccepted = true;
            edit?.Invoke(r);
        });
        return dir;
    }

    /// <summary>Opens the menus again with the start-up choices drawn from <paramref name="random"/>.</summary>
    public MenusCanvas Reload(IRandomSource? random = null)
    {
        Host.LoadScene(SceneNames.Menus);
        var canvas = Canvas;
        if (random is not null)
        {
            canvas.Random = random;
        }
        Host.RunFrames(3);
        return canvas;
    }

    public int Count(string analyticsEvent)
    {
        Host.RunFor(0.3f);
        var needle = "\"name\":\"" + analyticsEvent + "\"";
        return Analytics.Split('\n').Count(line => line.Contains(needle, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Game.Dispose();
        Directory.Delete(_dir, true);
    }
}
