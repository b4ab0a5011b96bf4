using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using PinDuel.Processes;

namespace PinDuel.Benchmarks;

/// <summary>One `pinduel play --online --autoplay --headless` process of a soak run, with what its log and result say.</summary>
public sealed partial class SoakPlayer : IDisposable
{
    private readonly ChildProcess _process;

    public SoakPlayer(string gameDll, Uri backend, string dataDir, float speed, int seed)
    {
        _process = new ChildProcess(
        [
            gameDll, "play", "--online", "--autoplay", "--headless", "--backend", backend.ToString(),
            "--data-dir", dataDir, "--speed", speed.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture),
            // The host waits this long (game time) for the guest, who is started once the host waits.
            "--search", "60",
        ]);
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

    public IReadOnlyList<string> Lines => _process.Log;

    /// <summary>True when the process ended by itself within the time.</summary>
    public async Task<bool> WaitAsync(TimeSpan timeout)
    {
        try
        {
            await _process.Exited.WaitAsync(timeout);
        }
        catch (TimeoutException)
        {
            return false;
        }

        _process.WaitForExit();
        ExitCode = _process.ExitCode;
        var line = _process.Output.LastOrDefault(l => l.StartsWith('{'));
        Result = line is null ? null : JsonNode.Parse(line) as JsonObject;
        return true;
    }

    public void Dispose() => _process.Dispose();

    [GeneratedRegex(@"Scoresheets: player (.*) / opponent (.*)$")]
    private static partial Regex SheetsLine();

    [GeneratedRegex(@"Events sent: (\d+), events received: (\d+)")]
    private static partial Regex EventsLine();
}
