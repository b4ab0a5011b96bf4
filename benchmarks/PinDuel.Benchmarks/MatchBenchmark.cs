using System.Globalization;
using System.Text.RegularExpressions;
using PinDuel.App;

namespace PinDuel.Benchmarks;

/// <summary>
/// Bot-against-bot matches on the headless host, the match scene loaded afresh for each: play time against wall
/// time, and managed memory after the first and the second half (equal when nothing outlives a scene).
/// </summary>
public static class MatchBenchmark
{
    public const int Matches = 200;
    public const double TargetRatio = 30;

    public static void Run()
    {
        var output = new StringWriter();
        var rc = SimulateCommand.Run(["--matches", Matches.ToString(CultureInfo.InvariantCulture), "--reload", "--seed", "1"], output, Console.Error);
        var summary = output.ToString().Split('\n').Where(l => !l.StartsWith("Bot quality:", StringComparison.Ordinal)).ToList();
        Console.WriteLine($"match: {Matches} matches, scene reloaded for each (exit {rc})");
        foreach (var line in summary.Where(l => l.Length > 0))
        {
            Console.WriteLine("  " + line);
        }
        var ratio = Number(output.ToString(), @"\(([\d.]+)x real time\)");
        var memory = Regex.Match(output.ToString(), @"Memory: ([\d.]+) MB after half the matches, ([\d.]+) MB at the end");
        if (ratio is { } r)
        {
            Console.WriteLine($"  play time / wall time: {r:F0}x (target {TargetRatio:F0}x or more): {(r >= TargetRatio ? "met" : "NOT met")}");
        }
        if (memory.Success)
        {
            var first = double.Parse(memory.Groups[1].Value, CultureInfo.InvariantCulture);
            var last = double.Parse(memory.Groups[2].Value, CultureInfo.InvariantCulture);
            Console.WriteLine($"  memory growth over the second {Matches / 2} matches: {last - first:+0.0;-0.0} MB ({(last - first) / first:P1})");
        }
    }

    private static double? Number(string text, string pattern)
    {
        var m = Regex.Match(text, pattern);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }
}
