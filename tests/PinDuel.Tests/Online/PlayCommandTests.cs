using System.Text.Json.Nodes;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Match;
using PinDuel.Profile;
using PinDuel.Scenes;

namespace PinDuel.Tests.Online;

/// <summary>`pinduel play` in this process, headless, with online play off.</summary>
public sealed class PlayCommandTests
{
    [Fact]
    public void AutoplayPlaysOneBotMatchAndPrintsItsResult()
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-play-").FullName;
        var options = new GameOptions { Play = true, Autoplay = true, Headless = true };
        var output = new StringWriter();
        GameRun.Options = options;
        try
        {
            using var host = new HeadlessHost(new HostOptions { PersistentDataPath = dir, Seed = 5, SystemLanguage = "en" });
            SceneCatalog.RegisterAll();
            PlayDriver.Register(options, output);
            host.LoadScene(PlayDriver.SceneName);
            LevelController? controller = null;
            Assert.True(host.RunUntil(() => (controller ??= GameManager.Instance?.LevelController) is not null, 30f));
            Assert.True(controller!.Autoplay);
            Assert.True(host.RunUntil(() => host.QuitRequested, 900f), "the match never ended");

            var result = Assert.IsType<JsonObject>(JsonNode.Parse(output.ToString().Trim()));
            Assert.Equal(["online", "player", "opponent", "won", "forfeit"], result.Select(m => m.Key));
            Assert.False((bool)result["online"]!);
            Assert.False((bool)result["forfeit"]!);
            var (player, opponent) = (controller.PlayerScoresheet.TotalResult(), controller.OpponentScoresheet.TotalResult());
            Assert.Equal((player, opponent), ((int)result["player"]!["total"]!, (int)result["opponent"]!["total"]!));
            Assert.Equal(player >= opponent, (bool)result["won"]!);
            Assert.Equal(controller.LevelData!.Opponent.Name, (string?)result["opponent"]!["name"]);
            Assert.True(controller.PlayerScoresheet.HasFinished && controller.OpponentScoresheet.HasFinished);
        }
        finally
        {
            GameRun.Options = new GameOptions();
            Directory.Delete(dir, true);
        }
    }

    // Trophies in total, coins, --league → the league the match is played in, or none when the run is refused.
    [Theory]
    [InlineData(0, 500L, null, 1)]
    [InlineData(200, 500L, null, 3)]
    [InlineData(200, 150L, null, 2)]
    [InlineData(200, 500L, 2, 2)]
    [InlineData(0, 500L, 3, null)]
    [InlineData(200, 40L, null, null)]
    [InlineData(0, 500L, 11, null)]
    public void PlayTakesTheChosenOrTheBestOpenLeagueAndRefusesAClosedOne(int trophies, long coins, int? league, int? played)
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-play-").FullName;
        TestSaves.WritePlayerPastTutorials(dir, r =>
        {
            r.softCurrency = coins;
            r.trophies![0] = trophies;
        });
        var options = new GameOptions { Play = true, Autoplay = true, Headless = true, League = league };
        GameRun.Options = options;
        GameRun.ExitCode = 0;
        try
        {
            using var host = new HeadlessHost(new HostOptions { PersistentDataPath = dir, Seed = 5, SystemLanguage = "en" });
            SceneCatalog.RegisterAll();
            PlayDriver.Register(options, new StringWriter());
            host.LoadScene(PlayDriver.SceneName);
            LevelController? controller = null;
            host.RunUntil(() => host.QuitRequested || (controller = GameManager.Instance?.LevelController) is not null, 30f);
            if (played is null)
            {
                Assert.True(host.QuitRequested);
                Assert.Equal(PlayDriver.CannotEnterExitCode, GameRun.ExitCode);
                Assert.Null(GameManager.Instance!.LevelData);
                Assert.Equal(coins, GameManager.Instance.Economy.SoftCurrency);
                return;
            }
            Assert.NotNull(controller);
            Assert.Equal(played, controller.LevelData!.League);
            Assert.Equal(coins - GameManager.Instance!.Catalog.GetLeague(played.Value)!.Entry, GameManager.Instance.Economy.SoftCurrency);
            Assert.Equal(0, GameRun.ExitCode);
        }
        finally
        {
            GameRun.Options = new GameOptions();
            GameRun.ExitCode = 0;
            Directory.Delete(dir, true);
        }
    }
}
