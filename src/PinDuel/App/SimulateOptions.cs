using System.Globalization;

namespace PinDuel.App;

/// <summary>Options of <c>pinduel simulate</c>.</summary>
public sealed class SimulateOptions
{
    public int Matches { get; private set; }

    /// <summary>Bot quality for both hands, held for every match; the record's adjusted value when absent.</summary>
    public float? Quality { get; private set; }

    public int Seed { get; private set; } = 1;

    public string? DataDir { get; private set; }

    public bool Help { get; private set; }

    public const string Usage = """
        Usage: pinduel simulate --matches N [--quality Q] [--seed S] [--data-dir DIR]

        Plays N bot-against-bot matches without a window, with the real match controller and lane physics,
        and prints one line per match and a summary.

          --matches N     how many matches (1 or more)
          --quality Q     bot quality from 0 to 1 for every match (default: the profile's, adjusted after each match)
          --seed S        seed of the random source (default 1)
          --data-dir DIR  profile folder to play in (default: a fresh temporary one, removed afterwards)
        """;

    public static SimulateOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new SimulateOptions();
        error = null;
        for (var i = 0; i < args.Count && error is null; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--matches":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = "--matches needs a whole number of 1 or more";
                    }
                    o.Matches = n;
                    i++;
                    break;
                case "--quality":
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var q) || !(q >= 0f && q <= 1f))
                    {
                        error = "--quality needs a number from 0 to 1";
                    }
                    o.Quality = q;
                    i++;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                    {
                        error = "--seed needs a whole number";
                    }
                    o.Seed = s;
                    i++;
                    break;
                case "--data-dir":
                    if (value is null)
                    {
                        error = "--data-dir needs a folder";
                    }
                    o.DataDir = value;
                    i++;
                    break;
                default:
                    error = $"Unknown option \"{args[i]}\" (see simulate --help)";
                    break;
            }
        }
        if (error is null && !o.Help && o.Matches == 0)
        {
            error = "simulate needs --matches N (see simulate --help)";
        }
        return o;
    }
}
