namespace PinDuel;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "profile")
        {
            return App.ProfileCommand.Run(args[1..]);
        }

        Console.Error.WriteLine("PinDuel: nothing to run yet.");
        return 0;
    }
}
