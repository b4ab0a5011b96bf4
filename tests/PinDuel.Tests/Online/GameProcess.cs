using System.Reflection;
using System.Text.Json.Nodes;
using PinDuel.Processes;

namespace PinDuel.Tests.Online;

/// <summary>The game built with the solution, run as its own process (`pinduel play ...`) with a fresh data folder.</summary>
public sealed partial class GameProcess : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pinduel-play-").FullName;
    private readonly ChildProcess _process;

    public GameProcess(params string[] args)
    {
        _process = new ChildProcess([FindGame(), .. args, "--data-dir", _dataDir]);
    }

    public IReadOnlyList<string> Log => _process.Log;

    public int BallsFinished => Log.Count(l => l.EndsWith("Ball has finished", StringComparison.Ordinal));

    /// <summary>Both sheets ball by ball, as logged when the match ended.</summary>
    public (string Player, string Opponent) Sheets
    {
        get
        {
            var m = Assert.Single(Log.Select(l => SheetsLine().Match(l)), m => m.Success);
            return (m.Groups[1].Value, m.Groups[2].Value);
        }
    }

    /// <summary>Events the back end took from this side and events this side received, over the run.</summary>
    public (int Sent, int Received) Events
    {
        get
        {
            var m = Assert.Single(Log.Select(l => EventsLine().Match(l)), m => m.Success);
            return (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Waits for the process to end and gives its result line.</summary>
    public async Task<JsonObject> ResultAsync(TimeSpan timeout)
    {
        try
        {
            await _process.Exited.WaitAsync(timeout);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException("the game did not end; its log ends with:\n" + string.Join("\n", Log.TakeLast(30)));
        }

        _process.WaitForExit();
        Assert.True(_process.ExitCode == 0, $"exit code {_process.ExitCode}:\n" + string.Join("\n", Log.TakeLast(30)));
        return Assert.IsType<JsonObject>(JsonNode.Parse(Assert.Single(_process.Output, l => l.StartsWith('{'))));
    }

    public async Task WaitUntilAsync(Func<GameProcess, bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!condition(this))
        {
            Assert.True(DateTime.UtcNow < until, "not reached; the game's log ends with:\n" + string.Join("\n", Log.TakeLast(30)));
            Assert.False(_process.HasExited, "the game ended early:\n" + string.Join("\n", Log.TakeLast(30)));
            await Task.Delay(50);
        }
    }

    public void Kill() => _process.Kill();

    public void Dispose()
    {
        _process.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"Scoresheets: player (.*) / opponent (.*)$")]
    private static partial System.Text.RegularExpressions.Regex SheetsLine();

    [System.Text.RegularExpressions.GeneratedRegex(@"Events sent: (\d+), events received: (\d+)")]
    private static partial System.Text.RegularExpressions.Regex EventsLine();

    internal static string FindGame()
    {
        // tests/PinDuel.Tests/bin/<Configuration>/net10.0 → src/PinDuel/bin/<Configuration>/net10.0
        var configuration = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var dll = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "PinDuel", "bin",
            configuration, "net10.0", "pinduel.dll"));
        return File.Exists(dll) ? dll : throw new FileNotFoundException("the game is not built: " + dll);
    }
}
