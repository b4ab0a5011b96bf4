using System.Text.Json.Nodes;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Match;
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
}
