using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using PinDuel.Processes;

namespace PinDuel.Benchmarks;

/// <summary>
/// Consecutive online matches between two headless autoplay games through one local back end on 127.0.0.1:
/// each match is two fresh `pinduel play` processes, the guest started once the host waits. Counts matches that
/// ended normally on both sides, hangs, scoresheets that differ between the two sides ball by ball, and the
/// events each side had taken by the back end against those the other side received.
/// </summary>
public static class OnlineSoakBenchmark
{
    public const int Matches = 20;

    // Game seconds per real second. The back end's silence and pairing rules are in real time and stay far off;
    // at this pace a player's one request per game second stays under the default per-identity rate limit.
    public const float Speed = 8f;

    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMinutes(3);

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        var gameDll = Path.Combine(AppContext.BaseDirectory, "pinduel.dll");
        var backendDll = FindBackend();
        var root = Directory.CreateTempSubdirectory("pinduel-soak-").FullName;
        Console.WriteLine($"online: {Matches} consecutive online matches, two headless autoplay games, local back end, speed {Speed}x");
        var completed = 0;
        var hangs = 0;
        var mismatched = 0;
        var forfeits = 0;
        var sent = 0;
        var delivered = 0;
        var wall = new List<double>();
        try
        {
            using var backend = new BackendChild(backendDll, Path.Combine(root, "backend"));
            for (var match = 1; match <= Matches; match++)
            {
                var clock = Stopwatch.StartNew();
                var dir = Path.Combine(root, "match-" + match.ToString("D2", CultureInfo.InvariantCulture));
                using var host = new SoakPlayer(gameDll, backend.Address, Path.Combine(dir, "host"), Speed, 2 * match);
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
                while (!host.Waiting && DateTime.UtcNow < until)
                {
                    await Task.Delay(20);
                }

                using var guest = new SoakPlayer(gameDll, backend.Address, Path.Combine(dir, "guest"), Speed, 2 * match + 1);
                var ended = await Task.WhenAll(host.WaitAsync(MatchTimeout), guest.WaitAsync(MatchTimeout));
                wall.Add(clock.Elapsed.TotalSeconds);

                var problems = new List<string>();
                if (ended.Contains(false))
                {
                    hangs++;
                    problems.Add("hang (" + (ended[0] ? "" : "host ") + (ended[1] ? "" : "guest") + ")");
                }

                var h = host.Result;
                var g = guest.Result;
                var online = h is not null && g is not null && (bool)h["online"]! && (bool)g["online"]!;
                var forfeit = h is not null && g is not null && ((bool)h["forfeit"]! || (bool)g["forfeit"]!);
                forfeits += forfeit ? 1 : 0;
                if (online && !forfeit && host.ExitCode == 0 && guest.ExitCode == 0)
                {
                    completed++;
                }
                else if (!ended.Contains(false))
                {
                    problems.Add($"not completed (online {online}, forfeit {forfeit}, exit {host.ExitCode}/{guest.ExitCode})");
                }

                if (host.Sheets is { } hs && guest.Sheets is { } gs && (hs.Player != gs.Opponent || hs.Opponent != gs.Player))
                {
                    mismatched++;
                    problems.Add($"sheets differ: host {hs.Player} / {hs.Opponent}, guest {gs.Player} / {gs.Opponent}");
                }

                var he = host.Events ?? (0, 0);
                var ge = guest.Events ?? (0, 0);
                sent += he.Sent + ge.Sent;
                delivered += he.Received + ge.Received;
                if (he.Sent != ge.Received || ge.Sent != he.Received)
                {
                    problems.Add($"events: host sent {he.Sent}, guest received {ge.Received}; guest sent {ge.Sent}, host received {he.Received}");
                }

                var score = h is null || g is null ? "-" : $"{h["player"]!["total"]}:{g["player"]!["total"]}";
                Console.WriteLine($"  match {match,2}: {score,-7} {clock.Elapsed.TotalSeconds,5:0.0} s  events {he.Sent + ge.Sent,3} sent / {he.Received + ge.Received,3} delivered"
                    + (problems.Count == 0 ? "" : "  " + string.Join("; ", problems)));
                if (problems.Count > 0)
                {
                    foreach (var (side, player) in new[] { ("host", host), ("guest", guest) })
                    {
                        Console.WriteLine($"    {side} log ends with:");
                        foreach (var line in player.Lines.Where(l => !l.Contains("Server state is", StringComparison.Ordinal)).TakeLast(8))
                        {
                            Console.WriteLine("      " + line);
                        }
                    }
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        Console.WriteLine($"  matches completed: {completed} of {Matches}");
        Console.WriteLine($"  hangs: {hangs}");
        Console.WriteLine($"  forfeits: {forfeits}");
        Console.WriteLine($"  mismatched scoresheets: {mismatched}");
        Console.WriteLine($"  events sent: {sent}, delivered: {delivered} ({(sent == delivered ? "equal" : "NOT equal")})");
        if (wall.Count > 0)
        {
            Console.WriteLine($"  wall time per match: {wall.Average():0.0} s mean, {wall.Max():0.0} s longest (game time runs {Speed}x)");
        }
    }

    private static string FindBackend()
    {
        // benchmarks/PinDuel.Benchmarks/bin/<Configuration>/net10.0 → src/PinDuel.Backend/bin/<Configuration>/net10.0
        var configuration = typeof(OnlineSoakBenchmark).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
        var dll = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "PinDuel.Backend", "bin",
            configuration, "net10.0", "pinduel-backend.dll"));
        return File.Exists(dll) ? dll : throw new FileNotFoundException("the back end is not built: " + dll);
    }
}
