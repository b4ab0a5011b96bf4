using System.Text.Json.Nodes;
using PinDuel.Processes;
using PinDuel.Profile;
using PinDuel.Tests.Online;

namespace PinDuel.Tests.App;

/// <summary>The game killed outright (SIGKILL, no chance to save on exit) the moment a match has ended.</summary>
public sealed class KilledAfterMatchTests
{
    // League 1: entry fee, prize, trophies for a win and for a loss.
    private const int Entry = 50, Prize = 100, WinTrophies = 10, LossTrophies = 5;

    [Fact]
    public async Task Each_next_start_has_the_last_matchs_prize_and_trophies()
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-killed-").FullName;
        var save = Path.Combine(dir, "PlayerData.dat");
        try
        {
            var before = PlayerData.CreateReset();
            for (var round = 1; round <= 3; round++)
            {
                string? result = null;
                using (var game = new ChildProcess([GameProcess.FindGame(), "play", "--headless", "--autoplay", "--seed", round.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir],
                    (p, line) =>
                    {
                        if (line is not null && line.StartsWith('{') && result is null)
                        {
                            result = line;
                            p.Kill();
                        }
                    }))
                {
                    await game.Exited.WaitAsync(TimeSpan.FromMinutes(2));
                    Assert.True(result is not null, $"round {round}: no result line\n" + string.Join("\n", game.Log.TakeLast(20)));
                }
                var won = JsonNode.Parse(result!)!["won"]!.GetValue<bool>();
                var after = SaveFileReader.Read(File.ReadAllBytes(save));
                var coins = before.softCurrency - Entry + (won ? Prize : 0);
                var trophies = won ? before.trophies![0] + WinTrophies : Math.Max(0, before.trophies![0] - LossTrophies);
                Assert.True((coins, trophies, before.games + 1) == (after.softCurrency, after.trophies![0], after.games),
                    $"round {round} ({(won ? "won" : "lost")}): coins {after.softCurrency} (expected {coins}), " +
                    $"trophies {after.trophies[0]} (expected {trophies}), games {after.games} (expected {before.games + 1})");
                before = after;
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
