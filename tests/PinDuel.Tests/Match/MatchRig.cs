using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.InGameUi;
using PinDuel.Lane;
using PinDuel.Match;
using PinDuel.Profile;
using PinDuel.Scenes;
using PinDuel.Tests.App;

namespace PinDuel.Tests.Match;

/// <summary>
/// The real game on the headless host, past the tutorials, with a prepared match opened in the real match scene.
/// The lane is scripted unless the test asks for the simulated physics lane.
/// </summary>
internal sealed class MatchRig : IDisposable
{
    private readonly string _dir;

    private MatchRig(string dir, GameHost game)
    {
        _dir = dir;
        Game = game;
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public GameManager Manager => Game.Manager;

    public LevelController Controller { get; private set; } = null!;

    public RecordingScreen Screen { get; } = new();

    /// <summary>The game's own match screen, when the rig was opened with it instead of the recording one.</summary>
    public InGameCanvas? Canvas => Controller.InGameCanvas as InGameCanvas;

    public RecordingEvents Events { get; } = new();

    public ScriptedLane? Scripted => Controller.Lane as ScriptedLane;

    public static MatchRig Open(bool localIsFirst = true, bool online = false, bool physics = false, int superBalls = 0, float calculationDelay = 0.75f, bool realScreen = false)
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-match-").FullName;
        TestSaves.WritePlayerPastTutorials(dir, r =>
        {
            r.superBalls = superBalls;
            r.GDPRWasAccepted = realScreen;
        });
        var rig = new MatchRig(dir, new GameHost(dataDir: dir).Start());
        var manager = rig.Manager;
        var catalog = manager.Catalog;
        var player = new UserLevelData("me", "Me", manager.Economy.Ball);
        var opponent = new UserLevelData(online ? "them" : "", "Rival", catalog.Balls[^1]);
        manager.SetLevelData(new LevelData(1, localIsFirst, player, opponent, online, catalog));
        Func<LevelController, IMatchLane>? lane = physics ? null : c => ScriptedLane.Create(c.BallSpawnPoint);
        SceneManager.Register(SceneNames.InGame, () => InGameScene.Build(new InGameSceneOptions { Lane = lane, Screen = realScreen ? _ => InGameCanvas.Create() : _ => rig.Screen }));
        rig.Host.LoadScene(SceneNames.InGame);
        rig.Controller = manager.LevelController!;
        rig.Controller.RemoteEventsHandler = rig.Events;
        rig.Controller.CalculationDelay = calculationDelay;
        Assert.True(rig.Host.RunUntil(() => rig.Controller.IsReady, 5f), "the level never started");
        return rig;
    }

    /// <summary>Throws the player's ball straight down the middle, as a release of the gesture would.</summary>
    public void PlayerThrow(float power = 1f) => Controller.ShootingController!.Shoot(Vector3.UnitZ, power, 0f);

    public bool CanPlayerThrow => Controller.PlayerTurn && Controller.Positioning && !Controller.Finished && !(Scripted?.Rolling ?? false);

    /// <summary>Runs until the player may throw; false if the match ended or time ran out first.</summary>
    public bool RunToPlayerThrow(float maxSeconds = 30f) => Host.RunUntil(() => CanPlayerThrow || Controller.Finished, maxSeconds) && !Controller.Finished;

    /// <summary>Plays the player's side straight until the match ends.</summary>
    public void PlayToEnd(float maxSeconds = 600f)
    {
        var end = GameTime.Time + maxSeconds;
        while (!Controller.Finished && GameTime.Time < end)
        {
            if (CanPlayerThrow)
            {
                PlayerThrow();
            }
            Host.RunFrame();
        }
        Assert.True(Controller.Finished, "the match did not end");
    }

    public string Analytics => File.Exists(Path.Combine(_dir, JsonLinesAnalyticsSink.FileName)) ? File.ReadAllText(Path.Combine(_dir, JsonLinesAnalyticsSink.FileName)) : "";

    public void Dispose()
    {
        Game.Dispose();
        Directory.Delete(_dir, true);
    }
}
