namespace PinDuel.Benchmarks;

public static class Program
{
    // Each benchmark is a named entry; run one with `-- <name>`, or all without arguments.
    private static readonly Dictionary<string, (string Description, Action Run)> Entries = new(StringComparer.OrdinalIgnoreCase)
    {
        ["save"] = ("save file: encode, decode and disk round trip against bare NRBF decoding", SaveFileBenchmark.Run),
        ["match"] = ("200 bot matches with a fresh match scene each: play time / wall time, memory growth", MatchBenchmark.Run),
        ["screen"] = ("200 rounds of menus, match with its screen, result: memory growth", ScreenLoopBenchmark.Run),
        ["sound"] = ("every game sound made as at start-up: milliseconds, against a bare noise fill", SoundBenchmark.Run),
        ["attacks"] = ("damaged and hostile saves, saves killed midway, damaged data files: faults found (all should be 0)", AttackBenchmark.Run),
        ["frames"] = ("match with autoplay and the idle home screen in a window (needs DISPLAY) against bare Raylib-cs drawing the same frames", FrameBenchmark.Run),
        ["online"] = ("20 online matches of two headless autoplay games through the local back end: completed, hangs, sheets, events", OnlineSoakBenchmark.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] is "--help" or "-h" or "--list")
        {
            foreach (var (name, entry) in Entries)
            {
                Console.WriteLine($"{name,-12} {entry.Description}");
            }

            return 0;
        }

        var names = args.Length == 0 ? Entries.Keys.ToArray() : args;
        foreach (var name in names)
        {
            if (!Entries.TryGetValue(name, out var entry))
            {
                Console.Error.WriteLine($"Unknown benchmark: {name} (try --list)");
                return 64;
            }

            entry.Run();
        }

        return 0;
    }
}
