using PinDuel.Profile;

namespace PinDuel.App;

/// <summary>
/// Support commands on the save file, without opening a window:
/// <c>profile show</c> prints the record as JSON, <c>profile reset</c> writes the starting profile.
/// </summary>
public static class ProfileCommand
{
    public const int Ok = 0;
    public const int NoSaveFile = 1;
    public const int CorruptSaveFile = 2;
    public const int WriteFailed = 3;
    public const int Usage = 64;

    private const string UsageText =
        """
        Usage: pinduel profile show  [--data-dir DIR]   print the save file as JSON
               pinduel profile reset [--data-dir DIR]   write the starting profile
        DIR defaults to the per-user application data folder, PinDuel.
        Exit codes: 0 done, 1 no save file, 2 save file corrupt, 3 could not write, 64 usage.
        """;

    public static string DefaultDataDir => Engine.Application.DefaultPersistentDataPath();

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            (args.Length == 0 ? stderr : stdout).WriteLine(UsageText);
            return args.Length == 0 ? Usage : Ok;
        }

        var dataDir = DefaultDataDir;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length)
            {
                dataDir = args[++i];
            }
            else if (args[i] is "--help" or "-h")
            {
                stdout.WriteLine(UsageText);
                return Ok;
            }
            else
            {
                stderr.WriteLine($"Unknown argument: {args[i]}");
                stderr.WriteLine(UsageText);
                return Usage;
            }
        }

        return args[0] switch
        {
            "show" => Show(dataDir, stdout, stderr),
            "reset" => Reset(dataDir, stdout, stderr),
            _ => UnknownCommand(args[0], stderr),
        };
    }

    private static int Show(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var path = Persistence.PathFor(dataDir, nameof(PlayerData));
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            stderr.WriteLine($"No save file at {path}");
            return NoSaveFile;
        }

        try
        {
            stdout.WriteLine(PlayerDataJson.Format(Persistence.ReadFile(path)));
            return Ok;
        }
        catch (CorruptSaveException ex)
        {
            stderr.WriteLine($"The save file {path} is corrupt and was left as it is: {ex.Message}");
            return CorruptSaveFile;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Cannot read {path}: {ex.Message}");
            return NoSaveFile;
        }
    }

    private static int Reset(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var persistence = new Persistence(dataDir);

        // Loading first moves a corrupt file aside and tells whether the file there may become the backup.
        _ = persistence.Load();
        if (!persistence.SaveObject(PlayerData.CreateReset()))
        {
            stderr.WriteLine($"Could not write {persistence.PathFor(nameof(PlayerData))}");
            return WriteFailed;
        }

        stdout.WriteLine($"Wrote the starting profile to {persistence.PathFor(nameof(PlayerData))}");
        return Ok;
    }

    private static int UnknownCommand(string command, TextWriter stderr)
    {
        stderr.WriteLine($"Unknown profile command: {command}");
        stderr.WriteLine(UsageText);
        return Usage;
    }
}
