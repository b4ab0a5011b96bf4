namespace PinDuel.Startup.Benchmarks;

/// <summary>
/// Start-up of the game against bare programs, every kind of start taken in turn within one run: the headless game
/// against a hello-world process, the game's first window frame against a bare window's. The anchors are this same
/// program started with `hello` or `window`.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "hello":
                Console.WriteLine("hello");
                return 0;
            case "window":
                return BareWindow.Run();
            case "--help" or "-h":
                Console.WriteLine(StartupOptions.Usage);
                return 0;
            default:
                var options = StartupOptions.Parse(args, out var error);
                if (options is null)
                {
                    Console.Error.WriteLine(error);
                    return 64;
                }
                return StartupBenchmark.Run(options);
        }
    }
}
