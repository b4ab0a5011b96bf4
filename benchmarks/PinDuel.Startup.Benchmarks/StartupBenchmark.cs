using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace PinDuel.Startup.Benchmarks;

/// <summary>
/// Starts each game (and the anchors) once per round in a rotating order, so that a machine busy with other work
/// slows them alike, and prints the medians side by side with the load average seen meanwhile.
/// </summary>
public static partial class StartupBenchmark
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>One kind of start: what is run and how its figure is read.</summary>
    private sealed record Start(string Row, string Anchor, string Target, Func<double?> Measure)
    {
        public List<double> Samples { get; } = [];

        public int Failures { get; set; }
    }

    public static int Run(StartupOptions options)
    {
        var root = RepositoryRoot();
        var games = options.Games.Count > 0 ? options.Games.Select(Dll).ToList() : DefaultGames(root);
        if (games.Count == 0)
        {
            Console.Error.WriteLine("No game found: build it (dotnet build src/PinDuel -c Release) or name one with --game.");
            return 66;
        }
        if (games.FirstOrDefault(g => !File.Exists(g)) is { } missing)
        {
            Console.Error.WriteLine($"No game at {missing}.");
            return 66;
        }
        var window = options.Window && HasDisplay();
        var work = Directory.CreateTempSubdirectory("pinduel-startup-");
        try
        {
            var self = typeof(Program).Assembly.Location;
            var hello = new Start("hello world", "", "", () => Wall(self, ["hello"], null));
            var bare = new Start("bare window", "", "", () => FirstFrame(self, ["window"], null));
            var starts = new List<Start> { hello };
            if (window)
            {
                starts.Add(bare);
            }
            var rows = new List<(Start Game, Start Anchor)>();
            var n = 0;
            foreach (var game in games)
            {
                foreach (var env in options.Environments)
                {
                    var label = Label(root, game, env);
                    var warm = Path.Combine(work.FullName, $"warm{n++}");
                    var headless = new Start($"{label}: headless, start to exit after one frame", "hello world", "≤ 0.4 s",
                        () => Wall(game, ["--headless", "--frames", "1", "--data-dir", warm], env));
                    rows.Add((headless, hello));
                    starts.Add(headless);
                    if (!window)
                    {
                        continue;
                    }
                    var again = new Start($"{label}: window, first frame (a later start)", "bare window", "≤ 1 s",
                        () => FirstFrame(game, ["--frames", "1", "--data-dir", warm], env));
                    var fresh = 0;
                    var first = new Start($"{label}: window, first frame (first start: fresh profile, textures painted)", "bare window", "",
                        () => FirstFrame(game, ["--frames", "1", "--data-dir", Path.Combine(warm + "-fresh", (fresh++).ToString(CultureInfo.InvariantCulture))], env));
                    // What a returning player sees first, short of the loader scene.
                    var menus = new Start($"{label}: window, first frame of the menus scene (a later start)", "bare window", "",
                        () => FirstFrame(game, ["--frames", "1", "--scene", "Menus", "--data-dir", warm], env));
                    rows.Add((again, bare));
                    rows.Add((first, bare));
                    rows.Add((menus, bare));
                    starts.Add(again);
                    starts.Add(first);
                    starts.Add(menus);
                    // A later start finds the profile and the painted textures of an earlier one.
                    _ = FirstFrame(game, ["--frames", "1", "--data-dir", warm], env);
                    _ = FirstFrame(game, ["--frames", "1", "--scene", "Menus", "--data-dir", warm], env);
                }
            }
            if (!window)
            {
                Console.WriteLine(options.Window ? "No display (DISPLAY is not set): only headless starts are measured." : "Window starts left out (--no-window).");
            }
            // Both anchors and the file cache warmed once before anything counts.
            foreach (var s in starts)
            {
                _ = s.Measure();
            }
            Console.WriteLine($"{options.Runs} rounds of {starts.Count} starts, in a rotating order; {Environment.ProcessorCount} cores; {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}");
            using var load = new LoadAverage(TimeSpan.FromSeconds(2));
            for (var round = 0; round < options.Runs; round++)
            {
                for (var k = 0; k < starts.Count; k++)
                {
                    var s = starts[(k + round) % starts.Count];
                    if (s.Measure() is { } ms)
                    {
                        s.Samples.Add(ms);
                    }
                    else
                    {
                        s.Failures++;
                    }
                }
                Console.Write($"\rround {round + 1}/{options.Runs}");
            }
            Console.WriteLine();
            var loadRange = load.Range();
            Console.WriteLine();
            Console.WriteLine("| start | game, median (min-max) | bare anchor, median (same run) | ratio | target | load average |");
            Console.WriteLine("|---|---|---|---|---|---|");
            foreach (var (game, anchor) in rows)
            {
                var g = Median(game.Samples);
                var a = Median(anchor.Samples);
                var ratio = g is { } gv && a is { } av && av > 0 ? $"{gv / av:0.0}×" : "-";
                var failures = game.Failures > 0 ? $", {game.Failures} failed" : "";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {game.Row} | {Seconds(g)} ({Seconds(Min(game.Samples))}-{Seconds(Max(game.Samples))}){failures} | {anchor.Row} {Seconds(a)} | {ratio} | {(game.Target.Length > 0 ? game.Target : "-")} | {loadRange} |"));
            }
            return starts.Any(s => s.Failures > 0) ? 1 : 0;
        }
        finally
        {
            try
            {
                work.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind costs nothing here.
            }
        }
    }

    private static string Seconds(double? ms) => ms is { } v ? string.Create(CultureInfo.InvariantCulture, $"{v / 1000:0.000} s") : "-";

    private static double? Median(List<double> samples)
    {
        if (samples.Count == 0)
        {
            return null;
        }
        var sorted = samples.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static double? Min(List<double> samples) => samples.Count == 0 ? null : samples.Min();

    private static double? Max(List<double> samples) => samples.Count == 0 ? null : samples.Max();

    /// <summary>Milliseconds from starting `dotnet` to its exit, or null when it failed.</summary>
    private static double? Wall(string dll, string[] args, Dictionary<string, string>? env)
    {
        var clock = Stopwatch.StartNew();
        var (code, output) = Launch(dll, args, env);
        var ms = clock.Elapsed.TotalMilliseconds;
        if (code != 0)
        {
            Console.Error.WriteLine($"\n{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {code}:\n{output}");
            return null;
        }
        return ms;
    }

    /// <summary>What the program logged as its first frame's time after its process started, or null.</summary>
    private static double? FirstFrame(string dll, string[] args, Dictionary<string, string>? env)
    {
        var (code, output) = Launch(dll, args, env);
        var match = FirstFrameLine().Match(output);
        if (code != 0 || !match.Success)
        {
            Console.Error.WriteLine($"\n{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {code} without a first frame:\n{output}");
            return null;
        }
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static (int Code, string Output) Launch(string dll, string[] args, Dictionary<string, string>? env)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        foreach (var (k, v) in env ?? [])
        {
            start.Environment[k] = v;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"killed after {Patience.TotalSeconds} s\n{stdout.Result}{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [GeneratedRegex(@"First frame (\d+) ms after the process started")]
    private static partial Regex FirstFrameLine();

    private static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static string Dll(string path) => Path.GetFullPath(Directory.Exists(path) ? Path.Combine(path, "pinduel.dll") : path);

    private static List<string> DefaultGames(string? root)
    {
        if (root is null)
        {
            return [];
        }
        var build = Path.Combine(root, "src", "PinDuel", "bin", "Release", "net10.0", "pinduel.dll");
        var published = Path.Combine(root, "out", "pinduel", "pinduel.dll");
        var games = new List<string>();
        if (File.Exists(build))
        {
            games.Add(build);
        }
        if (File.Exists(published))
        {
            games.Add(published);
        }
        else
        {
            Console.WriteLine($"No published game at {published} (see the README's publish command): measuring the build only.");
        }
        return games;
    }

    private static string Label(string? root, string dll, Dictionary<string, string> env)
    {
        var where = root is not null && dll.StartsWith(Path.Combine(root, "out"), StringComparison.Ordinal) ? "published"
            : root is not null && dll.StartsWith(Path.Combine(root, "src"), StringComparison.Ordinal) ? "build"
            : dll;
        return env.Count == 0 ? where : $"{where} {string.Join(' ', env.Select(e => $"{e.Key}={e.Value}"))}";
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PinDuel.slnx")))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}
