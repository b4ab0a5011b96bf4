using PinDuel.App;
using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

public class ProfileCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ProfileCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Show_prints_a_game_written_and_an_oracle_written_record_identically()
    {
        using var game = new TempFolder();
        using var oracle = new TempFolder();
        var record = Records.Full();
        Assert.True(new Persistence(game.Path, () => record).Save());
        File.WriteAllBytes(oracle.File("PlayerData.dat"), Oracle.Formatter.Serialize(Oracle.Mirror.From(record)));

        var fromGame = Run("show", "--data-dir", game.Path);
        var fromOracle = Run("show", "--data-dir", oracle.Path);

        Assert.Equal(0, fromGame.Code);
        Assert.Equal(fromGame.Out, fromOracle.Out);
        Assert.Equal(
            """
            {
              "name": "Zoë \"Strike\" Ωmega \uD83C\uDFB3",
              "softCurrency": 5000000000,
              "hardCurrency": 1234,
              "ballId": 9,
              "ownedBalls": [],
              "ownedBalls_v2": [
                {
                  "Id": 0,
                  "Level": 1,
                  "Amount": 10
                },
            """,
            string.Join('\n', fromGame.Out.Split('\n').Take(12)));
        Assert.Contains("\"lastGames\": [\n    true,\n    false,\n    true,\n    true\n  ],", fromGame.Out);
        Assert.Contains("\"lastOpenFreeChest\": \"2025-02-28T23:59:59.0000000Z\",", fromGame.Out);
        Assert.Contains("\"chestSlotState1\": {\n    \"EnumState\": \"Locked\",\n    \"Rarity\": \"Rare\",\n    \"UnlockTime\": \"0001-01-01T00:00:00.0000000\"\n  },", fromGame.Out);
        Assert.Contains("\"lastSortedShopBalls\": \"" + Records.LocalMoment.ToString("O") + "\"", fromGame.Out);
        Assert.Equal(15, fromGame.Out.Split("\"trophies\": [")[1].Split(']')[0].Split(',').Length);
        Assert.EndsWith("\"superBalls\": 11\n}\n", fromGame.Out.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Missing_file_says_so()
    {
        using var folder = new TempFolder();

        var result = Run("show", "--data-dir", folder.Path);

        Assert.Equal((1, string.Empty), (result.Code, result.Out));
        Assert.Contains("No save file", result.Err);
    }

    [Fact]
    public void Corrupt_file_is_reported_and_left_untouched()
    {
        using var folder = new TempFolder();
        var bad = SaveFileWriter.Write(Records.Full())[..300];
        File.WriteAllBytes(folder.File("PlayerData.dat"), bad);

        var result = Run("show", "--data-dir", folder.Path);

        Assert.Equal(2, result.Code);
        Assert.Contains("corrupt", result.Err);
        Assert.Equal(["PlayerData.dat"], folder.Names());
        Assert.Equal(bad, File.ReadAllBytes(folder.File("PlayerData.dat")));
    }

    [Fact]
    public void Reset_writes_the_starting_profile_keeping_the_old_one_as_backup()
    {
        using var folder = new TempFolder();
        Assert.True(new Persistence(folder.Path, Records.Full).Save());

        var reset = Run("reset", "--data-dir", folder.Path);
        var shown = Run("show", "--data-dir", folder.Path);

        Assert.Equal(0, reset.Code);
        Assert.Equal(PlayerDataJson.Format(PlayerData.CreateReset()) + Environment.NewLine, shown.Out);
        Records.AssertEqual(Records.Full(), Persistence.ReadFile(folder.File("PlayerData.dat.bak")));
    }

    [Fact]
    public void Game_command_line_reaches_the_profile_command()
    {
        using var folder = new TempFolder();

        Assert.Equal(ProfileCommand.NoSaveFile, Program.Main(["profile", "show", "--data-dir", folder.Path]));
    }

    [Theory]
    [InlineData(64, new string[0])]
    [InlineData(64, new[] { "dance" })]
    [InlineData(64, new[] { "show", "--data-dir" })]
    [InlineData(0, new[] { "--help" })]
    public void Usage(int code, string[] args) => Assert.Equal(code, Run(args).Code);
}
