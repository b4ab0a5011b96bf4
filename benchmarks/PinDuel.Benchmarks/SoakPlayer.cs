using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace PinDuel.Benchmarks;

/// <summary>One `pinduel play --online --autoplay --headless` process of a soak run, with what its log and result say.</summary>
public sealed partial class SoakPlayer : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _log = [];
    private readonly List<string> _output = [];
    private readonly TaskCompletionSource _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public SoakPlayer(string gameDll, Uri backend, string dataDir, float speed, int seed)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
                 {
                     gameDll, "play", "--online", "--autoplay", "--headless", "--backend", backend.ToString(),
                     "--data-dir", dataDir, "--speed", speed.ToString(CultureInfo.InvariantCulture),
                     "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     // The host waits this long (game time) for the guest, who is started once the host waits.
                     "--search", "60",
                 })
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

    public bool Waiting => Lines.Any(l => l.Contains("Player not found on matchmaking", StringComparison.Ordinal));

    /// <summary>The result line, once the process has ended with one.</summary>
    public JsonObject? Result { get; private set; }

    public int ExitCode { get; private set; } = -1;

    /// <summary>"player balls / opponent balls" as logged at the end of the match.</summary>
    public (string Player, string Opponent)? Sheets
    {
        get
        {
            var m = Lines.Select(l => SheetsLine().Match(l)).LastOrDefault(m => m.Success);
            return m is null ? null : (m.Groups[1].Value.Trim(), m.Groups[2].Value.Trim());
        }
    }

    public (int Sent, int Received)? Events
    {
        get
        {
            var m = Lines.Select(l => EventsLine().Match(l)).LastOrDefault(m => m.Success);
            return m is null ? null : (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_log)
            {
                return [.. _log];
            }
        }
    }

    /// <summary>True when the process ended by itself within the time.</summary>
    public async Task<bool> WaitAsync(TimeSpan timeout)
    {
        try
        {
            await _exited.Task.WaitAsync(timeout);
        }
        catch (TimeoutException)
        {
            return false;
        }

        _process.WaitForExit();
        ExitCode = _process.ExitCode;
        string[] lines;
        lock (_output)
        {
            lines = [.. _output];
        }

        var line = lines.LastOrDefault(l => l.StartsWith('{'));
        Result = line is null ? null : JsonNode.Parse(line) as JsonObject;
        return true;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
    }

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

    [GeneratedRegex(@"Scoresheets: player (.*) / opponent (.*)$")]
    private static partial Regex SheetsLine();

    [GeneratedRegex(@"Events sent: (\d+), events received: (\d+)")]
    private static partial Regex EventsLine();
}
