/*
 * Turns the command-line words into one options object that the rest of the run reads. Parse walks
 * the words once from left to right, fills the properties as it goes and stops at the first
 * problem, which it hands back as text beside the half-filled object. GameShell.Run then takes the
 * result, publishes it through GameRun.Options and passes parts of it to the host. Nullable
 * properties stay null when the option is absent, which lets later code pick its own default.
 */
using System.Globalization;

namespace PinDuel.App;

/// <summary>Options of a game run, read from the command line.</summary>
public sealed class GameOptions
{
    public bool Headless { get; set; }

    /// <summary>
    /// Null makes GameShell claim a profile folder under the default path; a given folder is
    /// checked for writing and used without a claim.
    /// </summary>
    public string? DataDir { get; set; }

    /// <summary>
    /// Null runs a headless game up to int.MaxValue frames, and reaches the window host as 0.
    /// </summary>
    public int? Frames { get; set; }

    public string? Screenshot { get; set; }

    public int? Seed { get; set; }

    /// <summary>A scene to open instead of the loader (support and development).</summary>
    public string? Scene { get; set; }

    public string? Language { get; set; }

    /// <summary>
    /// Together with Play and Headless this selects the paced loop, where Speed applies; other
    /// headless runs go through RunFrames unpaced.
    /// </summary>
    public bool Online { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>
    /// Laid over the loaded online settings when the session is created, so it wins over
    /// online.json.
    /// </summary>
    public string? Backend { get; set; }

    public bool Help { get; set; }

    /// <summary>The `play` command: one match, its result printed, then quit.</summary>
    public bool Play { get; set; }

    /// <summary>Game seconds per wall-clock second of a headless online run.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds a host waits for a guest before taking the bot (play).</summary>
    public float? SearchSeconds { get; set; }

    /// <summary>The league of a `play` match; none for the best league the player can enter.</summary>
    public int? League { get; set; }

    /// <summary>
    /// The blank line before the closing quotes leaves a line break at the end, so the status text
    /// starts on its own line. As a constant, this needs StatusText to be constant too.
    /// </summary>
    public const string Usage = """
        Usage: pinduel [command] [options]

        Commands:
          (none)             play in a window
          play               play one match (see --online, --autoplay)
          simulate           bot-against-bot matches without a window (--matches N [--quality Q] [--seed S]; simulate --help)
          profile show       print the save file as JSON
          profile reset      write a fresh profile

        Options:
          --headless         run without a window
          --data-dir DIR     where the save file, logs and device id live (default: ~/.local/share/PinDuel)
          --frames N         quit after N frames
          --screenshot FILE  write the last frame drawn as a PNG before quitting
          --seed S           seed the random source
          --scene NAME       open this scene instead of the loader
          --language CODE    pretend the system language is CODE (en, pt, ru, ...)
          --online           look for an online opponent (play)
          --autoplay         the local player's throws are made by the bot's hand
          --backend URL      back end address (default http://127.0.0.1:7878)
          --search S         seconds to wait for an online opponent before taking the bot (play, default 20)
          --league N         the league to play in (play, default: the best league the profile can enter)
          --speed X          game seconds per real second of a headless online run (default 1)
          --help             show this text

        """ + ExitCodes.StatusText;

    /// <summary>Parses options; returns an error text for anything it cannot take.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Shares the loop's index, so taking a value also skips it as an option: for "--seed 7
            // --online", i goes from 0 to 1 here and the loop moves on to 2. The word is taken as
            // it stands, dashes included, which is how "--seed -5" works.
            string? Next()
            {
                if (i + 1 >= args.Count)
                {
                    return null;
                }
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--online": o.Online = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--data-dir": o.DataDir = Next(); if (o.DataDir is null) { error = "--data-dir needs a folder"; } break;
                case "--screenshot": o.Screenshot = Next(); if (o.Screenshot is null) { error = "--screenshot needs a file name"; } break;
                case "--scene": o.Scene = Next(); if (o.Scene is null) { error = "--scene needs a name"; } break;
                case "--language": o.Language = Next(); if (o.Language is null) { error = "--language needs a code"; } break;
                case "--backend":
                    o.Backend = Next();
                    // A missing value fails TryCreate as well, so it needs no test of its own. The
                    // scheme check turns away other absolute addresses such as file: or ftp:.
                    if (!Uri.TryCreate(o.Backend, UriKind.Absolute, out var backend) || backend.Scheme is not ("http" or "https"))
                    {
                        error = $"--backend needs an http:// or https:// address, not \"{o.Backend}\"";
                    }
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0)
                    {
                        error = "--frames needs a whole number of frames";
                    }
                    o.Frames = f;
                    break;
                case "--speed":
                    // Written as !(speed > 0) because NaN fails every comparison and would slip
                    // past speed <= 0. The invariant culture reads "1.5" alike on every system.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var speed) || !(speed > 0) || speed > 100)
                    {
                        error = "--speed needs a number above 0 and up to 100";
                    }
                    o.Speed = speed;
                    break;
                case "--search":
                    // Zero is accepted; NaN fails the comparison and infinity the finite test.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var search) || !(search >= 0) || !float.IsFinite(search))
                    {
                        error = "--search needs a number of seconds";
                    }
                    o.SearchSeconds = search;
                    break;
                case "--league":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var league) || league < 1)
                    {
                        error = "--league needs a league number from 1";
                    }
                    o.League = league;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                    {
                        error = "--seed needs a whole number";
                    }
                    o.Seed = s;
                    break;
                default:
                    // Command words end here too, so "play" must be taken off before parsing and
                    // Play set by the caller.
                    error = $"Unknown option \"{a}\" (see --help)";
                    break;
            }
            // Checked after each option so that a later one cannot replace the first error. A
            // failed number has already been stored, as 0 if unreadable, so test the error before
            // using the options.
            if (error is not null)
            {
                return o;
            }
        }
        return o;
    }
}
