using System.Diagnostics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace PinDuel.Tests.Online;

/// <summary>The game built with the solution, run as its own process (`pinduel play ...`) with a fresh data folder.</summary>
public sealed partial class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pinduel-play-").FullName;
    private readonly List<string> _output = [];
    private readonly List<string> _log = [];
    private readonly TaskCompletionSource _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public GameProcess(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(FindGame());
        foreach (var arg in args.Concat(["--data-dir", _dataDir]))
        {
            start.ArgumentList.Add(arg);
        }

        _process = new Process { StartInfo = start, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => Add(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Add(_log, e.Data);
        _process.Exited += (_, _) => _exited.TrySetResult();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public IReadOnlyList<string> Log
    {
        get
        {
            lock (_log)
            {
                return [.. _log];
            }
        }
    }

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
            await _exited.Task.WaitAsync(timeout);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException("the game did not end; its log ends with:\n" + string.Join("\n", Log.TakeLast(30)));
        }

        _process.WaitForExit();
        Assert.True(_process.ExitCode == 0, $"exit code {_process.ExitCode}:\n" + string.Join("\n", Log.TakeLast(30)));
        string[] lines;
        lock (_output)
        {
            lines = [.. _output];
        }

        return Assert.IsType<JsonObject>(JsonNode.Parse(Assert.Single(lines, l => l.StartsWith('{'))));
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

    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        Kill();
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

    private static void Add(List<string> lines, string? line)
    {
        if (line is not null)
        {
            lock (lines)
            {
                lines.Add(line);
            }
        }
    }

    private static string FindGame()
    {
        // tests/PinDuel.Tests/bin/<Configuration>/net10.0 → src/PinDuel/bin/<Configuration>/net10.0
        var configuration = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var dll = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "PinDuel", "bin",
            configuration, "net10.0", "pinduel.dll"));
        return File.Exists(dll) ? dll : throw new FileNotFoundException("the game is not built: " + dll);
    }
}
