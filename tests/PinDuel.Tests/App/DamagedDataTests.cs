using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Tests.Profile;

namespace PinDuel.Tests.App;

/// <summary>The real start-up on a copy of the shipped data with one file damaged.</summary>
public class DamagedDataTests
{
    public static TheoryData<string, string, string> Damages => new()
    {
        { "catalog/balls.json", "\"MinSize\": 250", "\"MinSize\": -250" },
        { "catalog/leagues.json", "[", "{" },
        { "localization/en.json", "\"_items\"", "\"_itemz\"" },
        { "localization/en.json", "{", "" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_shipped_data_ends_the_run_with_one_clear_line_and_the_data_error_status(string file, string find, string replace)
    {
        var data = Directory.CreateTempSubdirectory("pinduel-data-").FullName;
        var shipped = Application.DataPath;
        var errors = new List<string>();
        void Keep(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        }

        try
        {
            foreach (var source in Directory.GetFiles(GameDataPaths.Root, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(data, Path.GetRelativePath(GameDataPaths.Root, source));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(source, target);
            }
            var path = Path.Combine(data, file);
            var text = File.ReadAllText(path);
            var at = text.IndexOf(find, StringComparison.Ordinal);
            File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
            Application.DataPath = data;
            Log.OnLine += Keep;

            using var game = new GameHost();
            game.Host.LoadScene(SceneNames.Loader);
            game.Host.RunFrames(600);

            Assert.True(game.Host.QuitRequested, "the run goes on");
            Assert.Equal(ExitCodes.DataError, Application.ExitCode);
            var clear = Assert.Single(errors, e => e.Contains("damaged", StringComparison.Ordinal));
            Assert.Contains(Path.GetFileName(file), clear, StringComparison.Ordinal);
            Assert.True(errors.Count <= 2, string.Join("\n", errors));
        }
        finally
        {
            Log.OnLine -= Keep;
            Application.DataPath = shipped;
            Directory.Delete(data, recursive: true);
        }
    }
}
