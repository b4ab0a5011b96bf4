using System.Globalization;

namespace PinDuel.Startup.Benchmarks;

/// <summary>What to start and how often.</summary>
public sealed class StartupOptions
{
    public const string Usage = """
        Usage: pinduel-startup-bench [--runs N] [--game PATH]... [--env NAME=VALUE[,NAME=VALUE]]... [--no-window]
          --runs N      rounds; each round starts every game and both anchors once, in a rotating order (default 7)
          --game PATH   a built or published pinduel.dll (or its folder); default: the Release build and, when
                        published, out/pinduel
          --env VARS    also run every game with these environment variables (e.g. DOTNET_TieredPGO=0)
          --no-window   only the headless start and hello world
        Window starts use DISPLAY (e.g. xvfb-run -a -s "-screen 0 1280x1024x24" ...).
        """;

    public int Runs { get; private set; } = 7;

    public List<string> Games { get; } = [];

    public List<Dictionary<string, string>> Environments { get; } = [[]];

    public bool Window { get; private set; } = true;

    public static StartupOptions? Parse(string[] args, out string? error)
    {
        var options = new StartupOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--runs" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var runs) && runs > 0:
                    options.Runs = runs;
                    i++;
                    break;
                case "--game" when value is not null:
                    options.Games.Add(value);
                    i++;
                    break;
                case "--env" when value is not null && ParseEnvironment(value) is { } env:
                    options.Environments.Add(env);
                    i++;
                    break;
                case "--no-window":
                    options.Window = false;
                    break;
                default:
                    error = $"Cannot read \"{args[i]}\"{(value is null ? "" : $" {value}")}.\n{Usage}";
                    return null;
            }
        }
        return options;
    }

    private static Dictionary<string, string>? ParseEnvironment(string text)
    {
        var env = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                return null;
            }
            env[pair[..eq]] = pair[(eq + 1)..];
        }
        return env.Count > 0 ? env : null;
    }
}
