using PinDuel.App;

namespace PinDuel;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Dispatch(args);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"pinduel: {e.Message}");
            PinDuel.Engine.Log.Error(e.ToString());
            return 70;
        }
    }

    private static int Dispatch(string[] args)
    {
        var command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : null;
        var rest = command is null ? args : args[1..];
        switch (command)
        {
            case null:
            case "play":
                var options = GameOptions.Parse(rest, out var error);
                if (error is not null)
                {
                    Console.Error.WriteLine(error);
                    return 64;
                }
                options.Play = command == "play";
                if (options.Help)
                {
                    Console.WriteLine(GameOptions.Usage);
                    return 0;
                }
                return GameShell.Run(options);
            case "simulate":
                return SimulateCommand.Run(rest);
            case "profile":
                return ProfileCommand.Run(rest);
            case "sound":
                return Audio.SoundCommand.Run(rest);
            default:
                Console.Error.WriteLine($"Unknown command \"{command}\" (see --help)");
                return 64;
        }
    }
}
